using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Sounds;

/// <summary>
/// Struck plastic: a noise click for the contact, a few inharmonic ringing modes for the disc, and a
/// falling low tone for the knock. A hard hit is the same recipe lower, longer and louder.
/// </summary>
internal static class PuckSynth
{
    /// <summary>Ordinary hits peak lower than hard ones, so a smash stands out at one volume.</summary>
    public const float NormalPeak = 0.62f;

    public static float[] Hit(Noise random, bool hard)
    {
        float length = hard ? 0.14f : 0.08f;
        var samples = Pcm.Allocate(length);
        var span = samples.AsSpan();

        // Contact: a burst of filtered noise, a few milliseconds long.
        int clickLength = Pcm.Samples(hard ? 0.006 : 0.003);
        var click = span[..clickLength];
        random.Add(click, NoiseColor.White, hard ? 0.9f : 1.4f);
        var clickFilter = BiquadFilter.HighPass(hard ? 900 : 2200);
        clickFilter.Process(click);
        Envelope.ApplyExponential(click, 0f, hard ? 0.012f : 0.006f);

        // The disc's ringing: inharmonic partials of a thin plate, each with its own decay.
        float baseHz = hard ? random.Range(850f, 1150f) : random.Range(1600f, 2100f);
        ReadOnlySpan<float> ratios = [1f, random.Range(1.55f, 1.72f), random.Range(2.35f, 2.6f), random.Range(3.3f, 3.7f)];
        ReadOnlySpan<float> levels = [1f, 0.6f, 0.35f, 0.18f];
        var scratch = new float[samples.Length];
        for (int m = 0; m < ratios.Length; m++)
        {
            Array.Clear(scratch);
            var oscillator = new Oscillator(Waveform.Sine, random.NextFloat());
            double hz = baseHz * ratios[m];
            oscillator.Add(scratch, hz, hz * 0.995, levels[m] * (hard ? 0.55f : 0.5f));
            float decay = (hard ? random.Range(0.05f, 0.075f) : random.Range(0.022f, 0.04f)) / (1f + 0.4f * m);
            Envelope.ApplyExponential(scratch, 0.0004f, decay);
            Pcm.Mix(span, scratch);
        }

        // The knock: a low tone that drops as the energy leaves.
        Array.Clear(scratch);
        float bodyHz = hard ? random.Range(170f, 240f) : random.Range(520f, 700f);
        var body = new Oscillator(Waveform.Sine);
        body.Add(scratch, bodyHz, bodyHz * (hard ? 0.7f : 0.82f), hard ? 1.1f : 0.45f);
        Envelope.ApplyExponential(scratch, 0.0008f, hard ? 0.09f : 0.035f);
        Pcm.Mix(span, scratch);

        if (hard)
        {
            // A thump of air under the blow.
            Array.Clear(scratch);
            var thump = scratch.AsSpan(0, Pcm.Samples(0.05));
            random.Add(thump, NoiseColor.Brown, 0.9f);
            var thumpFilter = BiquadFilter.LowPass(380);
            thumpFilter.Process(thump);
            Envelope.ApplyExponential(thump, 0.001f, 0.04f);
            Pcm.Mix(span, scratch);
            Pcm.NormalizePeak(span, 1f);
            Pcm.SoftClip(span, 1.6f);
        }

        return SoundFinish.Finish(samples, 0.0003f, hard ? 0.03f : 0.015f, hard ? SoundFinish.Peak : NormalPeak);
    }

    /// <summary>A small dry tick, like a good switch.</summary>
    public static float[] UiClick(Noise random)
    {
        var samples = Pcm.Allocate(0.035);
        var span = samples.AsSpan();
        var tick = span[..Pcm.Samples(0.0015)];
        random.Add(tick, NoiseColor.White, 0.5f);
        var tickFilter = BiquadFilter.HighPass(3000);
        tickFilter.Process(tick);

        var scratch = new float[samples.Length];
        var high = new Oscillator(Waveform.Sine);
        high.Add(scratch, 3400, 3300, 0.5f);
        Envelope.ApplyExponential(scratch, 0.0003f, 0.01f);
        Pcm.Mix(span, scratch);

        Array.Clear(scratch);
        var low = new Oscillator(Waveform.Triangle);
        low.Add(scratch, 1250, 1100, 0.7f);
        Envelope.ApplyExponential(scratch, 0.0005f, 0.02f);
        Pcm.Mix(span, scratch);

        return SoundFinish.Finish(samples, 0.0002f, 0.006f);
    }
}
