/*
 * Runs the LAN search from the frame update and turns button clicks into calls on the online
 * session. The first update that finds a session with a discovery target creates the search, and
 * later updates drive it; its found event refills the game buttons. A typed address and a found
 * game both end in the same join step, which drops the search before the session starts
 * connecting. Hosting is only reported through an event. Without a session, updates and joins do
 * nothing.
 */
using System.Net;
using Malletra.Engine.UI;
using Malletra.Network;
using Malletra.UI;

namespace Malletra.Menu;

/// <summary>
/// PLAY ONLINE: HOST goes on to the play screen; JOIN connects to the typed address, or to a game
/// the LAN search found, listed while the screen shows.
/// </summary>
internal sealed class OnlineScreen : Screen
{
    internal required Button _hostButton;
    internal required Button _joinButton;
    internal required InputField _addressField;
    internal required Button[] _gameButtons;
    internal required Text[] _gameLabels;
    internal required Text _searchLabel;
    internal required NetSession? _session;

    /// <summary>
    /// Null whenever no search is running; OnUpdate creates one and StopSearch disposes and clears
    /// it.
    /// </summary>
    private LanSearch? _search;

    public event Action? OnHost;

    public override void Hide()
    {
        StopSearch();
        base.Hide();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Bind(h => _hostButton.OnClick += h, h => _hostButton.OnClick -= h, HandleHost);
        Bind(h => _joinButton.OnClick += h, h => _joinButton.OnClick -= h, HandleJoin);
        for (int i = 0; i < _gameButtons.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared, so a captured i would
            // equal the array's length by the time of a click.
            int index = i;
            var button = _gameButtons[i];
            Bind(h => button.OnClick += h, h => button.OnClick -= h, () => JoinFound(index));
            _gameButtons[i].GameObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (_session is null)
        {
            return;
        }
        if (_session.DiscoveryTarget is null)
        {
            _searchLabel.Value = "LAN SEARCH IS OFF";
            return;
        }
        if (_search is null && _session.DiscoveryTarget is { } target)
        {
            try
            {
                _search = new LanSearch(target, _session.TransportOptions);
                _search.OnFound += ShowFound;
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Host.Log.Write($"LAN search unavailable: {e.SocketErrorCode}.");
                // Clearing the session's target stops a retry every frame; from the next update
                // the label says the search is off.
                _session.DiscoveryTarget = null;
                return;
            }
        }
        _search?.Update(Host.Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopSearch();
    }

    private void HandleHost() => OnHost?.Invoke();

    private void HandleJoin()
    {
        if (_session is null)
        {
            return;
        }
        // Text that parses but gives no literal IP address is refused with the same message.
        if (!NetAddress.TryParse(_addressField.Text, out string address, out int port) || NetAddress.Literal(address) is not { } ip)
        {
            _session.Say("Type the host's address,\nsuch as 192.168.1.20\nor 192.168.1.20:39111.");
            return;
        }
        Join(ip, port);
    }

    private void JoinFound(int index)
    {
        // The search may be gone, or its list shorter than the row of buttons, when a click
        // arrives.
        if (_search is { } search && index < search.Games.Count)
        {
            Join(search.Games[index].Address, search.Games[index].Port);
        }
    }

    private void Join(IPAddress address, int port)
    {
        StopSearch();
        // Session is non-null here: HandleJoin checks it, and JoinFound needs a search, which only
        // exists with a session.
        _session!.StartJoining(address, port, null);
    }

    private void ShowFound()
    {
        var games = _search!.Games;
        // Buttons and labels pair by index; with 2 games and 4 buttons the last two are hidden,
        // and games beyond the buttons aren't listed.
        for (int i = 0; i < _gameButtons.Length; i++)
        {
            bool shown = i < games.Count;
            _gameButtons[i].GameObject.SetActive(shown);
            if (shown)
            {
                _gameLabels[i].Value = games[i].ToString();
            }
        }
        _searchLabel.Value = games.Count > 0 ? "GAMES ON THIS NETWORK" : "LOOKING FOR GAMES...";
    }

    private void StopSearch()
    {
        _search?.Dispose();
        _search = null;
    }
}
