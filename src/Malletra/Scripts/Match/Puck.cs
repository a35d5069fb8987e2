using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Match;

/// <summary>The puck: placed at rest, frozen at the end, and a hit for every collision, said to the match with the knock it made.</summary>
internal sealed class Puck : Component, ICollisionReceiver
{
    internal required Rigidbody2D _rigidbody2D;
    internal required AudioSource[] _audioSources;
    internal required AudioClip[] _normalHitClips;
    internal required AudioClip[] _hardHitClips;
    internal required float _hardHitThreshold;

    /// <summary>The puck's top speed: a strike at it is the loudest knock.</summary>
    internal required float _topSpeed;
    internal required MatchEvents _events;

    /// <summary>What a hit sounds like; a puck without one is silent.</summary>
    internal IPuckKnock? _knock;

    /// <summary>The mallets, to tell whose a hit was; without them every hit is a rail's.</summary>
    internal GameObject? _leftMallet;
    internal GameObject? _rightMallet;

    public void Regroup(Vector2 position)
    {
        _rigidbody2D.Velocity = Vector2.Zero;
        _rigidbody2D.Position = position;
        _rigidbody2D.AngularVelocity = 0f;
        _rigidbody2D.Rotation = 0f;
        _events.Regroup();
    }

    public void StopMoving()
    {
        _rigidbody2D.IsKinematic = true;
        _rigidbody2D.Velocity = Vector2.Zero;
        _rigidbody2D.AngularVelocity = 0f;
    }

    public void OnCollisionEnter(Collision2D collision)
    {
        bool mallet = collision.OtherCollider.Layer == MatchLayers.Mallet;
        var (knocked, hard) = _knock?.Knock(mallet, collision.Point, collision.ImpactSpeed, Host.Time.Time) ?? (false, false);
        var other = collision.OtherCollider.GameObject;
        var surface = other == _leftMallet ? HitSurface.LeftMallet : other == _rightMallet ? HitSurface.RightMallet : HitSurface.Rail;
        var at = collision.Normal == Vector2.Zero ? _rigidbody2D.Position : collision.Point;
        _events.Hit(surface, at, collision.ImpactSpeed, knocked, hard);
    }
}
