/*
 * Packs the end popup's state into one message and unpacks it again. Write and TryRead handle the
 * fields in the same order, so a change to one must be matched in the other. TryRead reads
 * everything first, then judges the whole at once, and builds the figures only when every check
 * holds.
 */
using Malletra.Match;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>The end popup shown or hidden, with the final score and the statistics as numbers, checked for sense on arrival.</summary>
internal static class PopupMessage
{
    public static ReadOnlySpan<byte> Write(Span<byte> buffer, bool shown, uint left, uint right, in StatisticsFigures figures)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Popup);
        w.Bool(shown);
        w.UInt32(left);
        w.UInt32(right);
        w.UInt32((uint)figures.Left.ShotsOnGoal);
        w.UInt32((uint)figures.Left.Saves);
        w.UInt32((uint)figures.Right.ShotsOnGoal);
        w.UInt32((uint)figures.Right.Saves);
        w.Single(figures.FastestShot);
        w.Byte(figures.FastestShooter switch { Player.LeftPlayer => 1, Player.RightPlayer => 2, _ => 0 });
        return buffer[..w.Length];
    }

    /// <summary>
    /// Only figures is reset on false; shown, left and right keep whatever was read, so use them
    /// only on true.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out bool shown, out uint left, out uint right, out StatisticsFigures figures)
    {
        var r = new WireReader(data);
        shown = r.Bool();
        left = r.UInt32();
        right = r.UInt32();
        uint leftShots = r.UInt32(), leftSaves = r.UInt32(), rightShots = r.UInt32(), rightSaves = r.UInt32();
        float fastest = r.Single();
        // 0 stands for no shooter and goes only with a fastest shot of 0: shooter 1 with speed 0
        // is refused, as is shooter 0 with speed 5.
        byte shooter = r.Below(3);
        figures = default;
        // A save stops one of the other player's shots, and the fastest shot is some shooter's shot.
        bool sound = r.Ok
            && leftShots <= int.MaxValue && rightShots <= int.MaxValue
            && leftSaves <= rightShots && rightSaves <= leftShots
            && fastest is >= 0f and <= NetProtocol.MaxShotSpeed
            && (shooter == 0) == (fastest == 0f)
            && (shooter != 1 || leftShots > 0) && (shooter != 2 || rightShots > 0);
        if (!sound)
        {
            return false;
        }
        Player? by = shooter switch { 1 => Player.LeftPlayer, 2 => Player.RightPlayer, _ => null };
        // Neither cast can overflow: shots were held to int.MaxValue, and saves to the other
        // side's shots.
        figures = new StatisticsFigures(new((int)leftShots, (int)leftSaves), new((int)rightShots, (int)rightSaves), fastest, by);
        return true;
    }
}
