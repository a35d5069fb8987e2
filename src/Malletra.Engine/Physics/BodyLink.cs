using System.Numerics;
using Malletra.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;

namespace Malletra.Engine.Physics;

/// <summary>
/// Ties one Aether body to the game object whose transform it follows. The last values written to
/// (or read from) the transform tell a move by game code apart from the body's own motion.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(Body body, GameObject gameObject, Rigidbody2D? rigidbody)
    {
        Body = body;
        GameObject = gameObject;
        Rigidbody = rigidbody;
    }

    public Body Body { get; }

    public GameObject GameObject { get; }

    /// <summary>Null for the static body of a collider that has no rigid body.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public Vector2 SyncedPosition { get; set; }

    /// <summary>Degrees, as the transform keeps them.</summary>
    public float SyncedRotation { get; set; }

    /// <summary>The body's angle in radians when the transform was last synced.</summary>
    public float SyncedBodyAngle { get; set; }

    /// <summary>Records the transform as it is now, so the next step sees no move there.</summary>
    public void MarkSynced()
    {
        var transform = GameObject.Transform;
        var position = transform.Position;
        SyncedPosition = new Vector2(position.X, position.Y);
        SyncedRotation = transform.Rotation;
        SyncedBodyAngle = Body.Rotation;
    }
}
