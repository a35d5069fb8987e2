using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Malletra.Engine.Physics;

/// <summary>
/// A polyline of segments with no inside, for rails. Points are in the object's frame. Joined
/// segments let a sliding puck pass the joints without catching on them.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private bool _isLoop;

    /// <summary>At least two points (three for a loop); setting copies them.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckCount(value.Count, _isLoop);
            var points = new Vector2[value.Count];
            for (int i = 0; i < points.Length; i++)
            {
                if (!float.IsFinite(value[i].X) || !float.IsFinite(value[i].Y))
                {
                    throw new ArgumentException("Every point must be finite.", nameof(value));
                }
                points[i] = value[i];
            }
            _points = points;
            Rebuild();
        }
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool IsLoop
    {
        get => _isLoop;
        set
        {
            CheckCount(_points.Length, value);
            _isLoop = value;
            Rebuild();
        }
    }

    private protected override Shape CreateShape(float density)
    {
        var offset = Offset;
        if (_points.Length == 2 && !_isLoop)
        {
            return new EdgeShape((_points[0] + offset).ToAether(), (_points[1] + offset).ToAether()) { Density = density };
        }
        var vertices = new Vertices(_points.Length);
        foreach (var point in _points)
        {
            vertices.Add((point + offset).ToAether());
        }
        return new ChainShape(vertices, _isLoop) { Density = density };
    }

    private static void CheckCount(int count, bool loop)
    {
        int needed = loop ? 3 : 2;
        if (count < needed)
        {
            throw new ArgumentException($"An edge {(loop ? "loop" : "line")} needs at least {needed} points.");
        }
    }
}
