using Malletra.Match;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>
/// The line between the two tables as the online parts of a match see it: they send through it, and
/// every message that passed its type's read is published here, once, for whichever parts of the
/// table on screen listen. The session hands it its line and feeds it what arrives.
/// </summary>
internal sealed class MatchWire
{
    /// <summary>The session's line while it is open.</summary>
    internal NetTransport? Line { get; set; }

    // Heard by the host.
    public event Action<MalletTarget>? OnTarget;

    public event Action<ReadyMessage>? OnReady;

    public event Action? OnRestartRequest;

    public event Action<PauseRequestMessage>? OnPauseRequest;

    // Heard by the joiner.
    public event Action<BeginMessage>? OnBegin;

    public event Action<Snapshot>? OnSnapshot;

    public event Action<BoardMessage>? OnBoard;

    public event Action<ClockMessage>? OnClock;

    public event Action<SoundMessage>? OnSound;

    public event Action<PopupMessage>? OnPopup;

    public event Action<PauseMessage>? OnPause;

    public event Action<HitMessage>? OnHit;

    public event Action<GoalMessage>? OnGoal;

    /// <summary>The host restarts the match already on this joiner's screen.</summary>
    public event Action? OnHostRestart;

    public void Send(ReadOnlySpan<byte> message, NetDelivery delivery) => Line?.Send(message, delivery);

    internal void HostRestarts() => OnHostRestart?.Invoke();

    /// <summary>
    /// Reads one message as <paramref name="role"/> hears it and publishes it: false when it fails its
    /// read or is not one this side is sent. A pause request over its rate is dropped by <paramref name="inbox"/>.
    /// </summary>
    public bool Receive(NetRole role, ReadOnlySpan<byte> message, NetInbox inbox, double now) =>
        role == NetRole.Host ? ReceiveAtHost(message, inbox, now) : ReceiveAtJoiner(message);

    private bool ReceiveAtHost(ReadOnlySpan<byte> message, NetInbox inbox, double now)
    {
        switch ((MessageKind)message[0])
        {
            case MessageKind.Target when MalletTarget.TryRead(message, out var target):
                OnTarget?.Invoke(target);
                return true;
            case MessageKind.Ready when ReadyMessage.TryRead(message, out var ready):
                OnReady?.Invoke(ready);
                return true;
            case MessageKind.RestartRequest when BareMessage.TryRead(message, MessageKind.RestartRequest):
                OnRestartRequest?.Invoke();
                return true;
            case MessageKind.PauseRequest when PauseRequestMessage.TryRead(message, out var request):
                // Well formed but too many: counted as the rate limiter's, not the parser's.
                if (inbox.TakePauseRequest(now))
                {
                    OnPauseRequest?.Invoke(request);
                }
                return true;
            default:
                return false;
        }
    }

    private bool ReceiveAtJoiner(ReadOnlySpan<byte> message)
    {
        switch ((MessageKind)message[0])
        {
            case MessageKind.Snapshot when Snapshot.TryRead(message, out var snapshot):
                OnSnapshot?.Invoke(snapshot);
                return true;
            case MessageKind.MatchBegin when BeginMessage.TryRead(message, out var begin):
                OnBegin?.Invoke(begin);
                return true;
            case MessageKind.Board when BoardMessage.TryRead(message, out var board):
                OnBoard?.Invoke(board);
                return true;
            case MessageKind.Clock when ClockMessage.TryRead(message, out var clock):
                OnClock?.Invoke(clock);
                return true;
            case MessageKind.Sound when SoundMessage.TryRead(message, out var sound):
                OnSound?.Invoke(sound);
                return true;
            case MessageKind.Popup when PopupMessage.TryRead(message, out var popup):
                OnPopup?.Invoke(popup);
                return true;
            case MessageKind.Pause when PauseMessage.TryRead(message, out var pause):
                OnPause?.Invoke(pause);
                return true;
            case MessageKind.Hit when HitMessage.TryRead(message, out var hit):
                OnHit?.Invoke(hit);
                return true;
            case MessageKind.Goal when GoalMessage.TryRead(message, out var goal):
                OnGoal?.Invoke(goal);
                return true;
            default:
                return false;
        }
    }
}
