using System.Runtime.CompilerServices;
using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Sounds;

/// <summary>The game's signals: the countdown's beeps, the stings at the end of a match and the menu's tick.</summary>
internal static class SignalSynth
{
    /// <summary>A count of the countdown: a clean, round timer beep, a touch of its octave for presence, 150 ms.</summary>
    public static float[] CountBeep() => Beep(880, 0.15f, 0.10f);

    /// <summary>"GO!": the same beep a fifth and an octave up, longer and brighter, so the start is heard as the start.</summary>
    public static float[] GoBeep() => Beep(1320, 0.42f, 0.30f);

    /// <summary>A short fanfare for a win: a rising major arpeggio of soft brass, the top note held.</summary>
    public static float[] WinSting() => Sting([523.25, 659.25, 783.99, 1046.5], 0.11f, 1.3f);

    /// <summary>The computer has beaten a person: a falling minor third and a low tonic, muted and brief.</summary>
    public static float[] LoseSting() => Sting([392.0, 311.13, 261.63], 0.18f, 1.1f, brightness: 1400);

    /// <summary>The menu's tick on a new selection or a slider's step: a tiny, dry wooden click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MenuTick(Noise random)
    {
        var samples = Pcm.Allocate(0.03f);
        var span = samples.AsSpan();
        var body = BiquadFilter.BandPass(2600, 3.0);
        var tone = new Oscillator(Waveform.Sine);
        for (int i = 0; i < span.Length; i++)
        {
            float t = i / (float)Pcm.SampleRate;
            float burst = MathF.Exp(-t / 0.004f);
            span[i] = body.Next(random.NextWhite() * burst) + (0.5f * burst * tone.Next(2300));
        }
        return SoundFinish.Finish(samples, 0.0005f, 0.01f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Beep(double frequency, float length, float decay)
    {
        var samples = Pcm.Allocate(length);
        var span = samples.AsSpan();
        var fundamental = new Oscillator(Waveform.Sine);
        var octave = new Oscillator(Waveform.Sine, 0.25);
        var third = new Oscillator(Waveform.Sine, 0.5);
        for (int i = 0; i < span.Length; i++)
        {
            float t = i / (float)Pcm.SampleRate;
            // Held, then a quick fall: a timer's beep, not a bell's ring.
            float level = t < length - decay ? 1f : MathF.Exp(-(t - (length - decay)) / (decay / 4f));
            span[i] = level * (fundamental.Next(frequency) + (0.22f * octave.Next(2 * frequency)) + (0.06f * third.Next(3 * frequency)));
        }
        return SoundFinish.Finish(samples, 0.004f, 0.02f);
    }

    /// <summary>Notes of a brass-like pad, each entering <paramref name="step"/> after the last and all ringing to the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Sting(double[] notes, float step, float length, double brightness = 3200)
    {
        var samples = Pcm.Allocate(length);
        var span = samples.AsSpan();
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Pcm.Samples(n * step);
            bool last = n == notes.Length - 1;
            var saw = new Oscillator(Waveform.Saw, 0.1 * n);
            var detuned = new Oscillator(Waveform.Saw, 0.37 + (0.1 * n));
            var tone = BiquadFilter.LowPass(brightness, 0.9);
            for (int i = start; i < span.Length; i++)
            {
                float t = (i - start) / (float)Pcm.SampleRate;
                float held = last ? length - (n * step) : step * 1.6f;
                // A soft swell in, then each note dies away; the last one carries the end.
                float level = MathF.Min(1f, t / 0.03f) * (t < held ? 1f : MathF.Exp(-(t - held) / 0.12f)) * MathF.Exp(-t / (last ? 1.2f : 0.6f));
                float x = (saw.Next(notes[n]) + detuned.Next(notes[n] * 1.004)) * 0.5f;
                span[i] += level * tone.Next(x) * (last ? 1f : 0.75f);
            }
        }
        return SoundFinish.Finish(samples, 0.005f, 0.25f);
    }
}
