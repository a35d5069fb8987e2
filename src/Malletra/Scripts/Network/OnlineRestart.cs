using Malletra.Engine.Objects;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.UI.Popups;

namespace Malletra.Network;

/// <summary>
/// A restart that comes over the line: on the host, the joiner's RESTART, heard only once the match
/// has ended (the popup is up on both ends then); on the joiner, the host's own restart of the match on screen.
/// </summary>
internal sealed class OnlineRestart : Component
{
    internal required MatchWire _wire;
    internal required NetRole _role;
    internal required MatchManager _manager;
    internal required ChoicePopup _popup;

    protected override void OnCreate()
    {
        if (_role == NetRole.Host)
        {
            Bind(h => _wire.OnRestartRequest += h, h => _wire.OnRestartRequest -= h, Asked);
        }
        else
        {
            Bind(h => _wire.OnHostRestart += h, h => _wire.OnHostRestart -= h, Restart);
        }
    }

    private void Asked()
    {
        if (_popup.GameObject.ActiveInHierarchy)
        {
            Restart();
        }
    }

    private void Restart() => _manager.HandleRestartChoice();
}
