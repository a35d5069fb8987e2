using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: a match sound that comes with no other message (the buzzer).</summary>
internal struct SoundMessage
{
    public MatchSound Sound;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Sound);
        w.Byte((byte)Sound);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out SoundMessage sound)
    {
        var r = new WireReader(data);
        sound = new SoundMessage { Sound = (MatchSound)r.Below((int)MatchSound.Buzz + 1) };
        return r.Ok;
    }
}
