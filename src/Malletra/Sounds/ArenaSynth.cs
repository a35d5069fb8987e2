using System.Runtime.CompilerServices;
using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Sounds;

/// <summary>The big sounds of the building: the crowd, the goal horn, the buzzer and the ambience.</summary>
internal static class ArenaSynth
{
    public const float CheerSeconds = 3f;
    public const float AmbientSeconds = 8f;

    // Slow controls (formant glides, pitch contours, surges) move once every block of samples:
    // 0.7 ms steps are far too fine to hear, and retuning a filter costs a sine and a cosine.
    private const int Block = 32;
    private const int BlocksPerSecond = Pcm.SampleRate / Block;

    /// <summary>
    /// A roar of band-passed noise under many shouting voices (each a buzz through two vowel
    /// formants gliding from "ye" to "ah"), a couple of whistles and scattered claps, swelling up
    /// and dying away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CrowdCheer(Noise random)
    {
        var samples = Pcm.Allocate(CheerSeconds);
        var span = samples.AsSpan();
        var scratch = new float[samples.Length];

        AddRoar(span, random);
        for (int v = 0; v < 14; v++)
        {
            AddShout(span, scratch, random);
        }
        AddWhistle(span, scratch, random, random.Range(0.35f, 0.6f));
        AddWhistle(span, scratch, random, random.Range(1.0f, 1.5f));
        for (int c = 0; c < 60; c++)
        {
            AddClap(span, random, random.Range(0.25f, CheerSeconds - 0.2f));
        }

        // The swell: up fast as the puck goes in, a held peak, then the crowd settles.
        for (int b = 0; b < span.Length; b += Block)
        {
            float t = b / (float)Pcm.SampleRate;
            float rise = 0.2f + 0.8f * SoundFinish.Smooth(t, 0.02f, 0.45f);
            float settle = t < 1.5f ? 1f : MathF.Exp(-(t - 1.5f) * 0.9f);
            Pcm.Scale(span.Slice(b, Math.Min(Block, span.Length - b)), rise * settle);
        }
        var rumbleCut = BiquadFilter.HighPass(90);
        rumbleCut.Process(span);
        var hissCut = BiquadFilter.LowPass(7000);
        hissCut.Process(span);
        return SoundFinish.Finish(samples, 0.02f, 0.6f);
    }

    /// <summary>A stadium air horn: a major third (and the octave) of detuned saws that comes up from flat, through a brassy low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GoalHorn(Noise random)
    {
        const float length = 1.5f;
        var samples = Pcm.Allocate(length);
        var span = samples.AsSpan();

        // One pitch curve for every reed: air pressure builds, so it comes up from a little flat, with a flutter.
        var pitch = new float[samples.Length];
        var flutter = new Wander(random, -0.003f, 0.003f, 7f);
        for (int i = 0; i < pitch.Length; i++)
        {
            float t = i / (float)Pcm.SampleRate;
            pitch[i] = (1f - 0.035f * MathF.Exp(-t / 0.045f)) * (1f + flutter.Next());
        }

        ReadOnlySpan<double> notes = [138.6, 174.6, 277.2];
        ReadOnlySpan<float> levels = [1f, 0.8f, 0.35f];
        ReadOnlySpan<double> detunes = [0.9965, 1.0, 1.0038];
        for (int n = 0; n < notes.Length; n++)
        {
            for (int d = 0; d < detunes.Length; d++)
            {
                var saw = new Oscillator(Waveform.Saw, random.NextFloat());
                double hz = notes[n] * detunes[d];
                float level = levels[n] * 0.3f;
                for (int i = 0; i < span.Length; i++)
                {
                    span[i] += level * saw.Next(hz * pitch[i]);
                }
            }
        }

        // The bell opens as the horn speaks, then stays bright and nasal.
        var bell = default(BiquadFilter);
        var honk = BiquadFilter.BandPass(1050, 2.5);
        for (int b = 0; b < span.Length; b += Block)
        {
            bell.SetLowPass(700 + 1900 * SoundFinish.Smooth(b / (float)Pcm.SampleRate, 0f, 0.12f), 1.3);
            int end = Math.Min(span.Length, b + Block);
            for (int i = b; i < end; i++)
            {
                float x = span[i];
                span[i] = bell.Next(x) + 0.6f * honk.Next(x);
            }
        }

        var breath = Pcm.Allocate(0.25);
        random.Add(breath, NoiseColor.Pink, 0.25f);
        var breathBand = BiquadFilter.BandPass(1600, 1.2);
        breathBand.Process(breath);
        Envelope.ApplyExponential(breath, 0.01f, 0.2f);
        Pcm.Mix(span, breath);

        Envelope.ApplyAdsr(span, 0.05f, 0.2f, 0.9f, 0.25f);
        Pcm.NormalizePeak(span, 1f);
        Pcm.SoftClip(span, 1.8f);
        return SoundFinish.Finish(samples, 0.005f, 0.05f);
    }

    /// <summary>The arena buzzer: a harsh electric drone on twice the mains frequency, full of rasping harmonics.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Buzzer()
    {
        const float length = 0.8f;
        var samples = Pcm.Allocate(length);
        var span = samples.AsSpan();
        var low = new Oscillator(Waveform.Square);
        var mid = new Oscillator(Waveform.Saw, 0.3);
        var high = new Oscillator(Waveform.Square, 0.6);
        var rattle = new Oscillator(Waveform.Triangle);
        var presence = BiquadFilter.BandPass(1400, 0.9);
        var top = BiquadFilter.LowPass(4200);
        for (int i = 0; i < span.Length; i++)
        {
            // The armature slaps at 60 Hz, roughening the 120 Hz drone. Exact harmonics keep every
            // cycle alike: detuned ones drift into line now and then and crack.
            float slap = 0.75f + 0.25f * rattle.Next(60);
            float x = slap * (0.6f * low.Next(120) + 0.45f * mid.Next(240) + 0.25f * high.Next(360));
            span[i] = top.Next(0.7f * x + 0.9f * presence.Next(x));
        }
        Pcm.NormalizePeak(span, 1f);
        Pcm.SoftClip(span, 2.5f);
        return SoundFinish.Finish(samples, 0.006f, 0.05f);
    }

    /// <summary>
    /// A full building between plays: bands of murmur that surge and ebb, distant chatter, ventilation
    /// rumble and the lights' hum. The hum is exactly periodic over the loop; the rest is rendered
    /// longer and its tail crossfaded into its head, so the end runs on into the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] AmbientLoop(Noise random)
    {
        const float crossfadeSeconds = 0.75f;
        var rendered = Pcm.Allocate(AmbientSeconds + crossfadeSeconds);
        var span = rendered.AsSpan();
        var scratch = new float[rendered.Length];

        AddBands(span, random, [280f, 420f, 620f, 900f, 1300f, 1900f], [0.9f, 1f, 0.95f, 0.7f, 0.45f, 0.25f], 1.6, 0.35f, 0.7f, 2.5f);

        // Chatter: phrases of a few syllables from voices around the rink.
        for (int p = 0; p < 8; p++)
        {
            float start = random.Range(0f, AmbientSeconds + crossfadeSeconds - 2f);
            AddChatter(span[Pcm.Samples(start)..], scratch, random);
        }

        // Brown noise is already dark (its corner is near 140 Hz): the ventilation, less its sub-bass.
        var air = OnePoleFilter.HighPass(25);
        for (int i = 0; i < span.Length; i++)
        {
            span[i] += 1.1f * air.Next(random.NextBrown());
        }
        // Across a rink the murmur has lost its consonants, and the rumble its hiss.
        var distance = BiquadFilter.LowPass(2600);
        distance.Process(span);
        var dcBlocker = OnePoleFilter.HighPass(20);
        dcBlocker.Process(span);

        var loop = Pcm.Loop(span, Pcm.Samples(crossfadeSeconds));
        Pcm.NormalizePeak(loop, 0.7f);

        // The lights' hum: 60 Hz and two harmonics repeat every 735 samples, a whole number of times
        // in the loop, so one cycle tiled over it needs no crossfade.
        var hum = new float[Pcm.SampleRate / 60];
        ReadOnlySpan<float> humLevels = [0.05f, 0.03f, 0.012f];
        for (int h = 0; h < humLevels.Length; h++)
        {
            var partial = new Oscillator(Waveform.Sine);
            partial.Add(hum, 60.0 * (h + 1), 60.0 * (h + 1), humLevels[h]);
        }
        for (int start = 0; start < loop.Length; start += hum.Length)
        {
            Pcm.Mix(loop.AsSpan(start), hum);
        }

        // Subtracting a constant and scaling keep the seam as smooth as the rendering was.
        Pcm.RemoveDc(loop);
        Pcm.NormalizePeak(loop, SoundFinish.Peak);
        return loop;
    }

    /// <summary>
    /// Bands of one noise, each surging on its own: the roar of a crowd, or its murmur. The noise is
    /// white, tilted to pink by the bands' levels (1/√f), which costs far less than pink noise and
    /// sounds the same through bands this narrow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBands(Span<float> target, Noise random, ReadOnlySpan<float> centres, ReadOnlySpan<float> levels, double q, float minSurge, float minRate, float maxRate)
    {
        Span<BiquadFilter> filters = stackalloc BiquadFilter[centres.Length];
        Span<Wander> surges = new Wander[centres.Length];
        Span<float> tilts = stackalloc float[centres.Length];
        Span<float> gains = stackalloc float[centres.Length];
        for (int b = 0; b < centres.Length; b++)
        {
            float centre = centres[b] * random.Range(0.92f, 1.08f);
            filters[b] = BiquadFilter.BandPass(centre, q);
            tilts[b] = levels[b] * MathF.Sqrt(500f / centre);
            surges[b] = new Wander(random, minSurge, 1f, random.Range(minRate, maxRate), BlocksPerSecond);
        }
        for (int start = 0; start < target.Length; start += Block)
        {
            for (int b = 0; b < gains.Length; b++)
            {
                gains[b] = tilts[b] * surges[b].Next();
            }
            int end = Math.Min(target.Length, start + Block);
            for (int i = start; i < end; i++)
            {
                float noise = random.NextWhite();
                float sum = 0f;
                for (int b = 0; b < gains.Length; b++)
                {
                    sum += gains[b] * filters[b].Next(noise);
                }
                target[i] += sum;
            }
        }
    }

    private static void AddRoar(Span<float> target, Noise random) =>
        AddBands(target, random, [480f, 1050f, 2300f, 3800f], [0.35f, 0.32f, 0.16f, 0.05f], 0.9, 0.6f, 2f, 4f);

    /// <summary>One fan shouting "yeah!": a voiced buzz whose second formant glides down as the vowel opens.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddShout(Span<float> target, float[] scratch, Noise random)
    {
        float onset = random.NextFloat() < 0.75f ? random.Range(0f, 0.35f) : random.Range(0.35f, 1.2f);
        float duration = Math.Min(random.Range(0.7f, 1.7f), CheerSeconds - onset);
        int start = Pcm.Samples(onset);
        var voice = scratch.AsSpan(0, Math.Min(Pcm.Samples(duration), target.Length - start));

        bool high = random.NextFloat() < 0.3f;
        float pitch = high ? random.Range(220f, 340f) : random.Range(115f, 200f);
        float f1 = random.Range(650f, 850f) * (high ? 1.12f : 1f);
        float f2End = random.Range(1150f, 1400f) * (high ? 1.12f : 1f);
        float f2Start = random.Range(1900f, 2300f);
        var glottis = new Oscillator(Waveform.Saw, random.NextFloat());
        var vibrato = new Oscillator(Waveform.Sine, random.NextFloat());
        float vibratoHz = random.Range(4.5f, 6.5f);
        var jitter = new Wander(random, -0.012f, 0.012f, 25f, BlocksPerSecond);
        var formant1 = default(BiquadFilter);
        var formant2 = default(BiquadFilter);
        for (int b = 0; b < voice.Length; b += Block)
        {
            float t = b / (float)Pcm.SampleRate;
            float open = SoundFinish.Smooth(t, 0.02f, 0.3f);
            formant1.SetBandPass(f1 * (0.75f + 0.25f * open), 5);
            formant2.SetBandPass(f2Start + (f2End - f2Start) * open, 7);
            // Pitch jumps up into the shout and sags as the breath runs out.
            float contour = 1f + 0.22f * SoundFinish.Smooth(t, 0f, 0.18f) - 0.12f * SoundFinish.Smooth(t, 0.3f, duration);
            double hz = pitch * contour * (1f + 0.015f * vibrato.Next(vibratoHz * Block) + jitter.Next());
            int end = Math.Min(voice.Length, b + Block);
            for (int i = b; i < end; i++)
            {
                float source = glottis.Next(hz);
                voice[i] = formant1.Next(source) + 0.7f * formant2.Next(source);
            }
        }
        Envelope.ApplyAdsr(voice, random.Range(0.04f, 0.12f), 0.3f, 0.7f, Math.Min(0.6f, duration * 0.4f));
        Pcm.Mix(target[start..], voice, random.Range(0.5f, 1f) * 0.5f);
    }

    /// <summary>A fan's two-finger whistle: a pure high tone that swoops up and falls away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddWhistle(Span<float> target, float[] scratch, Noise random, float onset)
    {
        int start = Pcm.Samples(onset);
        var whistle = scratch.AsSpan(0, Math.Min(Pcm.Samples(random.Range(0.5f, 0.8f)), target.Length - start));
        var tone = new Oscillator(Waveform.Sine);
        float top = random.Range(2600f, 3200f);
        for (int i = 0; i < whistle.Length; i++)
        {
            float x = i / (float)whistle.Length;
            float glide = x < 0.25f ? 0.8f + 0.2f * SoundFinish.Smooth(x, 0f, 0.25f) : 1f - 0.15f * SoundFinish.Smooth(x, 0.6f, 1f);
            whistle[i] = tone.Next(top * glide) + 0.05f * random.NextWhite();
        }
        Envelope.ApplyAdsr(whistle, 0.03f, 0.1f, 0.8f, 0.15f);
        Pcm.Mix(target[start..], whistle, 0.06f);
    }

    private static void AddClap(Span<float> target, Noise random, float onset)
    {
        int start = Pcm.Samples(onset);
        var clap = target.Slice(start, Math.Min(Pcm.Samples(0.03), target.Length - start));
        var body = BiquadFilter.BandPass(random.Range(1000f, 2200f), 1.4);
        float gain = random.Range(0.15f, 0.35f);
        float decay = MathF.Pow(10f, -3f / (0.02f * Pcm.SampleRate));
        for (int i = 0; i < clap.Length; i++)
        {
            clap[i] += gain * body.Next(random.NextWhite());
            gain *= decay;
        }
    }

    /// <summary>Distant talk: a murmured vowel chopped into syllables, low in the mix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddChatter(Span<float> target, float[] scratch, Noise random)
    {
        var phrase = scratch.AsSpan(0, Math.Min(Pcm.Samples(random.Range(1f, 1.8f)), target.Length));
        float pitch = random.NextFloat() < 0.5f ? random.Range(95f, 150f) : random.Range(180f, 260f);
        var glottis = new Oscillator(Waveform.Saw, random.NextFloat());
        var syllables = new Oscillator(Waveform.Sine, random.NextFloat());
        float rate = random.Range(3.5f, 5f);
        var formant = BiquadFilter.BandPass(random.Range(500f, 800f), 3);
        var melody = new Wander(random, 0.9f, 1.12f, rate, BlocksPerSecond);
        for (int b = 0; b < phrase.Length; b += Block)
        {
            float syllable = Math.Max(0f, syllables.Next(rate * Block));
            double hz = pitch * melody.Next();
            int end = Math.Min(phrase.Length, b + Block);
            for (int i = b; i < end; i++)
            {
                phrase[i] = syllable * formant.Next(glottis.Next(hz));
            }
        }
        Envelope.ApplyAdsr(phrase, 0.15f, 0.1f, 1f, 0.3f);
        Pcm.Mix(target, phrase, random.Range(0.15f, 0.3f));
    }
}
