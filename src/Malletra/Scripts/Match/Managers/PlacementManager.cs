/*
 * Puts the mallets and the puck on their start points by driving PlayerController and Puck.
 * StartMatch places everything at once, ResetPlayersAsync glides only the mallets, and PlacePuck
 * sets the puck on one side's point. StopAll switches off mallet control and freezes the puck.
 */
using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Utils;

namespace Malletra.Match.Managers;

/// <summary>Start points of mallets and puck: the opening set-up, the reset after a goal, the final freeze.</summary>
internal sealed class PlacementManager : Component
{
    internal required PlayerController _leftPlayer;
    internal required PlayerController _rightPlayer;
    internal required Puck _puck;
    internal required Transform _leftPlayerStart;
    internal required Transform _rightPlayerStart;
    internal required Transform _puckNeutralStart;
    internal required Transform _puckLeftStart;
    internal required Transform _puckRightStart;

    public void StartMatch()
    {
        _leftPlayer.StopMoving();
        _rightPlayer.StopMoving();
        // Regroup also clears the puck's speed and spin and raises the match's regroup event, so
        // listeners hear of this placement too.
        _puck.Regroup(Flat(_puckNeutralStart.Position));
        _leftPlayer.MoveTo(_leftPlayerStart.Position);
        _rightPlayer.MoveTo(_rightPlayerStart.Position);
    }

    public async Task ResetPlayersAsync(float duration, CancellationToken token)
    {
        if (duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be positive.");
        }
        // Cancelling the caller's token or destroying this component ends both glides; the linked
        // source must live until they finish, hence the await below.
        using var unified = token.Unify(DestroyToken);
        // Both glides start before either is awaited, so they share one duration instead of
        // running in turn.
        var left = _leftPlayer.MoveToAsync(_leftPlayerStart.Position, duration, unified.Token);
        var right = _rightPlayer.MoveToAsync(_rightPlayerStart.Position, duration, unified.Token);
        await Task.WhenAll(left, right);
    }

    public void StopAll()
    {
        _leftPlayer.StopMoving();
        _rightPlayer.StopMoving();
        _puck.StopMoving();
    }

    public void PlacePuck(Player player)
    {
        var point = player switch
        {
            Player.LeftPlayer => _puckLeftStart,
            Player.RightPlayer => _puckRightStart,
            _ => throw new ArgumentOutOfRangeException(nameof(player), player, null),
        };
        _puck.Regroup(Flat(point.Position));
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
