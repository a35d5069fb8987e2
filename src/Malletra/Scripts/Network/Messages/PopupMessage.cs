/*
 * Carries the end popup's state in a fixed order: the shown flag, both scores, shots and saves for
 * left and then right, the fastest shot and a byte for its shooter. Write puts the figures out as
 * they stand, while TryRead reads every field first, then tests them against each other and builds
 * the figures only when they agree.
 */
using Malletra.Match;
using Malletra.Match.Statistics;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: the end popup shown or hidden, with the final score and the statistics as numbers, checked for sense on arrival.</summary>
internal struct PopupMessage
{
    public bool Shown;
    public uint Left;
    public uint Right;
    public StatisticsFigures Figures;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Popup);
        w.Bool(Shown);
        w.UInt32(Left);
        w.UInt32(Right);
        w.UInt32((uint)Figures.Left.ShotsOnGoal);
        w.UInt32((uint)Figures.Left.Saves);
        w.UInt32((uint)Figures.Right.ShotsOnGoal);
        w.UInt32((uint)Figures.Right.Saves);
        w.Single(Figures.FastestShot);
        // No shooter travels as 0, which TryRead accepts only with a fastest shot of 0.
        w.Byte(Figures.FastestShooter switch { Player.LeftPlayer => 1, Player.RightPlayer => 2, _ => 0 });
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out PopupMessage popup)
    {
        var r = new WireReader(data);
        bool shown = r.Bool();
        uint left = r.UInt32(), right = r.UInt32();
        uint leftShots = r.UInt32(), leftSaves = r.UInt32(), rightShots = r.UInt32(), rightSaves = r.UInt32();
        float fastest = r.Single();
        byte shooter = r.Below(3);
        popup = default;
        // A save stops one of the other player's shots, and the fastest shot is some shooter's shot.
        bool sound = r.Ok
            && leftShots <= int.MaxValue && rightShots <= int.MaxValue
            && leftSaves <= rightShots && rightSaves <= leftShots
            && fastest is >= 0f and <= NetProtocol.MaxShotSpeed
            && (shooter == 0) == (fastest == 0f)
            && (shooter != 1 || leftShots > 0) && (shooter != 2 || rightShots > 0);
        // With 3 left shots, 4 right saves are refused; so is a NaN speed, which fails the range
        // pattern, and popup stays default.
        if (!sound)
        {
            return false;
        }
        Player? by = shooter switch { 1 => Player.LeftPlayer, 2 => Player.RightPlayer, _ => null };
        // The casts cannot overflow: shots were held to int.MaxValue, and saves to the other
        // side's shots.
        var figures = new StatisticsFigures(new((int)leftShots, (int)leftSaves), new((int)rightShots, (int)rightSaves), fastest, by);
        popup = new PopupMessage { Shown = shown, Left = left, Right = right, Figures = figures };
        return true;
    }
}
