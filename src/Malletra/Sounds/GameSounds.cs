using Malletra.Engine.Audio;
using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Sounds;

/// <summary>
/// Every sound of the game, synthesised once when the instance is made (tens of milliseconds). The
/// same seed gives the same samples, so a test hears exactly what a player hears.
/// </summary>
public sealed class GameSounds
{
    public const int DefaultSeed = 7_211;

    /// <summary>How many takes of each puck hit there are, so a rally does not sound like a machine gun.</summary>
    public const int HitVariants = 4;

    public GameSounds(int seed = DefaultSeed)
    {
        Seed = seed;
        CrowdCheer = Clip("Crowd cheer", ArenaSynth.CrowdCheer(new Noise(seed)));
        GoalHorn = Clip("Goal horn", ArenaSynth.GoalHorn(new Noise(seed + 1)));
        Buzzer = Clip("Buzzer", ArenaSynth.Buzzer());
        AmbientLoop = Clip("Arena ambience", ArenaSynth.AmbientLoop(new Noise(seed + 2)));
        AmbientLoopTwin = Clip("Arena ambience, far side", ArenaSynth.AmbientLoop(new Noise(seed + 5)));
        UiClick = Clip("UI click", PuckSynth.UiClick(new Noise(seed + 3)));
        MenuTick = Clip("Menu tick", SignalSynth.MenuTick(new Noise(seed + 4)));
        CountBeep = Clip("Count beep", SignalSynth.CountBeep());
        GoBeep = Clip("Go beep", SignalSynth.GoBeep());
        WinSting = Clip("Win sting", SignalSynth.WinSting());
        LoseSting = Clip("Lose sting", SignalSynth.LoseSting());
        var hits = new AudioClip[HitVariants];
        var hardHits = new AudioClip[HitVariants];
        for (int i = 0; i < HitVariants; i++)
        {
            hits[i] = Clip($"Puck hit {i + 1}", PuckSynth.Hit(new Noise(seed + 100 + i), hard: false));
            hardHits[i] = Clip($"Hard puck hit {i + 1}", PuckSynth.Hit(new Noise(seed + 200 + i), hard: true));
        }
        PuckHits = hits;
        HardPuckHits = hardHits;
        All = [CrowdCheer, GoalHorn, Buzzer, AmbientLoop, AmbientLoopTwin, UiClick, MenuTick, CountBeep, GoBeep, WinSting, LoseSting, .. hits, .. hardHits];
    }

    public int Seed { get; }

    /// <summary>A crowd on its feet after a goal: a swell of voices, whistles and claps, about 3 s.</summary>
    public AudioClip CrowdCheer { get; }

    /// <summary>The stadium air horn that greets a goal, about 1.5 s.</summary>
    public AudioClip GoalHorn { get; }

    /// <summary>The arena buzzer that starts and ends play, about 0.8 s.</summary>
    public AudioClip Buzzer { get; }

    /// <summary>Crowd murmur over the building's hum, 8 s, made to loop without a seam.</summary>
    public AudioClip AmbientLoop { get; }

    /// <summary>Another take of the ambience, unrelated to the first, for the other side of the stereo field.</summary>
    public AudioClip AmbientLoopTwin { get; }

    public AudioClip UiClick { get; }

    /// <summary>The menu's soft tick on a new selection or a slider's step.</summary>
    public AudioClip MenuTick { get; }

    /// <summary>A beep for each count of the countdown and for "ON YOUR MARKS...".</summary>
    public AudioClip CountBeep { get; }

    /// <summary>The higher, longer beep of "GO!".</summary>
    public AudioClip GoBeep { get; }

    /// <summary>A short fanfare at the end of a match.</summary>
    public AudioClip WinSting { get; }

    /// <summary>The end when the computer has beaten a person: a falling, muted motif.</summary>
    public AudioClip LoseSting { get; }

    /// <summary>Takes of an ordinary hit: a short bright knock of plastic on plastic, about 80 ms.</summary>
    public IReadOnlyList<AudioClip> PuckHits { get; }

    /// <summary>Takes of a hard hit: louder, lower, with more body.</summary>
    public IReadOnlyList<AudioClip> HardPuckHits { get; }

    public IReadOnlyList<AudioClip> All { get; }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Pcm.SampleRate);
}
