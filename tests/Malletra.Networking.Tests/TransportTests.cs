/*
 * Takes a listening and a joining NetTransport through admission, messages, farewell, refusal and
 * a mismatched seal. Each transport reports to its own Peer, which keeps what the callbacks were
 * given. Run steps both ends until those records meet a condition, so a send or disconnect made
 * between two runs is observed in the next one.
 */
using System.Net;

namespace Malletra.Networking.Tests;

/// <summary>Two transports over loopback with no engine around them, stepped in turn on a counted clock.</summary>
public class TransportTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Both ends must carry the same seal to hear each other; the second test derives its
    /// mismatched copy using a with expression, which leaves this shared instance unchanged.
    /// </summary>
    private static readonly NetTransportOptions Options = new() { Seal = 0x5EA1_0001, LoopbackOnly = true };

    [Fact]
    public void A_joiner_admitted_by_the_host_trades_reliable_messages_and_its_farewell_reaches_the_host()
    {
        var host = new Peer(admit: true);
        var joiner = new Peer(admit: true);
        using var listening = NetTransport.Listen(0, host, Options);
        // Port 0 lets the system pick a free port, so the joiner has to read LocalPort after
        // Listen has returned.
        using var joining = NetTransport.Connect(IPAddress.Loopback, listening.LocalPort, "hello"u8, joiner, Options);

        Assert.True(Run(listening, joining, () => host.Connected && joiner.Connected));
        Assert.Equal("hello", host.Request);
        joining.Send("up"u8, NetDelivery.ReliableOrdered);
        listening.Send("down"u8, NetDelivery.ReliableOrdered);
        // Arrival at the peers is not enough: both senders must also report everything delivered
        // before the farewell is sent.
        Assert.True(Run(listening, joining, () => host.Messages.Count == 1 && joiner.Messages.Count == 1 && joining.AllDelivered && listening.AllDelivered));
        Assert.Equal(("up", "down"), (host.Messages[0], joiner.Messages[0]));

        joining.Disconnect("bye"u8);
        Assert.True(Run(listening, joining, () => host.Closure is not null));
        Assert.Equal((NetClosure.ClosedByPeer, "bye"), (host.Closure, host.Reason));
        Assert.Equal(0, listening.DroppedDatagrams);
    }

    [Fact]
    public void A_host_that_refuses_sends_its_reason_and_one_of_another_seal_is_never_heard()
    {
        var refusing = new Peer(admit: false);
        var joiner = new Peer(admit: true);
        using var listening = NetTransport.Listen(0, refusing, Options);
        using var joining = NetTransport.Connect(IPAddress.Loopback, listening.LocalPort, "hello"u8, joiner, Options);
        Assert.True(Run(listening, joining, () => joiner.Closure is not null));
        Assert.Equal((NetClosure.Refused, "no"), (joiner.Closure, joiner.Reason));

        var stranger = new Peer(admit: true);
        // The listener is the one that refused the first joiner, so a request let through would
        // bring back Refused and overwrite the recorded "hello". Silence has to end in Unreachable
        // within the frames Run allows.
        using var foreign = NetTransport.Connect(IPAddress.Loopback, listening.LocalPort, "stranger"u8, stranger, Options with { Seal = Options.Seal + 1 });
        Assert.True(Run(listening, foreign, () => stranger.Closure is not null));
        Assert.Equal(NetClosure.Unreachable, stranger.Closure);
        // The seal dropped the stranger's request before the host was asked about it.
        Assert.Equal("hello", refusing.Request);
        Assert.True(listening.DroppedDatagrams > 0);
    }

    /// <summary>
    /// Steps both ends up to 600 times, telling each flush that 1/60 s has passed: ten seconds of
    /// counted time, however little real time goes by. The condition is checked before each step
    /// and once more at the end, so the last step's effect still counts.
    /// </summary>
    private static bool Run(NetTransport a, NetTransport b, Func<bool> until)
    {
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            if (until())
            {
                return true;
            }
            a.Receive();
            a.Flush(Frame);
            b.Receive();
            b.Flush(Frame);
        }
        return until();
    }

    private sealed class Peer(bool admit) : INetPeerHandler
    {
        public bool Connected { get; private set; }

        public string? Request { get; private set; }

        public List<string> Messages { get; } = [];

        /// <summary>
        /// Null until OnClosed runs, which is what the tests wait for.
        /// </summary>
        public NetClosure? Closure { get; private set; }

        public string? Reason { get; private set; }

        public bool Admit(ReadOnlySpan<byte> request, Span<byte> reply, out int replyLength)
        {
            Request = System.Text.Encoding.UTF8.GetString(request);
            // A refusal writes "no" into the reply buffer and reports its 2 bytes; an admission
            // reports 0 and leaves the buffer untouched.
            replyLength = admit ? 0 : System.Text.Encoding.UTF8.GetBytes("no", reply);
            return admit;
        }

        public void OnConnected() => Connected = true;

        public void OnClosed(NetClosure closure, ReadOnlySpan<byte> reason)
        {
            Closure = closure;
            Reason = System.Text.Encoding.UTF8.GetString(reason);
        }

        public void OnMessage(ReadOnlySpan<byte> message) => Messages.Add(System.Text.Encoding.UTF8.GetString(message));

        public int OnUnconnected(ReadOnlySpan<byte> message, IPEndPoint sender, Span<byte> reply) => 0;
    }
}
