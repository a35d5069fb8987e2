/*
 * Checks, for a given state of the game, both the step the back key announces and what the press
 * then does. The theory builds the state through GameFixture, compares NextBack with the row's
 * step, presses the key once, and then reads the visible screen, the popup, the game part and the
 * quit request. NextBack has to be read before the press, because the press changes the state that
 * it reflects.
 */
using Malletra.Managers;
using Malletra.Network;

namespace Malletra.Tests.Flow;

/// <summary>The back key's one chain: the popup on top, then the screen, and only the bare main menu quits.</summary>
public class BackKeyChainTests
{
    [Theory]
    [InlineData("bare main menu", "Quit", "Main Screen", true)]
    [InlineData("sub-menu", "BackToMainMenu", "Main Screen", false)]
    [InlineData("popup over the main menu", "ClosePopup", "Main Screen", false)]
    [InlineData("popup over a sub-menu", "ClosePopup", "Settings Screen", false)]
    [InlineData("match", "LeaveMatch", "Main Screen", false)]
    [InlineData("scene change", "Ignore", "Left Mallet", false)]
    public void Escape_takes_the_first_step_of_the_chain_and_quits_only_on_the_bare_main_menu(string where, string step, string shownAfter, bool quits)
    {
        using var game = new GameFixture();
        // The bare main menu has no case: the fixture already starts there. A misspelt name would
        // slip through the same way and test the main menu.
        switch (where)
        {
            case "sub-menu":
                game.Press("Settings");
                break;
            case "popup over the main menu":
                Tell(game);
                break;
            case "popup over a sub-menu":
                game.Press("Settings");
                Tell(game);
                break;
            case "match":
                game.StartMatch("FIRST TO", "5");
                break;
            case "scene change":
                // START's click starts the cover at once: the press lands while the match scene loads.
                game.Press("Play");
                game.Tap(game.Find("Number Field"));
                game.Type("5");
                game.Tap(game.Find("Start"));
                break;
        }
        Assert.Equal(Enum.Parse<BackStep>(step), game.Game.NextBack);

        game.Back();

        Assert.True(quits == game.Host.Application.QuitRequested, where);
        Assert.True(game.Find(shownAfter).ActiveInHierarchy, where);
        Assert.False(Shown(game, "Online Popup"), where);
        // Only the scene change ends in a match: its press is ignored, and the load finishes while
        // Back settles.
        Assert.Equal(where == "scene change" ? GameManager.GamePart.Match : GameManager.GamePart.Menu, game.Game.Part);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Raises the popup through the session and checks that it shows, so a popup row cannot pass
    /// without one.
    /// </summary>
    private static void Tell(GameFixture game)
    {
        var session = game.Host.Scenes.FindComponent<NetSession>()!;
        game.Host.Invoke(() => session.Say("Connection lost."));
        game.Run(0.5);
        Assert.True(Shown(game, "Online Popup"));
    }

    /// <summary>
    /// Gives false when no such object exists, where GameFixture.Find would throw.
    /// </summary>
    private static bool Shown(GameFixture game, string name) =>
        game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Any(o => o.Name == name && o.ActiveInHierarchy);
}
