using Malletra.Match;
using Malletra.Match.Setup;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>
/// The session's side of the match, as the match sees it through <see cref="IMatchLink"/>: the host
/// tells the joiner each match it starts and waits for the joiner's table; the joiner starts what the
/// host tells it, and restarts only when the host does. The table's online parts get the wire.
/// </summary>
internal sealed class MatchFlow : IMatchLink
{
    private readonly NetSession _session;
    private readonly IGameFlow _game;
    private readonly MatchWire _wire;
    private readonly byte[] _buffer = new byte[NetProtocol.MaxMessage];
    private ComputerLevel? _localPlayer;
    private ushort _epoch;
    private TaskCompletionSource<bool>? _ready;
    private bool _restartFromHost;
    private MatchSettings? _pendingBegin;

    public MatchFlow(NetSession session, IGameFlow game, MatchWire wire)
    {
        _session = session;
        _game = game;
        _wire = wire;
        wire.OnReady += Ready;
        wire.OnBegin += Told;
    }

    public NetRole Role => _session.Role;

    /// <summary>
    /// The game manager asks once the match scene is up: the host tells the joiner the match and waits
    /// for its table (true: start it); the joiner says its table is ready and leaves the match to the host (false).
    /// </summary>
    public async Task<bool> ReadyToPlayAsync(CancellationToken token)
    {
        if (Role == NetRole.Joiner)
        {
            Send(new ReadyMessage { Epoch = _epoch }.Write(_buffer));
            return false;
        }
        if (_session.Status != NetStatus.Playing)
        {
            return false;
        }
        _epoch++;
        var settings = _session.Hosted;
        Send(new BeginMessage { Epoch = _epoch, Mode = settings.Mode, Value = settings.Value }.Write(_buffer));
        _ready = new TaskCompletionSource<bool>();
        using var registration = token.Register(() => _ready?.TrySetCanceled());
        return await _ready.Task;
    }

    /// <summary>RESTART on the joiner's popup asks the host; only the host's own restart reloads the joiner's table.</summary>
    public bool InterceptRestart()
    {
        if (Role != NetRole.Joiner)
        {
            return false;
        }
        if (_restartFromHost)
        {
            _restartFromHost = false;
            return false;
        }
        Send(BareMessage.Write(_buffer, MessageKind.RestartRequest));
        return true;
    }

    public void LeaveMatch() => _session.LeaveMatch();

    /// <summary>The match scene hands its table over as it builds: the online parts go onto it, with the wire.</summary>
    public void Furnish(MatchTable table) => OnlineTable.Add(_wire, Role, table);

    /// <summary>A join begins: <paramref name="localPlayer"/> plays this end's mallet (null: a person).</summary>
    internal void Seat(ComputerLevel? localPlayer) => _localPlayer = localPlayer;

    /// <summary>A begin told while a scene loads waits for it.</summary>
    internal void Update()
    {
        if (_pendingBegin is { } begin && !_game.IsLoading)
        {
            _pendingBegin = null;
            Begin(begin);
        }
    }

    /// <summary>The line closed: a host waiting for the joiner's table gives up, and a told begin is void.</summary>
    internal void Stop()
    {
        _ready?.TrySetResult(false);
        _ready = null;
        _pendingBegin = null;
    }

    private void Ready(ReadyMessage ready)
    {
        if (ready.Epoch == _epoch)
        {
            _ready?.TrySetResult(true);
        }
    }

    private void Told(BeginMessage begin)
    {
        _epoch = begin.Epoch;
        _pendingBegin = new MatchSettings(begin.Mode, begin.Value) { Lineup = new MatchLineup(null, _localPlayer) };
    }

    private void Begin(MatchSettings settings)
    {
        _session.BeginPlaying();
        if (_game.InMatch)
        {
            _restartFromHost = true;
            _wire.HostRestarts();
        }
        else
        {
            _session.Host.Log.Write($"The host starts {settings}.");
            _game.RequestMatch(settings, this);
        }
    }

    private void Send(int length) => _wire.Send(_buffer.AsSpan(0, length), NetDelivery.ReliableOrdered);
}
