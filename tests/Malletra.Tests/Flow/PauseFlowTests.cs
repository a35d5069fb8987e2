/*
 * Drives the whole game from menu to match and checks how a pause meets the rest of the flow.
 * Leaving from the pause panel has to end in a running menu with no match scene left, whatever
 * moment the pause cut into, and a lost focus pauses a match but not the menu. Each test owns its
 * GameFixture and moves time with Run, so input is queued first and its effect read after a run.
 */
using Malletra.Engine.Input;
using Malletra.Managers;
using Malletra.Match;

namespace Malletra.Tests.Flow;

public class PauseFlowTests
{
    [Theory]
    [InlineData("opening", 2.0, -1.0, "Escape")]
    [InlineData("play", 7.5, -1.0, "Leave")]
    [InlineData("goal", 7.0, 1.0, "Escape")]
    [InlineData("end", 7.0, 1.0, "Leave")]
    public void Leaving_from_the_pause_panel_reaches_a_running_menu(string moment, double after, double afterGoal, string how)
    {
        using var game = new GameFixture();
        // First to 1 makes the single goal shot below decide the match; first to 3 leaves the same
        // goal inside an ordinary goal sequence.
        game.StartMatch("FIRST TO", moment == "end" ? "1" : "3");
        game.Run(after);
        if (afterGoal > 0)
        {
            game.Shoot(Player.LeftPlayer);
            game.Run(afterGoal);
        }
        game.Host.Input.QueueKeyTap(Key.P);
        game.Run(0.5);
        Assert.True(game.Match!.IsPaused, moment);

        if (how == "Escape")
        {
            game.Back(1.5);
        }
        else
        {
            game.Press("Leave", 1.5);
        }

        Assert.Null(game.MatchScene);
        Assert.Equal(GameManager.GamePart.Menu, game.Game.Part);
        Assert.True(game.Find("Main Screen").ActiveSelf);
        // Time scale and master gain belong to the host, not the match scene, so unloading the
        // match alone would not restore them.
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Equal(1f, game.Host.Audio.Master.EffectiveGain);
        Assert.True(game.Host.Log.ErrorCount == 0, moment);
    }

    [Fact]
    public void An_unfocused_menu_keeps_running()
    {
        using var game = new GameFixture();
        game.Host.Application.HasFocus = false;
        game.Run(0.5);
        game.Press("Play");
        Assert.True(game.Find("Play Screen").ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        game.StartMatch("FIRST TO", "3");
        game.Run(1.0);

        // The match starts unfocused and pauses as soon as the focus goes again.
        Assert.False(game.Match!.IsPaused);
        game.Host.Application.HasFocus = true;
        // Gives the game some focused frames, so that the next assignment is a real loss of focus.
        game.Run(0.1);
        game.Host.Application.HasFocus = false;
        game.Run(0.1);
        Assert.True(game.Match!.IsPaused);
    }
}
