using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Utils;

namespace Malletra.Match;

/// <summary>The puck: placed at rest, frozen at the end, and a hit sound for every collision.</summary>
internal sealed class Puck : Component
{
    internal required Rigidbody2D _rigidbody2D;
    internal required AudioSource[] _audioSources;
    internal required AudioClip[] _normalHitClips;
    internal required AudioClip[] _hardHitClips;
    internal required float _hardHitThreshold;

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
        float speed = collision.RelativeVelocity.Length();
        var clips = speed < _hardHitThreshold ? _normalHitClips : _hardHitClips;
        _audioSources[_lastAudioSourceIndex].PlayOneShot(clips.Random());
        _lastAudioSourceIndex++;
        OnHit?.Invoke(collision);
    }
}
