/*
 * Checks on the joiner's screen the effects of things that happen on the host's table. A hard rail
 * hit is staged by moving the host's puck, then the match is played until a goal, and lit objects
 * are found in the joiner's scenes by name prefix. The theory runs with the joiner's reduce motion
 * off and on: shake and flash must follow it, while sparks and trail are expected either way.
 */
using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Rendering;
using Malletra.Match;
using Malletra.Match.Effects;
using Malletra.Match.Managers;

namespace Malletra.Tests.Network;

public class OnlineEffectsTests
{
    private static HitEffects Effects(OnlineGame side) => side.Host.Scenes.FindComponent<HitEffects>()!;

    /// <summary>
    /// Counts only objects active in the hierarchy, so sparks and trail pieces that exist but are
    /// switched off are left out.
    /// </summary>
    private static List<ShapeRenderer> Lit(OnlineGame side, string prefix) =>
        [.. side.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.ActiveInHierarchy).Select(o => o.GetComponent<ShapeRenderer>()!)];

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_joiner_shows_the_hosts_sparks_trail_shake_and_goal_burst_and_its_own_reduce_motion_holds(float reduce, bool moves)
    {
        using var pair = new OnlinePair();
        // Set on the joiner alone and before the match starts; the host keeps its own setting.
        pair.JoinerSide.Host.Settings.SetFloat(PlaySettings.ReduceMotionKey, reduce);
        pair.Start(new MatchSettings(MatchMode.HighScore, 1));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        Assert.True(pair.RunUntil(() => pair.HostSide.Host.Scenes.FindComponent<Malletra.Movement.InputMovementController>() is { CanMove: true }, 10));
        var joiner = Effects(pair.JoinerSide);

        // The hardest kind of hit, into the top rail on the host's table.
        var puck = pair.HostSide.Host.Scenes.FindComponent<Puck>()!._rigidbody2D;
        puck.Position = new Vector2(2f, TableGeometry.HalfWidth - 1.2f);
        puck.Velocity = new Vector2(0f, 29f);
        bool trailed = false;
        // The trail may show before the first spark does, so it is noted on each poll and not only
        // at the end.
        Assert.True(pair.RunUntil(() => { trailed |= Lit(pair.JoinerSide, "Trail ").Count > 0; return joiner.LiveSparks > 0; }, 1));
        Assert.Equal(moves, joiner.IsShaking);
        Assert.All(Lit(pair.JoinerSide, "Spark "), s => Assert.Equal(Palette.RailEdge.R, s.Color.R, 0.001f));
        // The drawn puck runs a little behind the host's: its trail shows as it comes back off the rail.
        pair.RunUntil(() => trailed |= Lit(pair.JoinerSide, "Trail ").Count > 0, 0.3);
        Assert.True(trailed, "The joiner's fast puck left no trail.");

        var score = pair.HostSide.Host.Scenes.FindComponent<ScoreManager>()!;
        Assert.True(pair.RunUntil(() => score.Score.LeftPlayer + score.Score.RightPlayer > 0, 90));
        pair.Step();
        var scorer = score.Score.LeftPlayer > 0 ? Player.LeftPlayer : Player.RightPlayer;
        // A goal by the left player is scored at the right end, so its mouth lies at plus half the
        // table's length.
        float mouth = (scorer == Player.LeftPlayer ? 1f : -1f) * TableGeometry.HalfLength;
        var colour = scorer == Player.LeftPlayer ? Palette.PlayerOne : Palette.PlayerTwo;
        // Colour and distance together keep sparks of other hits out of the count.
        var burst = Lit(pair.JoinerSide, "Spark ").Where(s => s.Color.R == colour.R && MathF.Abs(s.Transform.Position.X - mouth) < 1.5f).ToList();
        Assert.True(burst.Count >= 10, $"{burst.Count} sparks burst at the joiner's {scorer} goal mouth.");
        Assert.Equal(moves, joiner.IsFlashing);
        // The host didn't ask for reduced motion, so it flashes in both runs.
        Assert.True(Effects(pair.HostSide).IsFlashing);
    }
}
