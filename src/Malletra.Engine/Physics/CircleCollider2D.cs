/*
 * A circular collider whose radius setter validates, stores and then rebuilds the live fixture, if
 * there is one, through CreateShape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Malletra.Engine.Physics;

/// <summary>A disc: the puck and the mallets.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated comparison also rejects NaN; the second test rejects positive infinity.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The radius must be positive.");
            }
            _radius = value;
            Rebuild();
        }
    }

    private protected override Shape CreateShape(float density) => new CircleShape(_radius, density) { Position = Offset.ToAether() };
}
