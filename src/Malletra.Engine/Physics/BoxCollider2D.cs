/*
 * A rectangular collider whose size and angle can change at any time. Each setter validates,
 * stores the value and calls Rebuild, which swaps the live fixture for one made by CreateShape, or
 * does nothing when no fixture exists yet.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Malletra.Engine.Physics;

/// <summary>A rectangle: goal zones, barriers, blocks.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private float _angle;

    /// <summary>Full width and height in world units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too.
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive width and height.");
            }
            _size = value;
            Rebuild();
        }
    }

    /// <summary>Rotation of the box in degrees, counter-clockwise, on top of its object's.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The angle must be a finite number.");
            }
            _angle = value;
            Rebuild();
        }
    }

    private protected override Shape CreateShape(float density)
    {
        // CreateRectangle takes half extents and radians: a Size of (4, 2) passes 2 and 1, and an
        // Angle of 90 passes about 1.571.
        var vertices = PolygonTools.CreateRectangle(_size.X / 2f, _size.Y / 2f, Offset.ToAether(), _angle * AetherVectors.DegreesToRadians);
        return new PolygonShape(vertices, density);
    }
}
