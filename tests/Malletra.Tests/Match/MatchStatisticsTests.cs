/*
 * Tests how shots on goal, saves and the fastest shot are worked out from touches, goals and
 * face-offs. Most cases are short text scripts, which Play turns step by step into calls on a
 * MatchStatistics. Two further tests use the real scene: one steers the puck through a save and a
 * goal and reads the end popup, the other lets computers play whole matches and checks that the
 * counts fit the score.
 */
using System.Numerics;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Statistics;

namespace Malletra.Tests.Match;

public class MatchStatisticsTests
{
    /// <summary>
    /// The goal line is at x = 8 on the right and mirrored on the left; the mouth reaches 1.5 to
    /// either side of the middle. A puck at (6,0) moving (12,12) would cross the line at y = 2,
    /// wide, while one at (6,1) moving (8,0) would cross at y = 1, on goal.
    /// </summary>
    private const float Line = 8f;
    private const float Mouth = 1.5f;

    // A script is a row of steps: "L" or "R" is that mallet touching the puck; after it, "@x,y>vx,vy"
    // gives the puck's position and motion just before the touch, "=vx,vy" its motion just after
    // (at rest and moving right by default). "GL" / "GR" is a goal for the left / right player,
    // "F" a face-off that places the puck by hand.
    [Theory]
    [InlineData("straight shot scores", "L=20,0 GL", 1, 0, 0, 0, 20f, "L")]
    [InlineData("shot saved", "L=12,0 R@6,0>12,0", 1, 0, 0, 1, 12f, "L")]
    [InlineData("save then counter scores", "L=12,0 R@6,0>12,0=-15,0 GR", 1, 1, 0, 1, 15f, "R")]
    [InlineData("bank shot saved off the rail", "L=10,5 R@6,-1>10,-0.5", 1, 0, 0, 1, 11.18034f, "L")]
    [InlineData("wide shot touched is no save", "L=12,0 R@6,0>12,12", 0, 0, 0, 0, 0f, "")]
    [InlineData("puck going away is no save", "L=12,0 R@6,0>-3,0", 0, 0, 0, 0, 0f, "")]
    [InlineData("own dribble is no save", "R R@6,0>5,0", 0, 0, 0, 0, 0f, "")]
    [InlineData("own goal is nobody's shot", "R=5,0 GL", 0, 0, 0, 0, 0f, "")]
    [InlineData("a saved shot that still goes in is a goal, no save", "L=12,0 R@6,0.5>12,3=8,2 GL", 1, 0, 0, 0, 12f, "L")]
    [InlineData("a wide shot deflected in is the shooter's", "L=12,0 R@6,0>12,12=5,-1 GL", 1, 0, 0, 0, 12f, "L")]
    [InlineData("an own goal after a dribble is nobody's", "L=12,0 R@6,0>12,12=5,-1 R@7,1>5,-1 GL", 0, 0, 0, 0, 0f, "")]
    [InlineData("goal off a face-off nobody struck", "F GL", 0, 0, 0, 0, 0f, "")]
    [InlineData("strike before a face-off is over", "L=12,0 F GL", 0, 0, 0, 0, 0f, "")]
    [InlineData("a save the defender then knocks in is no save", "L=12,0 R@6,0>12,0=3,0 R@7,0>3,0 GL", 1, 0, 0, 0, 12f, "L")]
    [InlineData("a save stands once the shooter has the puck again", "L=12,0 R@6,0>12,0=-6,6 L@-2,0>-6,6=9,3 R@6,3>9,3=2,0 GL", 2, 0, 0, 1, 12f, "L")]
    [InlineData("one strike saved twice counts once", "L=12,0 R@6,0>12,0 R@6,0>12,0", 1, 0, 0, 1, 12f, "L")]
    [InlineData("fastest of several", "L=9,0 GL R=-14,0 L@-6,0.5>-14,0=8,0 R@6,1>8,0", 2, 1, 1, 1, 14f, "R")]
    public void Shots_saves_and_the_fastest_shot_are_counted_from_the_touches_and_goals(string name, string script, int leftShots, int rightShots, int leftSaves, int rightSaves, float fastest, string fastestBy)
    {
        var statistics = new MatchStatistics(Line, Mouth);
        foreach (string step in script.Split(' '))
        {
            // Steps are played in order because a later one can change what an earlier one
            // counted. In "L=12,0 R@6,0>12,0=3,0 R@7,0>3,0 GL" the right player's first touch
            // looks like a save, but the goal that follows takes it back and leaves the left
            // player's one shot.
            Play(statistics, step);
        }
        // Compared by value inside Assert.True so that a failure can name the script's case.
        Assert.True(new PlayerStatistics(leftShots, leftSaves) == statistics.Left, $"{name}: player 1 has {statistics.Left}");
        Assert.True(new PlayerStatistics(rightShots, rightSaves) == statistics.Right, $"{name}: player 2 has {statistics.Right}");
        // The tolerance is for speeds that are not whole: a strike of (10,5) has the length √125,
        // about 11.18034.
        Assert.Equal(fastest, statistics.FastestShot, 0.001f);
        Assert.Equal(fastestBy switch { "L" => Player.LeftPlayer, "R" => Player.RightPlayer, _ => (Player?)null }, statistics.FastestShooter);
    }

    [Fact]
    public void The_report_gives_player_1_first_and_the_fastest_shot_in_km_per_hour()
    {
        var statistics = new MatchStatistics(Line, Mouth);
        Play(statistics, "L=20,0");
        Play(statistics, "GL");
        // This strike leaves to the right, away from the goal player 2 attacks. It still becomes a
        // shot, because the puck then meets player 1's mallet at (-6,0) moving (-10,0), on course
        // for the goal, which is also player 1's save.
        Play(statistics, "R=10,0");
        Play(statistics, "L@-6,0>-10,0");
        // With a scale of 1 the faster strike, 20 units a second, reads as 20 × 3.6 = 72 km/h.
        Assert.Equal("SHOTS ON GOAL   1 - 1\nSAVES   1 - 0\nFASTEST SHOT   72 KM/H, PLAYER 1", statistics.Describe(1f));
        Assert.Equal("SHOTS ON GOAL   0 - 0\nSAVES   0 - 0\nFASTEST SHOT   NONE", new MatchStatistics(Line, Mouth).Describe(1f));
    }

    [Fact]
    public void A_scripted_match_in_the_real_scene_counts_a_save_and_a_goal_on_the_end_popup()
    {
        using var match = new MatchFixture();
        // The first goal ends the match, which brings up the popup that the test reads.
        match.Start(new MatchSettings(MatchMode.HighScore, 1));
        match.Run(6.5);

        // The puck comes off player 1's mallet straight at player 2's, resting on its spot: a save.
        match.PuckBody.Position = new Vector2(-3f, 0f);
        // Sent left into player 1's mallet, so that the bounce off it is the strike player 2 then
        // saves.
        match.PuckBody.Velocity = new Vector2(-12f, 0f);
        match.Run(0.5);
        Assert.True(match.PuckBody.Velocity.X > 0f, "The puck never came off player 1's mallet.");
        // Player 1 steps aside: the save's rebound goes in.
        match.Component<Engine.Physics.Rigidbody2D>(match.LeftMallet).Position = new Vector2(-6.2f, 3.5f);
        // Time for the rebound to cross the table, go in and end the match. The goal is player
        // 2's, so the one rebound gives that player both the save and a shot.
        match.Run(6.0);

        Assert.Equal("0 1", match.ScoreShown);
        Assert.True(match.Popup.GameObject.ActiveSelf);
        var statistics = match.Scene.FindObject("Statistics")!.GetComponent<Engine.UI.Text>()!.Value;
        // The speed comes out of the physics, so the comparison stops just before it.
        Assert.StartsWith("SHOTS ON GOAL   1 - 1\nSAVES   0 - 1\nFASTEST SHOT   ", statistics);
        Assert.Equal("Player 2 wins!\n(0 x 1)", match.PopupText.Value);
    }

    private static void Play(MatchStatistics statistics, string step)
    {
        // Whole-word steps have to be dealt with first: below, any first letter but L is taken for
        // the right player, so "GL" would become a touch by R.
        switch (step)
        {
            case "GL":
                statistics.Goal(Player.LeftPlayer);
                return;
            case "GR":
                statistics.Goal(Player.RightPlayer);
                return;
            case "F":
                statistics.Regroup();
                return;
        }
        var player = step[0] == 'L' ? Player.LeftPlayer : Player.RightPlayer;
        Vector2 position = Vector2.Zero, before = Vector2.Zero, after = new(1f, 0f);
        string rest = step[1..];
        int equals = rest.IndexOf('=');
        if (equals >= 0)
        {
            after = Pair(rest[(equals + 1)..]);
            rest = rest[..equals];
        }
        if (rest.StartsWith('@'))
        {
            var parts = rest[1..].Split('>');
            position = Pair(parts[0]);
            before = Pair(parts[1]);
        }
        statistics.Touch(player, position, before, after);
    }

    private static Vector2 Pair(string text)
    {
        var parts = text.Split(',');
        // The invariant culture reads "0.5" alike on every machine, including those whose decimal
        // sign is a comma.
        return new Vector2(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_whole_matches_between_computers_every_goal_from_a_shot_and_every_save_is_one_of_the_shooters_shots(int seed)
    {
        // Odd and even seeds swap the sides, so the stronger computer plays both left and right.
        var lineup = seed % 2 == 0 ? new MatchLineup(ComputerLevel.Hard, ComputerLevel.Medium) : new MatchLineup(ComputerLevel.Medium, ComputerLevel.Hard);
        using var table = new ComputerTable(lineup, seed);
        table.StartMatch(new MatchSettings(MatchMode.HighScore, 5) { Lineup = lineup });
        Assert.True(table.Headless.RunUntil(() => table.IsOver, 60 * 20, ComputerTable.Frame));

        var statistics = table.Scene.FindComponent<StatisticsRecorder>()!.Statistics;
        var score = table.Scene.FindComponent<ScoreManager>()!.Score;
        foreach (var (shooter, goals) in new[] { (Player.LeftPlayer, score.LeftPlayer), (Player.RightPlayer, score.RightPlayer) })
        {
            var own = statistics.Of(shooter);
            var other = statistics.Of(shooter == Player.LeftPlayer ? Player.RightPlayer : Player.LeftPlayer);
            // Held as a signed number, so that too many goals without a shot would show up as a
            // negative count in the last assertion.
            long fromShots = goals - statistics.GoalsWithoutShot(shooter);
            // A shot can end as a goal or as a save but not as both. Five goals, one of them
            // without a shot, and three saves against need at least 4 + 3 = 7 shots.
            Assert.True(fromShots + other.Saves <= own.ShotsOnGoal, $"seed {seed}, {shooter}: {goals} goals ({fromShots} from shots) and {other.Saves} saves against, from {own.ShotsOnGoal} shots");
            Assert.True(other.Saves >= 0 && fromShots >= 0);
        }
    }
}
