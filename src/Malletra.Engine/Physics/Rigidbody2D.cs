using System.Numerics;
using Malletra.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Malletra.Engine.Physics;

/// <summary>
/// Makes its object a moving body: dynamic (pushed by contacts) or kinematic (moves only as told).
/// The colliders on the same object are its shapes. It enters the world when created and leaves it
/// when destroyed; while its object is inactive the body is switched off. After each step the body's
/// position and rotation are written to the transform; a transform moved by game code teleports the
/// body before the next step. Every property may be set at any time, contact hooks included.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Body? _body;
    private BodyLink? _link;
    private bool _isKinematic;
    private bool _isBullet;
    private bool _fixedRotation;
    private float _mass;
    private float _linearDamping;
    private float _angularDamping;
    private float _maxSpeed;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _hasMoveRequest;
    private Vector2 _moveTarget;
    private AVector2 _velocityBeforeMove;

    /// <summary>World position of the body, in world units.</summary>
    public Vector2 Position
    {
        get
        {
            if (_body is not null)
            {
                return _body.Position.ToNumerics();
            }
            var position = Transform.Position;
            return new Vector2(position.X, position.Y);
        }
        set
        {
            var position = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, position.Z);
            if (_body is not null)
            {
                _body.SetTransform(value.ToAether(), _body.Rotation);
                _link!.MarkSynced();
            }
        }
    }

    /// <summary>World rotation in degrees, counter-clockwise, like <see cref="Objects.Transform.Rotation"/>.</summary>
    public float Rotation
    {
        get => _body is not null ? _body.Rotation * AetherVectors.RadiansToDegrees : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (_body is not null)
            {
                _body.SetTransform(_body.Position, value * AetherVectors.DegreesToRadians);
                _link!.MarkSynced();
            }
        }
    }

    /// <summary>Units per second.</summary>
    public Vector2 Velocity
    {
        get => _body is not null ? _body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (_body is not null)
            {
                _body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Radians per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _body is not null ? _body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body is not null)
            {
                _body.AngularVelocity = value;
            }
        }
    }

    /// <summary>A kinematic body moves only by its velocity: contacts do not push it, and it meets only dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (_body is not null)
            {
                _body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                RefreshMass();
            }
        }
    }

    /// <summary>Continuous collision against other moving bodies too, so a fast body cannot pass through them.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set
        {
            _isBullet = value;
            if (_body is not null)
            {
                _body.IsBullet = value;
            }
        }
    }

    /// <summary>The body never turns, whatever hits it.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (_body is not null)
            {
                _body.FixedRotation = value;
                RefreshMass();
            }
        }
    }

    /// <summary>
    /// Mass of the body. Setting a positive value fixes it whatever the colliders' densities; 0 goes
    /// back to the mass the densities give. A kinematic body reports 0.
    /// </summary>
    public float Mass
    {
        get => _body is not null ? _body.Mass : _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>Slows the body down by this fraction per second, roughly.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _linearDamping = value;
            if (_body is not null)
            {
                _body.LinearDamping = value;
            }
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDamping = value;
            if (_body is not null)
            {
                _body.AngularDamping = value;
            }
        }
    }

    /// <summary>The speed is cut to this after every step; 0 means no cap.</summary>
    public float MaxSpeed
    {
        get => _maxSpeed;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxSpeed = value;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics step by giving it the
    /// velocity that covers the distance in that step, so it pushes what is in its way instead of
    /// jumping through it; damping does not shorten the move. Once the step is over the body has its
    /// previous velocity back: a body that stops getting requests stops where the last one took it.
    /// The last request before a step wins.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        _moveTarget = target;
        _hasMoveRequest = true;
    }

    protected override void OnCreate()
    {
        EnsureBody();
        // Colliders created before this body (added to a live object) were static until now.
        var components = GameObject.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            if (components[i] is Collider2D { IsStatic: true } collider)
            {
                collider.Detach();
                collider.Attach();
            }
        }
    }

    protected override void OnDestroy() => ReleaseBody();

    internal Body EnsureBody()
    {
        if (_body is not null)
        {
            return _body;
        }
        _link = Service<PhysicsWorld>().CreateBody(GameObject, this);
        var body = _link.Body;
        body.IsBullet = _isBullet;
        body.FixedRotation = _fixedRotation;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity;
        _body = body;
        return body;
    }

    internal void ReleaseBody()
    {
        if (_link is null)
        {
            return;
        }
        // Later reads of a destroyed body answer with its last state.
        _velocity = _body!.LinearVelocity.ToNumerics();
        _angularVelocity = _body.AngularVelocity;
        Service<PhysicsWorld>().RemoveBody(_link);
        _link = null;
        _body = null;
    }

    /// <summary>Mass follows the densities after any change of shape or kind, unless it is fixed.</summary>
    internal void RefreshMass()
    {
        var body = _body;
        if (body is null)
        {
            return;
        }
        body.ResetMassData();
        if (_mass > 0f && body.BodyType == BodyType.Dynamic)
        {
            float derived = body.Mass;
            float inertia = body.Inertia;
            body.Mass = _mass;
            if (derived > 0f && inertia > 0f && !body.FixedRotation)
            {
                body.Inertia = inertia * (_mass / derived);
            }
        }
    }

    /// <summary>Before a step: turns a move request into this step's velocity.</summary>
    internal void BeginStep(float deltaTime)
    {
        if (!_hasMoveRequest)
        {
            return;
        }
        var body = _body!;
        _velocityBeforeMove = body.LinearVelocity;
        // Aether damps a dynamic body's velocity by (1 - dt * damping) before moving it: make up for it.
        float kept = body.BodyType == BodyType.Dynamic ? 1f - (deltaTime * body.LinearDamping) : 1f;
        float perSecond = 1f / (deltaTime * (kept > 0.01f ? kept : 1f));
        var position = body.Position;
        body.LinearVelocity = new AVector2((_moveTarget.X - position.X) * perSecond, (_moveTarget.Y - position.Y) * perSecond);
    }

    /// <summary>After a step: takes the move's velocity back and applies the speed cap.</summary>
    internal void EndStep()
    {
        var body = _body!;
        if (_hasMoveRequest)
        {
            _hasMoveRequest = false;
            body.LinearVelocity = _velocityBeforeMove;
        }
        if (_maxSpeed > 0f)
        {
            var velocity = body.LinearVelocity;
            float speedSquared = velocity.LengthSquared();
            if (speedSquared > _maxSpeed * _maxSpeed)
            {
                body.LinearVelocity = velocity * (_maxSpeed / MathF.Sqrt(speedSquared));
            }
        }
    }
}
