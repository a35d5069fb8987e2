using Malletra.Engine.Audio.Metering;

namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// The master limiter: stereo-linked, with a look-ahead of <see cref="LookAheadFrames"/> (1.5 ms),
/// a 1 ms attack, a release of about 100 ms, and a ceiling on the true peak (estimated four times
/// oversampled) a little under −1 dBTP. The gain each frame needs is held at its minimum over the
/// look-ahead, released slowly, and averaged over the attack, which makes it reach every peak's
/// gain by the time that peak leaves the delay line, smoothly. A clamp at −1 dBFS comes last, so
/// nothing can reach full scale whatever the estimate missed.
/// </summary>
internal sealed class TruePeakLimiter
{
    public const int LookAheadFrames = 72;
    public const int AttackFrames = 48;
    public const double ReleaseSeconds = 0.1;

    /// <summary>The ceiling aimed at: −1 dBTP, with room for what four-times oversampling misses.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.3f / 20f);

    /// <summary>The last word: no sample past −1 dBFS.</summary>
    public static readonly float Clamp = MathF.Pow(10f, -1f / 20f);

    private const int Delay = LookAheadFrames - 1;

    private readonly TruePeakFilter _left = new();
    private readonly TruePeakFilter _right = new();
    private readonly float[] _delayed = new float[Delay * 2];
    private readonly SlidingMinimum _hold = new(LookAheadFrames);
    private readonly float[] _attack = new float[AttackFrames];
    private readonly float _release = (float)Math.Exp(-1.0 / (ReleaseSeconds * MixFormat.SampleRate));
    private int _delayAt;
    private int _attackAt;
    private double _attackSum = AttackFrames;
    private float _released = 1f;

    public TruePeakLimiter()
    {
        Array.Fill(_attack, 1f);
    }

    /// <summary>The smallest gain applied so far: how hard the limiter has had to work.</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>The frame (counted from the first) at which <see cref="LowestGain"/> was applied.</summary>
    public long LowestGainFrame { get; private set; }

    private long _frames;

    /// <summary>Limits interleaved stereo in place; the output trails the input by <see cref="Delay"/> frames.</summary>
    public void Process(Span<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            float left = interleaved[i];
            float right = interleaved[i + 1];
            float peak = Math.Max(Math.Max(Math.Abs(left), Math.Abs(right)), Math.Max(_left.Push(left), _right.Push(right)));
            float needed = peak > Ceiling ? Ceiling / peak : 1f;
            float held = _hold.Push(needed);
            _released = held < _released ? held : held + (_released - held) * _release;
            _attackSum += _released - _attack[_attackAt];
            _attack[_attackAt] = _released;
            _attackAt = (_attackAt + 1) % AttackFrames;
            float gain = Math.Min(1f, (float)(_attackSum / AttackFrames));
            if (gain < LowestGain)
            {
                LowestGain = gain;
                LowestGainFrame = _frames;
            }
            _frames++;

            int slot = _delayAt * 2;
            float outLeft = _delayed[slot] * gain;
            float outRight = _delayed[slot + 1] * gain;
            _delayed[slot] = left;
            _delayed[slot + 1] = right;
            _delayAt = (_delayAt + 1) % Delay;
            interleaved[i] = Math.Clamp(outLeft, -Clamp, Clamp);
            interleaved[i + 1] = Math.Clamp(outRight, -Clamp, Clamp);
        }
    }
}
