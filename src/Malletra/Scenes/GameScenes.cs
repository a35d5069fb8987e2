using Malletra.Engine.Scenes;
using Malletra.Match;
using Malletra.Sounds;

namespace Malletra.Scenes;

/// <summary>Every scene of the game, defined on a host's scene manager; the sounds are made once, when a scene first needs them.</summary>
public static class GameScenes
{
    public static void DefineAll(SceneManager scenes) => DefineAll(scenes, MatchTuning.Default);

    /// <summary>The same, with the match's durations and speeds given.</summary>
    internal static void DefineAll(SceneManager scenes, MatchTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var sounds = new Lazy<GameSounds>(() => new GameSounds());
        scenes.Define(new PersistentScene());
        scenes.Define(new MenuScene(sounds));
        scenes.Define(new MatchScene(sounds, tuning));
    }
}
