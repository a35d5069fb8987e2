using Malletra.Match;

using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: a goal, by whom, and the score it makes; the joiner's horn and burst come with it.</summary>
internal struct GoalMessage
{
    public Player Scorer;
    public Score Score;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Goal);
        w.Byte((byte)Scorer);
        w.UInt32(Score.LeftPlayer);
        w.UInt32(Score.RightPlayer);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out GoalMessage goal)
    {
        var r = new WireReader(data);
        var scorer = (Player)r.Below(2);
        uint left = r.UInt32(), right = r.UInt32();
        goal = new GoalMessage { Scorer = scorer, Score = new(left, right) };
        return r.Ok;
    }
}
