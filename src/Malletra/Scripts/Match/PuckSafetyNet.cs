using System.Globalization;
using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Match;

/// <summary>
/// Puts a puck that somehow left the table back on its neutral point, so a physics glitch never
/// ends a match with the puck lost.
/// </summary>
internal sealed class PuckSafetyNet : Component
{
    internal required Puck _puck;
    internal required Rigidbody2D _body;
    internal required Transform _neutralStart;
    internal required Func<Vector2, bool> _isOnTable;

    public int Rescues { get; private set; }

    protected override void OnFixedUpdate()
    {
        var position = _body.Position;
        if (_isOnTable(position) && float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            return;
        }
        var neutral = _neutralStart.Position;
        _puck.Regroup(new Vector2(neutral.X, neutral.Y));
        Rescues++;
        Host.Log.Write(string.Create(CultureInfo.InvariantCulture, $"The puck left the table at ({position.X:0.00}, {position.Y:0.00}); it was put back on its neutral point."));
    }
}
