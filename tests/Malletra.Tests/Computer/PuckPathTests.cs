/*
 * Compares PuckPath, the computer's forecast, with a puck moved by the real physics, and checks
 * which goal, if any, it foresees. The forecast is made once from the starting position and
 * velocity and then read at later times.
 */
using System.Numerics;
using Malletra.Computer;
using Malletra.Match;

namespace Malletra.Tests.Computer;

/// <summary>The computer's prediction of the puck against the table's own physics (away from the corners' bevels, which it takes for square).</summary>
public class PuckPathTests
{
    [Theory]
    [InlineData(-3f, -1f, 12f, 6f, 1, 90)]
    [InlineData(-6f, 2f, 10f, -8f, 1, 60)]
    [InlineData(2f, 0.5f, -4f, 0.3f, 0, 90)]
    [InlineData(-1f, 3f, -3f, -20f, 3, 90)]
    public void The_predicted_path_follows_the_real_puck_off_the_rails_as_it_slows(float x, float y, float vx, float vy, int bounces, int frames)
    {
        // A lineup of two people leaves both mallets idle. The closing check that nothing touched
        // the puck guards this, as a knock would bend the real path and not the forecast.
        using var table = new ComputerTable(MatchLineup.TwoPlayers, seed: 1);
        table.SwitchGoalsOff();
        table.SetPiece(new Vector2(x, y), new Vector2(vx, vy));
        var path = new PuckPath(TableModel.From(MatchTuning.Default));
        path.Predict(table.Puck.Position, table.Puck.Velocity, horizon: 3f);

        Assert.True(path.Bounces >= bounces, $"{path.Bounces} bounces predicted");
        for (int frame = 1; frame <= frames; frame++)
        {
            table.Step();
            // Forecast time is in seconds from the start, so frame 90 is read at 1.5 s, well
            // inside the horizon of 3.
            var predicted = path.PositionAt(frame / 60f);
            Assert.True(Vector2.Distance(predicted, table.Puck.Position) < 0.3f, $"after {frame} frames: predicted {predicted}, the puck at {table.Puck.Position}");
        }
        Assert.Null(table.LastTouch);
    }

    [Fact]
    public void A_shot_at_the_mouth_is_seen_going_in_and_one_at_a_rail_is_not()
    {
        var path = new PuckPath(TableModel.From(MatchTuning.Default));

        path.Predict(new Vector2(-2f, 1f), new Vector2(15f, -1f), 3f);
        Assert.Equal(PathEnd.OwnGoal, path.End);
        Assert.InRange(path.GoalY, 0.1f, 0.6f);

        // The same path object is used again, so each call to Predict must replace the former end
        // and bounces.
        path.Predict(new Vector2(-2f, 1f), new Vector2(-15f, 0.5f), 3f);
        Assert.Equal(PathEnd.OpponentGoal, path.End);

        path.Predict(new Vector2(-2f, 1f), new Vector2(15f, 3f), 3f);
        Assert.Equal(PathEnd.None, path.End);
        Assert.True(path.Bounces >= 1);
    }
}
