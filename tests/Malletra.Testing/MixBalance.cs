using Malletra.Engine.Audio.Metering;
using Malletra.Engine.Audio.Mixing;
using Malletra.Engine.Hosting;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Sound;
using Malletra.Scenes;

namespace Malletra.Testing;

/// <summary>
/// Each of the match's sounds alone on the real table, through the real feed, mixer and limiter,
/// read with the meter: the bed by its integrated loudness once it has faded in, every event by the
/// loudest 400 ms it makes. The mix is balanced when a goal stands out over everything else.
/// </summary>
internal static class MixBalance
{
    public enum Sound
    {
        Bed,
        Goal,
        Buzzer,
        GoWithBuzzer,
        CountBeep,
        WinSting,
        LoseSting,
        StrikeAtTopSpeed,
        TouchAt2UnitsPerSecond,
    }

    public static IReadOnlyList<Sound> All { get; } = Enum.GetValues<Sound>();

    /// <summary>The bed's integrated loudness, or an event's loudest momentary loudness, in LUFS.</summary>
    public static double Loudness(Sound sound)
    {
        using var headless = new HeadlessHost();
        GameScenes.DefineAll(headless.Host.Scenes);
        var scene = headless.Host.Boot(MatchScene.ScenePath);
        var audio = scene.FindComponent<AudioManager>()!;
        var puck = scene.FindComponent<Puck>()!;
        var meter = new LoudnessMeter(MixFormat.SampleRate);
        bool metering = false;
        using var recorder = new SoundRecorder(headless.Host.Audio, block =>
        {
            if (metering)
            {
                meter.Add(block);
            }
        });
        var frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        void Run(double seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                headless.Step(frame.TotalSeconds);
                recorder.RenderFrame(frame);
            }
        }

        if (sound != Sound.Bed)
        {
            // The event alone: the bed is silenced where its slider would silence it.
            headless.Host.Audio.SetFloat("MusicVolume", -80f);
        }
        // Past the bed's fade-in.
        Run(4.0);
        metering = true;
        headless.Host.Invoke(() =>
        {
            switch (sound)
            {
                case Sound.Goal:
                    audio.PlayGoal();
                    break;
                case Sound.Buzzer:
                    audio.PlayBuzz();
                    break;
                case Sound.GoWithBuzzer:
                    audio.PlayCue(BoardCue.Go);
                    audio.PlayBuzz();
                    break;
                case Sound.CountBeep:
                    audio.PlayCue(BoardCue.Count);
                    break;
                case Sound.WinSting:
                    audio.PlayEnd(MatchResult.Tie);
                    break;
                case Sound.LoseSting:
                    audio._computers = (true, false);
                    audio.PlayEnd(MatchResult.LeftPlayerWin);
                    break;
                case Sound.StrikeAtTopSpeed:
                    HitSound.Play(puck._audioSources[0], HitSound.For(puck._topSpeed, puck._topSpeed, HitMaterial.Mallet, 0f), puck._normalHitClips, puck._hardHitClips);
                    break;
                case Sound.TouchAt2UnitsPerSecond:
                    HitSound.Play(puck._audioSources[0], HitSound.For(2f, puck._topSpeed, HitMaterial.Mallet, 0f), puck._normalHitClips, puck._hardHitClips);
                    break;
            }
        });
        Run(sound == Sound.Bed ? 16.0 : 4.0);
        return sound == Sound.Bed ? meter.IntegratedLufs : meter.MaxMomentaryLufs;
    }
}
