using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Match.Sound;
using Malletra.Scenes;

namespace Malletra.Match;

/// <summary>The puck: placed at rest, frozen at the end, and a knock for every collision, as hard as the impact.</summary>
internal sealed class Puck : Component
{
    internal required Rigidbody2D _rigidbody2D;
    internal required AudioSource[] _audioSources;
    internal required AudioClip[] _normalHitClips;
    internal required AudioClip[] _hardHitClips;
    internal required float _hardHitThreshold;

    /// <summary>The puck's top speed: a strike at it is the loudest knock.</summary>
    internal required float _topSpeed;
    internal required MatchEvents _events;

    /// <summary>The mallets, to tell whose a hit was; without them every hit is a rail's.</summary>
    internal GameObject? _leftMallet;
    internal GameObject? _rightMallet;

    private readonly KnockSpacing _spacing = new();
    private int _lastAudioSourceIndex;

    /// <summary>Every collision of the puck, after its sound has started.</summary>
    public event Action<Collision2D>? OnHit;

    /// <summary>The puck was placed by hand, at rest.</summary>
    public event Action? OnRegroup;

    public void Regroup(Vector2 position)
    {
        _rigidbody2D.Velocity = Vector2.Zero;
        _rigidbody2D.Position = position;
        _rigidbody2D.AngularVelocity = 0f;
        _rigidbody2D.Rotation = 0f;
        OnRegroup?.Invoke();
    }

    public void StopMoving()
    {
        _rigidbody2D.IsKinematic = true;
        _rigidbody2D.Velocity = Vector2.Zero;
        _rigidbody2D.AngularVelocity = 0f;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (_lastAudioSourceIndex == _audioSources.Length)
        {
            _lastAudioSourceIndex = 0;
        }
        bool mallet = collision.OtherCollider.Layer == MatchLayers.Mallet;
        var material = HitSound.MaterialOf(mallet, collision.Point);
        var voice = HitSound.For(collision.ImpactSpeed, _topSpeed, material, collision.Point.X);
        bool knocked = !voice.IsSilent && _spacing.Take(material, voice, Host.Time.Time);
        if (knocked)
        {
            HitSound.Play(_audioSources[_lastAudioSourceIndex], voice, _normalHitClips, _hardHitClips);
            _lastAudioSourceIndex++;
        }
        OnHit?.Invoke(collision);
        var other = collision.OtherCollider.GameObject;
        var surface = other == _leftMallet ? HitSurface.LeftMallet : other == _rightMallet ? HitSurface.RightMallet : HitSurface.Rail;
        var at = collision.Normal == Vector2.Zero ? _rigidbody2D.Position : collision.Point;
        _events.Hit(surface, at, collision.ImpactSpeed, knocked, knocked && voice.HardGain > 0f);
    }
}
