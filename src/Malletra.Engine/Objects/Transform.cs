/*
 * Stores only local values and the parent link; world position, rotation and scale are worked out
 * by recursing up the parents on each read, so nothing is cached or needs invalidating. Setting a
 * world value converts it back to a local one through the parent. That recursion needs a parent
 * chain without cycles, which SetParent enforces.
 */
using System.Numerics;

namespace Malletra.Engine.Objects;

/// <summary>
/// Position, rotation (degrees about the screen's normal) and scale of a game object, relative to
/// its parent. World values are composed on read, so moving a parent moves its children.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    public Vector2 LocalScale { get; set; } = Vector2.One;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>
    /// Multiplied per axis, without regard to rotation between the levels.
    /// </summary>
    public Vector2 Scale => Parent is null ? LocalScale : Parent.Scale * LocalScale;

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then translate: with position (10, 0, 0), rotation 90 and scale 2,
        // local (1, 0, 3) becomes (2, 0), then about (0, 2), and ends at (10, 2, 3). Z is only
        // added.
        var scaled = new Vector2(local.X, local.Y) * Scale;
        var rotated = Rotate(scaled, Rotation);
        var origin = Position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + local.Z);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order. An axis with zero scale has no inverse and yields 0
    /// instead of infinity or NaN.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = Position;
        var offset = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        var scale = Scale;
        return new Vector3(
            scale.X == 0 ? 0 : offset.X / scale.X,
            scale.Y == 0 ? 0 : offset.Y / scale.Y,
            world.Z - origin.Z);
    }

    /// <summary>Moves this transform under <paramref name="parent"/>, keeping its world position.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent)
        {
            return;
        }
        // A cycle would make the world getters recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own children.");
            }
        }
        // Read before the link changes, since both depend on the old parent; the setters below
        // turn them into local values under the new one. LocalScale is left alone, so world scale
        // can change.
        var position = Position;
        var rotation = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Unlike SetParent(null), leaves the local values as they are, so the world position may
    /// change.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        float radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
