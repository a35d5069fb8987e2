using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Joiner to host: P, Start or RESUME on the joiner asks to pause or resume the match.</summary>
internal struct PauseRequestMessage
{
    public bool Pause;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.PauseRequest);
        w.Bool(Pause);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out PauseRequestMessage request)
    {
        var r = new WireReader(data);
        request = new PauseRequestMessage { Pause = r.Bool() };
        return r.Ok;
    }
}
