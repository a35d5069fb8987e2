using Malletra.Engine.Input;
using Malletra.Engine.UI;
using Malletra.Managers;

namespace Malletra.Tests.Flow;

/// <summary>A second back press that arrives while the first is still covering the sub-screen.</summary>
public class DoubleBackTests
{
    // The menu's cover needs 0.2 s to come up, so every gap here lands inside the first close. The
    // desktop backend turns a pad's B into a tap of the back key; a thumb on B repeats a frame apart.
    [Theory]
    [InlineData("key twice", "key", 6)]
    [InlineData("BACK then the key", "BACK", 6)]
    [InlineData("gamepad B twice", "key", 1)]
    public void Two_back_presses_close_the_sub_screen_once_and_uncover_the_main_screen(string way, string first, int framesBetween)
    {
        using var game = new GameFixture();
        game.Press("Settings");
        var menu = game.Menu!;
        int returns = 0;
        menu.OnReturnToMainMenu += () => returns++;

        if (first == "BACK")
        {
            // The click lands on the release, in the tap's last frame.
            game.Tap(game.Find("Back"));
        }
        else
        {
            game.Host.Input.QueueKeyTap(Key.Escape);
            game.Headless.Step(GameFixture.Frame);
        }
        for (int i = 1; i < framesBetween; i++)
        {
            game.Headless.Step(GameFixture.Frame);
        }
        game.Host.Input.QueueKeyTap(Key.Escape);
        game.Headless.Step(GameFixture.Frame);
        game.Run(1.0);

        Assert.True(game.Host.Log.ErrorCount == 0, way + ": " + string.Join("\n", game.Host.Log.Lines));
        Assert.Empty(game.Host.Log.Lines);
        Assert.Equal(1, returns);
        Assert.True(game.Find("Main Screen").ActiveSelf);
        Assert.False(game.MenuScene!.FindObject("Settings Screen")!.ActiveSelf);
        var cover = game.MenuScene!.FindObject("Menu Cover")!;
        Assert.False(cover.GetComponent<Canvas>()!.IsDrawn);
        Assert.Equal(0f, cover.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(BackStep.Quit, game.Game.NextBack);
        Assert.False(game.Host.Application.QuitRequested);

        // Back on the main screen now, where the key quits.
        game.Back();
        Assert.True(game.Host.Application.QuitRequested);
    }
}
