using System.Numerics;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Malletra.Engine.Physics;

/// <summary>
/// The host's 2D physics world, stepped once per fixed step after the components' step hooks.
/// A step runs in this order: bodies of inactive objects are switched off and transforms moved by
/// game code teleport their bodies; move requests become velocities; the world steps; moving
/// bodies write their transforms; then the contacts that began during the step reach the
/// components' trigger and collision hooks, when the game may change anything in the world.
/// Units are world units (the table is about 16 × 9): a body moves at most 2 units per step, and
/// hits slower than 1 unit/s do not bounce.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    public const int LayerCount = 32;

    private const float PointQueryMargin = 0.001f;

    // Aether keeps a scratch edge in a static field for every contact with a chain, so two worlds
    // stepping at once on two threads spoil each other's contacts. Hosts run side by side (tests do),
    // so their steps take turns; with a single host the lock is never contended.
    private static readonly Lock SharedScratch = new();

    private readonly HookFaults _faults;
    private readonly World _world;
    private readonly List<BodyLink> _links = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<ContactRecord> _contacts = new();
    private readonly int[] _layerMasks = new int[LayerCount];
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private readonly CircleShape _queryCircle = new(1f, 0f);
    private AetherTransform _identity = AetherTransform.Identity;
    private AVector2 _queryPoint;
    private bool _queryTriggers;
    private Collider2D? _pointHit;
    private List<Collider2D>? _circleHits;

    internal PhysicsWorld(HookFaults faults)
    {
        _faults = faults;
        _world = new World(AVector2.Zero);
        _world.ContactManager.BeginContact = OnBeginContact;
        Array.Fill(_layerMasks, -1);
        _pointQuery = OnPointQuery;
        _circleQuery = OnCircleQuery;
    }

    /// <summary>Zero by default: the table is seen from above.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Bodies in the world, the static bodies of colliders without a rigid body included.</summary>
    public int BodyCount => _world.BodyList.Count;

    internal int ColliderCount => _colliders.Count;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again), triggers included.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        foreach (var collider in _colliders)
        {
            if ((collider.Layer == a || collider.Layer == b) && collider.Fixture is { } fixture)
            {
                ApplyFilter(fixture, collider.Layer);
            }
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>
    /// A collider of an active object that contains <paramref name="worldPoint"/>, or null. Triggers
    /// are left out unless asked for, so a drag that starts over a goal zone still finds the mallet
    /// on it. Edges contain no point.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint, bool includeTriggers = false)
    {
        _queryPoint = worldPoint.ToAether();
        _queryTriggers = includeTriggers;
        _pointHit = null;
        var box = new AABB(
            new AVector2(worldPoint.X - PointQueryMargin, worldPoint.Y - PointQueryMargin),
            new AVector2(worldPoint.X + PointQueryMargin, worldPoint.Y + PointQueryMargin));
        _world.QueryAABB(_pointQuery, ref box);
        var hit = _pointHit;
        _pointHit = null;
        return hit;
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with the colliders of active objects that
    /// touch the circle, each once; triggers only when asked for. Returns how many were found.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be positive.");
        }
        results.Clear();
        _queryCircle.Radius = radius;
        _queryCircle.Position = center.ToAether();
        _queryTriggers = includeTriggers;
        _circleHits = results;
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        try
        {
            _world.QueryAABB(_circleQuery, ref box);
        }
        finally
        {
            _circleHits = null;
        }
        return results.Count;
    }

    public void FixedStep(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }
        try
        {
            PrepareBodies(deltaTime);
            lock (SharedScratch)
            {
                _world.Step(deltaTime);
            }
            SyncTransforms();
            DispatchContacts();
        }
        finally
        {
            _contacts.Clear();
        }
    }

    /// <summary>Nothing to draw: the game draws its own shapes.</summary>
    public void Draw()
    {
    }

    internal BodyLink CreateBody(GameObject gameObject, Rigidbody2D? rigidbody)
    {
        var transform = gameObject.Transform;
        var position = transform.Position;
        var type = rigidbody is null ? BodyType.Static : rigidbody.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var body = _world.CreateBody(new AVector2(position.X, position.Y), transform.Rotation * AetherVectors.DegreesToRadians, type);
        if (rigidbody is not null)
        {
            // A few bodies on a table: sleeping saves nothing and would need waking after every teleport.
            body.SleepingAllowed = false;
        }
        body.Tag = gameObject;
        body.Enabled = gameObject.ActiveInHierarchy;
        var link = new BodyLink(body, gameObject, rigidbody);
        link.MarkSynced();
        _links.Add(link);
        return link;
    }

    internal void RemoveBody(BodyLink link)
    {
        _links.Remove(link);
        if (link.Body.World is not null)
        {
            _world.Remove(link.Body);
        }
    }

    internal void RegisterCollider(Collider2D collider) => _colliders.Add(collider);

    internal void UnregisterCollider(Collider2D collider) => _colliders.Remove(collider);

    internal void ApplyFilter(Fixture fixture, int layer)
    {
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)_layerMasks[layer];
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
        }
    }

    private void PrepareBodies(float deltaTime)
    {
        foreach (var link in _links)
        {
            var body = link.Body;
            bool active = link.GameObject.ActiveInHierarchy;
            if (body.Enabled != active)
            {
                body.Enabled = active;
            }
            if (!active)
            {
                continue;
            }
            var transform = link.GameObject.Transform;
            var position = transform.Position;
            float rotation = transform.Rotation;
            if (position.X != link.SyncedPosition.X || position.Y != link.SyncedPosition.Y || rotation != link.SyncedRotation)
            {
                // Game code moved the object: the body follows at once.
                body.SetTransform(new AVector2(position.X, position.Y), rotation * AetherVectors.DegreesToRadians);
                link.SyncedPosition = new Vector2(position.X, position.Y);
                link.SyncedRotation = rotation;
                link.SyncedBodyAngle = body.Rotation;
            }
            link.Rigidbody?.BeginStep(deltaTime);
        }
    }

    private void SyncTransforms()
    {
        foreach (var link in _links)
        {
            var body = link.Body;
            if (link.Rigidbody is not { } rigidbody || !body.Enabled)
            {
                continue;
            }
            rigidbody.EndStep();
            var transform = link.GameObject.Transform;
            var position = body.Position;
            float angle = body.Rotation;
            if (transform.Parent is null)
            {
                transform.LocalPosition = new Vector3(position.X, position.Y, transform.LocalPosition.Z);
                // A body that did not turn keeps the transform's own degrees, free of round-trip error.
                if (angle != link.SyncedBodyAngle)
                {
                    transform.LocalRotation = angle * AetherVectors.RadiansToDegrees;
                }
                link.SyncedPosition = new Vector2(position.X, position.Y);
                link.SyncedRotation = transform.LocalRotation;
            }
            else
            {
                transform.Position = new Vector3(position.X, position.Y, transform.Position.Z);
                if (angle != link.SyncedBodyAngle)
                {
                    transform.Rotation = angle * AetherVectors.RadiansToDegrees;
                }
                link.MarkSynced();
            }
            link.SyncedBodyAngle = angle;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        // The world is locked here and the solver has not run: note who met and how fast, act later.
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        if (fixtureA.Tag is Collider2D a && fixtureB.Tag is Collider2D b)
        {
            // The manifold is fresh when a contact begins; its normal points from A to B.
            contact.GetWorldManifold(out var normal, out var points);
            _contacts.Add(new ContactRecord(
                a,
                b,
                fixtureA.IsSensor,
                fixtureB.IsSensor,
                fixtureA.Body.LinearVelocity.ToNumerics(),
                fixtureB.Body.LinearVelocity.ToNumerics(),
                contact.Manifold.PointCount > 0 ? points[0].ToNumerics() : Vector2.Zero,
                contact.Manifold.PointCount > 0 ? normal.ToNumerics() : Vector2.Zero));
        }
        return true;
    }

    private void DispatchContacts()
    {
        // Hooks may destroy objects or change bodies: each record is checked as its turn comes.
        for (int i = 0; i < _contacts.Count; i++)
        {
            var contact = _contacts[i];
            if (contact.IsTrigger)
            {
                if (contact.ATrigger)
                {
                    DispatchTrigger(contact.A, contact.B);
                }
                if (contact.BTrigger)
                {
                    DispatchTrigger(contact.B, contact.A);
                }
            }
            else
            {
                DispatchCollision(contact.A, contact.B, contact.BVelocity - contact.AVelocity, contact.Point, contact.Normal);
                DispatchCollision(contact.B, contact.A, contact.AVelocity - contact.BVelocity, contact.Point, -contact.Normal);
            }
        }
    }

    private void DispatchTrigger(Collider2D trigger, Collider2D other)
    {
        var gameObject = trigger.GameObject;
        var components = gameObject.Components;
        int count = components.Count;
        for (int i = 0; i < count && !gameObject.IsDestroyed; i++)
        {
            var component = components[i];
            if (component is not ITriggerReceiver receiver || !component.IsAlive)
            {
                continue;
            }
            try
            {
                receiver.OnTriggerEnter(other);
            }
            catch (Exception error)
            {
                _faults.Report(component, "OnTriggerEnter", error);
            }
        }
    }

    private void DispatchCollision(Collider2D own, Collider2D other, Vector2 relativeVelocity, Vector2 point, Vector2 normal)
    {
        var gameObject = own.GameObject;
        var components = gameObject.Components;
        int count = components.Count;
        var collision = new Collision2D(own, other, relativeVelocity, point, normal);
        for (int i = 0; i < count && !gameObject.IsDestroyed; i++)
        {
            var component = components[i];
            if (component is not ICollisionReceiver receiver || !component.IsAlive)
            {
                continue;
            }
            try
            {
                receiver.OnCollisionEnter(collision);
            }
            catch (Exception error)
            {
                _faults.Report(component, "OnCollisionEnter", error);
            }
        }
    }

    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        if (fixture.Tag is Collider2D match && (_queryTriggers || !fixture.IsSensor) && match.GameObject.ActiveInHierarchy)
        {
            collider = match;
            return true;
        }
        collider = null!;
        return false;
    }

    private bool OnPointQuery(Fixture fixture)
    {
        if (Accepts(fixture, out var collider) && fixture.TestPoint(ref _queryPoint))
        {
            _pointHit = collider;
            return false;
        }
        return true;
    }

    private bool OnCircleQuery(Fixture fixture)
    {
        var results = _circleHits!;
        if (!Accepts(fixture, out var collider) || results.Contains(collider))
        {
            return true;
        }
        fixture.Body.GetTransform(out var bodyTransform);
        var shape = fixture.Shape;
        for (int child = 0; child < shape.ChildCount; child++)
        {
            if (AetherCollision.TestOverlap(_queryCircle, 0, shape, child, ref _identity, ref bodyTransform))
            {
                results.Add(collider);
                break;
            }
        }
        return true;
    }
}
