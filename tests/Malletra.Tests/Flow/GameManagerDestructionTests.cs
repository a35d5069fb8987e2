using Malletra.Engine.UI;

namespace Malletra.Tests.Flow;

/// <summary>The game manager destroyed while one of its scene changes is under way.</summary>
public class GameManagerDestructionTests
{
    private const string MatchStarts = "Starting match on HighScore, value: 3";

    // Each moment is a step of the change: the cover coming up over the old scene, just opaque (the
    // old scene's unload asked for), the old scene just gone (the new one's load asked for), and the
    // cover going down over the new scene. The scenes are those left loaded: what was asked for
    // before the destruction happens, nothing after it.
    [Theory]
    [InlineData("start", "cover rising", "Scenes/Persistent, Scenes/Menu", "Match start was cancelled.")]
    [InlineData("start", "cover up", "Scenes/Persistent", "Match start was cancelled.")]
    [InlineData("start", "old scene gone", "Scenes/Persistent, Scenes/Match", "Match start was cancelled.")]
    [InlineData("start", "cover falling", "Scenes/Persistent, Scenes/Match", "Match start was cancelled.")]
    [InlineData("leave", "cover rising", "Scenes/Persistent, Scenes/Match", "Return handling stopped because the operation was cancelled.")]
    [InlineData("leave", "cover falling", "Scenes/Persistent, Scenes/Menu", "Return handling stopped because the operation was cancelled.")]
    [InlineData("restart", "cover rising", "Scenes/Persistent, Scenes/Match", "Match restart was cancelled.")]
    [InlineData("restart", "cover falling", "Scenes/Persistent, Scenes/Match", "Match restart was cancelled.")]
    public void Destruction_stops_the_change_at_the_step_it_has_reached(string change, string moment, string scenesLeft, string line)
    {
        using var game = new GameFixture();
        if (change == "start")
        {
            game.StartMatch("FIRST TO", "3", settle: 0);
        }
        else
        {
            game.StartMatch("FIRST TO", "3");
            game.Run(6);
            if (change == "leave")
            {
                game.Back(settle: 0);
            }
            else
            {
                game.Host.Invoke(game.Match!.HandleRestartChoice);
            }
        }
        ReachMoment(game, moment);
        Assert.True(game.Game.IsLoading, moment);
        var part = game.Game.Part;
        var loaded = game.Host.Scenes.LoadedScenes.ToList();
        int starts = game.Host.Log.CountOf(MatchStarts);

        game.Game.GameObject.Destroy();
        game.Run(3);

        Assert.Equal(scenesLeft, string.Join(", ", game.Host.Scenes.LoadedScenes.Select(s => s.Path)));
        // A scene loaded after the destruction is never made active, nor its manager wired.
        Assert.Contains(game.Host.Scenes.ActiveScene, loaded);
        Assert.Equal(part, game.Game.Part);
        Assert.True(game.Game.IsLoading, "the cover was never taken down");
        Assert.Equal(starts, game.Host.Log.CountOf(MatchStarts));
        Assert.Equal(1, game.Host.Log.CountOf(line));
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    private static void ReachMoment(GameFixture game, string moment)
    {
        var cover = game.Find("Transition Cover").GetComponent<CanvasGroup>()!;
        var scenes = game.Host.Scenes.LoadedScenes;
        switch (moment)
        {
            case "cover rising":
                game.Run(0.1);
                Assert.InRange(cover.Alpha, 0.01f, 0.99f);
                break;
            case "cover up":
                Assert.True(game.Headless.RunUntil(() => cover.Alpha >= 1f, 1, GameFixture.Frame));
                Assert.Equal(2, scenes.Count);
                break;
            case "old scene gone":
                Assert.True(game.Headless.RunUntil(() => scenes.Count == 1, 1, GameFixture.Frame));
                break;
            case "cover falling":
                Assert.True(game.Headless.RunUntil(() => scenes.Count == 1, 1, GameFixture.Frame));
                Assert.True(game.Headless.RunUntil(() => scenes.Count == 2, 1, GameFixture.Frame));
                game.Run(0.1);
                Assert.InRange(cover.Alpha, 0.01f, 0.99f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(moment), moment, null);
        }
    }
}
