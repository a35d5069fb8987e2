/*
 * Plays matches against the computer through the whole game in a GameFixture, from the request for
 * a match to the mallets on the table. Each test requests a match with a lineup through
 * Host.Invoke, runs the game for a while so that the match is up and under way, and only then
 * looks up mallets by name. A mallet is the computer's when it carries a ComputerPlayer.
 */
using System.Numerics;
using Malletra.Computer;
using Malletra.Engine.Input;
using Malletra.Match;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Computer;

/// <summary>A whole game against the computer: who steers what, and what a restart keeps.</summary>
public class ComputerMatchTests
{
    [Fact]
    public void A_restart_brings_the_same_opponent_back()
    {
        using var game = new GameFixture();
        game.Host.Invoke(() => game.Game.RequestMatch(new MatchSettings(MatchMode.HighScore, 1) { Lineup = MatchLineup.AgainstComputer(ComputerLevel.Hard) }));
        game.Run(8);
        var first = game.Match!;
        Assert.Equal(ComputerLevel.Hard, game.Find("Right Mallet").GetComponent<ComputerPlayer>()!.Level);

        game.Host.Invoke(first.HandleRestartChoice);
        game.Run(1.5);

        // Without this the level could be read from the old match, still standing because the
        // restart never happened.
        Assert.NotSame(first, game.Match);
        Assert.Equal(ComputerLevel.Hard, game.Find("Right Mallet").GetComponent<ComputerPlayer>()!.Level);
        // The lineup must come back on the right side too: the person's mallet gets no computer.
        Assert.Null(game.Find("Left Mallet").GetComponent<ComputerPlayer>());
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.Right)]
    public void Alone_against_the_computer_either_key_set_steers_the_left_mallet(Key right)
    {
        using var game = new GameFixture();
        game.Host.Invoke(() => game.Game.RequestMatch(new MatchSettings(MatchMode.Endless) { Lineup = MatchLineup.AgainstComputer(ComputerLevel.Easy) }));
        game.Run(8);
        var left = game.Find("Left Mallet");
        float before = left.Transform.Position.X;

        game.Host.Input.QueueKeyDown(right);
        game.Run(0.5);
        game.Host.Input.QueueKeyUp(right);

        // More than a whole unit in half a second rules out a small knock or drift, so the key
        // must have moved it.
        Assert.True(left.Transform.Position.X > before + 1f, $"the left mallet stayed at {left.Transform.Position.X}");
    }

    [Fact]
    public void The_mouse_cannot_drag_the_computers_mallet()
    {
        using var game = new GameFixture();
        game.Host.Invoke(() => game.Game.RequestMatch(new MatchSettings(MatchMode.Endless) { Lineup = MatchLineup.AgainstComputer(ComputerLevel.Easy) }));
        game.Run(8);
        var right = game.Find("Right Mallet");
        var camera = game.Host.Rendering.MainCamera!;
        // The press lands on the mallet's very centre, and the drag leads to a point on the
        // computer's own half, so neither a missed grab nor the centre line can explain a mallet
        // that stays away.
        var grab = camera.WorldToScreen(new Vector2(right.Transform.Position.X, right.Transform.Position.Y));
        var away = camera.WorldToScreen(new Vector2(1.5f, 3f));

        game.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, grab));
        game.Run(0.1);
        for (int i = 0; i < 30; i++)
        {
            game.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Move, away));
            game.Run(1.0 / 60);
        }

        // The pointer's drags land before the physics steps each frame, the computer's after them: the steps would show any.
        var at = new Vector2(right.Transform.Position.X, right.Transform.Position.Y);
        Assert.True(Vector2.Distance(at, new Vector2(1.5f, 3f)) > 1.2f, $"the computer's mallet followed the mouse to {at}");
    }
}
