/*
 * Holds the computer opponent to its limits of speed and space, first in its decisions and then in
 * play. The early tests drive a ComputerBrain with no scene: they show it pucks and scores and
 * read its target, skill and profile. The last test seats two computers at a ComputerTable and
 * measures how far the mallets really move each frame, physics included. Seeds are fixed, so a
 * failure comes back at the same frame.
 */
using System.Numerics;
using Malletra.Computer;
using Malletra.Match;
using Malletra.Movement;
using static Malletra.Match.TableGeometry;

namespace Malletra.Tests.Computer;

/// <summary>The computer never moves faster than a mouse player may, and never leaves its half.</summary>
public class ComputerLimitsTests
{
    private static readonly TableModel Table = TableModel.From(MatchTuning.Default);

    [Theory]
    [InlineData(ComputerLevel.Easy)]
    [InlineData(ComputerLevel.Hard)]
    [InlineData(ComputerLevel.Adaptive)]
    public void Whatever_it_sees_its_hand_stays_within_a_frames_reach_and_on_its_half(ComputerLevel level)
    {
        // The brain's seed and the test's own are separate, so the pucks shown stay the same for
        // each level.
        var brain = new ComputerBrain(Table, level, seed: 3);
        var random = new Random(4);
        var mallet = Table.Home;
        double time = 0;
        float cap = Table.MalletMaximumSpeed;
        for (int frame = 0; frame < 20_000; frame++)
        {
            // Frame times of 60, 144 and 30 frames a second are mixed at random, because the reach
            // allowed is speed times this frame's time and not a fixed length.
            float dt = random.Next(3) switch { 0 => 1f / 60f, 1 => 1f / 144f, _ => 1f / 30f };
            time += dt;
            // A puck anywhere, sometimes jumping about as no puck could, to find the corners of the decision.
            var puck = frame % 500 < 250
                ? new Vector2(MathF.Sin((float)time * 1.3f) * 7f, MathF.Cos((float)time * 2.1f) * 3.6f)
                : new Vector2(random.NextSingle() * 15f - 7.5f, random.NextSingle() * 7.6f - 3.8f);
            brain.Sight.See(time, puck);
            // The score jumps to random values from 0 to 7 each, at frame 0 and then every 997
            // frames, so the adaptive level runs through its range of skill under the same limits.
            if (frame % 997 == 0)
            {
                brain.ScoreChanged(random.Next(8), random.Next(8));
            }
            var target = brain.Decide(time, dt, mallet, new Vector2(-6.2f, random.NextSingle() * 2f - 1f));

            // The margin of 1e-4 only absorbs float rounding. At 1/60 s the step may be a sixtieth
            // of the maximum speed.
            Assert.True(Vector2.Distance(target, mallet) <= cap * dt + 1e-4f, $"frame {frame}: a step of {Vector2.Distance(target, mallet)} in {dt} s");
            // The mallet's edge is what counts: its centre must stay a full radius to the right of
            // the centre barrier.
            Assert.True(target.X - MalletRadius >= CentreBarrierHalfWidth, $"frame {frame}: target {target} over the centre line");
            Assert.True(MathF.Abs(target.Y) <= HalfWidth - MalletRadius && target.X <= HalfLength - MalletRadius, $"frame {frame}: target {target} off the ice");
            // The target becomes the next position, as if the hand arrived in full, so each step
            // is measured from the last one and errors could add up to a drift over the line.
            mallet = target;
        }
    }

    /// <summary>
    /// The rows fit a quarter of skill for each goal of difference from 0.75 at a level score:
    /// three ahead gives 0.75 - 3 × 0.25 = 0. Six ahead would give -0.75, but the lower bound holds
    /// it at -0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.75f)]
    [InlineData(0, 1, 1f)]
    // Far behind, it plays as HARD and no better.
    [InlineData(0, 6, 1f)]
    [InlineData(3, 0, 0f)]
    // Far ahead, it drops a little below EASY and stops there.
    [InlineData(6, 0, -0.3f)]
    public void Adaptive_plays_better_behind_and_worse_ahead_between_its_bounds(int own, int opponent, float skill)
    {
        var brain = new ComputerBrain(Table, ComputerLevel.Adaptive, seed: 1);
        brain.ScoreChanged(own, opponent);

        Assert.Equal(skill, brain.Skill, 3);
        // The skill number alone moves nothing, so the profile the brain plays by must have
        // followed it too.
        Assert.Equal(ComputerSkill.At(skill, Table.MalletMaximumSpeed), brain.Profile);
    }

    [Theory]
    [InlineData(ComputerLevel.Easy)]
    [InlineData(ComputerLevel.Hard)]
    public void A_fixed_level_keeps_its_skill_whatever_the_score(ComputerLevel level)
    {
        var brain = new ComputerBrain(Table, level, seed: 1);
        float before = brain.Skill;
        brain.ScoreChanged(0, 5);

        Assert.Equal(before, brain.Skill);
    }

    [Fact]
    public void In_a_match_between_two_computers_neither_mallet_outruns_a_mouse_or_crosses_the_centre()
    {
        var lineup = new MatchLineup(ComputerLevel.Hard, ComputerLevel.Adaptive);
        using var table = new ComputerTable(lineup, seed: 8);
        table.StartMatch(new MatchSettings(MatchMode.Endless) { Lineup = lineup });
        // The farthest a mallet may travel in one fixed physics step at the mouse's top speed.
        float step = MatchTuning.Default.MalletMaximumSpeed / table.Host.Time.FixedStepRate;
        var left = ComputerTable.Position(table.LeftMallet);
        var right = ComputerTable.Position(table.RightMallet);
        var leftMovement = table.LeftMallet.GetComponent<InputMovementController>()!;
        int played = 0;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            table.Step();
            var nextLeft = ComputerTable.Position(table.LeftMallet);
            var nextRight = ComputerTable.Position(table.RightMallet);
            // Between goals the mallets glide home on their own, like anyone's: only play is the computer's.
            if (leftMovement.CanMove)
            {
                played++;
                // Two fixed steps a frame; a little slack for a knock from the puck.
                Assert.True(Vector2.Distance(left, nextLeft) <= 2 * step * 1.05f, $"frame {frame}: left moved {Vector2.Distance(left, nextLeft)}");
                Assert.True(Vector2.Distance(right, nextRight) <= 2 * step * 1.05f, $"frame {frame}: right moved {Vector2.Distance(right, nextRight)}");
            }
            // Checked outside play as well, since gliding home must not cross the centre either.
            // The 0.01 is slack for the physics.
            Assert.True(nextLeft.X + MalletRadius <= 0.01f, $"frame {frame}: left mallet at {nextLeft}");
            Assert.True(nextRight.X - MalletRadius >= -0.01f, $"frame {frame}: right mallet at {nextRight}");
            left = nextLeft;
            right = nextRight;
        }
        // The speed checks are skipped between goals, so without at least 1800 frames of play they
        // would have proved little.
        Assert.True(played > 60 * 30, $"only {played} frames of play");
        // A score still at nought each would mean that the two had hardly played, however well
        // they kept the limits.
        Assert.NotEqual("0 0", Malletra.Tests.Match.MatchFixture.ScoreOn(table.Scene));
    }
}
