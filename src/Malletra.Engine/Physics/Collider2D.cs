using System.Numerics;
using Malletra.Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Malletra.Engine.Physics;

/// <summary>
/// A shape that takes part in the physics world. It joins the <see cref="Rigidbody2D"/> on its own
/// object; on an object without one it is static and follows the transform only when game code
/// moves it. Sizes are in world units: the transform's scale does not apply.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private float _friction = 0.2f;
    private float _restitution;
    private float _density = 1f;
    private int _layer;
    private Vector2 _offset;
    private Fixture? _fixture;
    private BodyLink? _staticLink;
    private Rigidbody2D? _attachedRigidbody;

    // Only the engine's own shapes exist: the contact dispatch relies on colliders having no hooks.
    private protected Collider2D()
    {
    }

    /// <summary>A trigger reports entries and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (_fixture is not null)
            {
                _fixture.IsSensor = value;
            }
        }
    }

    /// <summary>Coulomb friction, usually 0 to 1; two touching colliders mix theirs geometrically.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _friction = value;
            if (_fixture is not null)
            {
                _fixture.Friction = value;
            }
        }
    }

    /// <summary>Bounciness, 0 to 1; two touching colliders use the larger. Hits slower than 1 unit/s never bounce.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _restitution = value;
            if (_fixture is not null)
            {
                _fixture.Restitution = value;
            }
        }
    }

    /// <summary>Mass per square unit; the body's mass comes from its colliders unless <see cref="Rigidbody2D.Mass"/> is set.</summary>
    public float Density
    {
        get => _density;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _density = value;
            if (_fixture is not null)
            {
                _fixture.Shape.Density = value;
                _attachedRigidbody?.RefreshMass();
            }
        }
    }

    /// <summary>Collision layer, 0 to 31; <see cref="PhysicsWorld.IgnoreLayerCollision"/> says which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, PhysicsWorld.LayerCount);
            _layer = value;
            if (_fixture is not null)
            {
                Service<PhysicsWorld>().ApplyFilter(_fixture, value);
            }
        }
    }

    /// <summary>Where the shape sits relative to its object, in the object's rotated frame.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => _attachedRigidbody;

    internal Fixture? Fixture => _fixture;

    internal bool IsStatic => _staticLink is not null;

    /// <summary>A new Aether shape for the current settings; the caller owns it.</summary>
    private protected abstract Shape CreateShape(float density);

    /// <summary>Shape settings changed: a live collider swaps its fixture for a new one.</summary>
    private protected void Rebuild()
    {
        if (_fixture is null)
        {
            return;
        }
        Detach();
        Attach();
    }

    protected override void OnCreate() => Attach();

    protected override void OnDestroy() => Detach();

    internal void Attach()
    {
        if (_fixture is not null)
        {
            return;
        }
        var world = Service<PhysicsWorld>();
        var rigidbody = GameObject.GetComponent<Rigidbody2D>();
        Body body;
        if (rigidbody is not null)
        {
            body = rigidbody.EnsureBody();
            _attachedRigidbody = rigidbody;
        }
        else
        {
            _staticLink = world.CreateBody(GameObject, null);
            body = _staticLink.Body;
        }

        var fixture = new Fixture(CreateShape(_density))
        {
            IsSensor = _isTrigger,
            Friction = _friction,
            Restitution = _restitution,
            Tag = this,
        };
        body.Add(fixture);
        // Aether refilters a fixture when its categories change, which needs the body.
        world.ApplyFilter(fixture, _layer);
        _fixture = fixture;
        world.RegisterCollider(this);
        rigidbody?.RefreshMass();
    }

    internal void Detach()
    {
        var fixture = _fixture;
        if (fixture is null)
        {
            return;
        }
        _fixture = null;
        var world = Service<PhysicsWorld>();
        world.UnregisterCollider(this);
        if (_staticLink is { } link)
        {
            _staticLink = null;
            world.RemoveBody(link);
            return;
        }
        var rigidbody = _attachedRigidbody!;
        _attachedRigidbody = null;
        if (rigidbody.IsDestroyed)
        {
            // Also covers a rigid body destroyed before its own creation hook ran.
            rigidbody.ReleaseBody();
        }
        else if (fixture.Body?.World is not null)
        {
            fixture.Body.Remove(fixture);
            rigidbody.RefreshMass();
        }
    }
}
