using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Effects;
using Malletra.Match.Managers;
using Malletra.Match.Setup;
using Malletra.Movement;
using Malletra.UI.Popups;

namespace Malletra.Network;

/// <summary>What an online match adds to the table: on the host the joiner's hand and the broadcast, on the joiner the mirror and what the host tells it; on both the restart over the line.</summary>
internal static class OnlineTable
{
    /// <summary>Adds the online parts of <paramref name="role"/>'s end, each handed the wire it sends and hears through.</summary>
    public static void Add(MatchWire wire, NetRole role, MatchTable parts)
    {
        var puckBody = parts.Puck._rigidbody2D;
        // The pause is both ends': a click in another window must not freeze the other player.
        parts.Pause.PausesOnFocusLoss = false;
        parts.Managers.AddComponent(new OnlineRestart { _wire = wire, _role = role, _manager = parts.Manager, _popup = parts.Popup });
        if (role == NetRole.Host)
        {
            var remote = parts.Right.GameObject.AddComponent(new RemoteMallet { _movement = parts.Right, _wire = wire });
            parts.Managers.AddComponent(new MatchBroadcaster
            {
                _wire = wire,
                _puck = puckBody,
                _left = parts.Left._rigidBody,
                _right = parts.Right._rigidBody,
                _rightMovement = parts.Right,
                _remote = remote,
                _board = parts.Board._canvas,
                _pause = parts.Pause,
                _events = parts.Events,
            });
            return;
        }
        parts.Managers.AddComponent(new MatchMirror
        {
            _wire = wire,
            _puck = puckBody,
            _puckCollider = parts.Puck.GameObject.GetComponent<CircleCollider2D>()!,
            _left = parts.Left._rigidBody,
            _leftCollider = parts.Left.GameObject.GetComponent<CircleCollider2D>()!,
            _leftMovement = parts.Left,
            _right = parts.Right._rigidBody,
            _rightMovement = parts.Right,
            _board = parts.Board._canvas,
            _pause = parts.Pause,
            _reach = parts.RightReach,
        });
        parts.Managers.AddComponent(new MirroredMatch
        {
            _wire = wire,
            _leftText = parts.Board._leftText,
            _rightText = parts.Board._rightText,
            _scoreDisplay = parts.ScoreDisplay,
            _clock = parts.Clock,
            _popup = parts.Popup,
            _puckVoices = parts.Puck._audioSources,
            _normalHits = parts.Puck._normalHitClips,
            _hardHits = parts.Puck._hardHitClips,
            _pause = parts.Pause,
            _topSpeed = parts.Puck._topSpeed,
            _events = parts.Events,
        });
        parts.Effects._mirrored = true;
    }
}
