/*
 * Tracks a running low-passed value that moves a fixed fraction of the way towards each input; the
 * high-pass returns what that value leaves over. Next changes the struct, so keep it in a mutable
 * variable: calls through a readonly field would advance only a copy.
 */
using System.Runtime.CompilerServices;

namespace Malletra.Engine.Audio.Synthesis;

/// <summary>A gentle first-order low-pass or high-pass (6 dB an octave); the high-pass at a few hertz blocks DC.</summary>
public struct OnePoleFilter
{
    private readonly float _coefficient;
    private readonly bool _highPass;
    private float _low;

    private OnePoleFilter(double cutoff, bool highPass)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cutoff);
        // Lies between 0 and 1 and grows with the cutoff: at the sample rate divided by 2π it is 1
        // - 1/e, about 0.632.
        _coefficient = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Pcm.SampleRate));
        _highPass = highPass;
        _low = 0f;
    }

    public static OnePoleFilter LowPass(double cutoff) => new(cutoff, highPass: false);

    public static OnePoleFilter HighPass(double cutoff) => new(cutoff, highPass: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float input)
    {
        _low += _coefficient * (input - _low);
        // With a steady input of 1, _low climbs to 1, so the high-pass output falls to 0.
        return _highPass ? input - _low : _low;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Next(buffer[i]);
        }
    }
}
