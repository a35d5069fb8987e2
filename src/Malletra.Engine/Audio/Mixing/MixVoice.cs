namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// One slot of the render's voice pool: a clip read at a rate (its sample rate against the mix's,
/// times the pitch) with four-point Hermite interpolation, a gain per channel that follows the
/// volume and pan in a ramp, and a short fade at its start and its stop.
/// </summary>
internal sealed class MixVoice
{
    private static readonly int VolumeFrames = MixFormat.Frames(MixFormat.VolumeRampSeconds);
    private static readonly float StartStep = 1f / MixFormat.Frames(MixFormat.StartRampSeconds);
    private static readonly float StopStep = 1f / MixFormat.Frames(MixFormat.StopRampSeconds);

    private float[] _samples = [];
    private double _position;
    private double _rate;
    private GainRamp _left = new(0f, VolumeFrames);
    private GainRamp _right = new(0f, VolumeFrames);
    private float _fade;
    private float _fadeStep;
    private float _volume;
    private float _gain;
    private float _pan;

    public bool IsActive { get; private set; }

    public bool IsStopping => _fadeStep < 0f;

    public int Id { get; private set; }

    public int Owner { get; private set; }

    public int Group { get; private set; }

    public bool Loop { get; private set; }

    public AudioClip? Clip { get; private set; }

    public bool IsOneShot { get; private set; }

    /// <summary>Order of starting, for stealing the oldest of equally quiet voices.</summary>
    public long Started { get; private set; }

    /// <summary>How loud the voice is, before its group: where its gain is heading, so a voice just starting counts at its full level.</summary>
    public float Level => Math.Max(_left.Target, _right.Target) * (IsStopping ? _fade : 1f);

    public void Start(in MixCommand command, long started)
    {
        var clip = command.Clip!;
        _samples = clip.Samples;
        Clip = clip;
        IsOneShot = command.IsOneShot;
        _rate = clip.SampleRate / (double)MixFormat.SampleRate * command.Pitch;
        _position = 0;
        Id = command.Voice;
        Owner = command.Owner;
        Group = command.Group;
        Loop = command.Loop;
        Started = started;
        _volume = command.Volume;
        _gain = command.Gain;
        _pan = command.Pan;
        _fade = 0f;
        _fadeStep = StartStep;
        IsActive = _samples.Length > 0;
        _left.Set(0f);
        _right.Set(0f);
        Aim(immediately: true);
    }

    public void Stop()
    {
        if (IsActive)
        {
            _fadeStep = -StopStep;
        }
    }

    public void SetOwner(float volume, int group)
    {
        _volume = volume;
        Group = group;
        Aim(immediately: false);
    }

    public void SetMain(float pan, bool loop)
    {
        _pan = pan;
        Loop = loop;
        Aim(immediately: false);
    }

    /// <summary>Adds the voice into <paramref name="mix"/> (interleaved stereo) under its group's gain, frame by frame.</summary>
    public void Render(Span<float> mix, ReadOnlySpan<float> groupGain)
    {
        var samples = _samples;
        int length = samples.Length;
        int frames = mix.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            int at = (int)_position;
            float t = (float)(_position - at);
            float x0 = Sample(samples, at - 1), x1 = Sample(samples, at), x2 = Sample(samples, at + 1), x3 = Sample(samples, at + 2);
            float value = Hermite(x0, x1, x2, x3, t);

            _fade += _fadeStep;
            if (_fade >= 1f)
            {
                _fade = 1f;
                _fadeStep = 0f;
            }
            else if (_fade <= 0f)
            {
                IsActive = false;
                return;
            }
            float gain = groupGain[i] * _fade;
            mix[2 * i] += value * _left.Next() * gain;
            mix[2 * i + 1] += value * _right.Next() * gain;

            _position += _rate;
            if (_position >= length)
            {
                if (!Loop)
                {
                    IsActive = false;
                    return;
                }
                _position -= length;
            }
        }
    }

    // A loop reads across its seam; a one-off reads silence beyond its ends.
    private float Sample(float[] samples, int index)
    {
        if ((uint)index < (uint)samples.Length)
        {
            return samples[index];
        }
        if (!Loop)
        {
            return 0f;
        }
        index %= samples.Length;
        return samples[index < 0 ? index + samples.Length : index];
    }

    private static float Hermite(float x0, float x1, float x2, float x3, float t)
    {
        float c1 = 0.5f * (x2 - x0);
        float c2 = x0 - 2.5f * x1 + 2f * x2 - 0.5f * x3;
        float c3 = 0.5f * (x3 - x0) + 1.5f * (x1 - x2);
        return ((c3 * t + c2) * t + c1) * t + x1;
    }

    // Constant power: the centre is −3 dB a channel, as raylib's own pan law put every sound before (0.69 a channel).
    private void Aim(bool immediately)
    {
        float angle = (_pan + 1f) * MathF.PI / 4f;
        float level = _volume * _gain;
        float left = level * MathF.Cos(angle);
        float right = level * MathF.Sin(angle);
        if (immediately)
        {
            _left.Set(left);
            _right.Set(right);
        }
        else
        {
            _left.MoveTo(left);
            _right.MoveTo(right);
        }
    }
}
