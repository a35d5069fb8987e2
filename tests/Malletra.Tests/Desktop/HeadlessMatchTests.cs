/*
 * Plays whole matches without a window, from a parsed command line to the one line of text that
 * reports the result. Both tests go through Play, which builds a new host each time, so two runs
 * share only their seed and arguments.
 */
using Malletra.Desktop;
using Malletra.Engine.Hosting;
using Malletra.Match;
using Malletra.Scenes;

namespace Malletra.Tests.Desktop;

public class HeadlessMatchTests
{
    [Fact]
    public void A_seeded_match_between_two_computers_plays_out_the_same_every_time_and_ends_on_the_popups_line()
    {
        var first = Play(seed: 5, "--left computer:medium --opponent medium --match first-to:2");
        var again = Play(seed: 5, "--left computer:medium --opponent medium --match first-to:2");

        // The winner has exactly 2 and the loser 0 or 1, in either order.
        Assert.Matches(@"^Player [12] wins! \((2 x [01]|[01] x 2)\)$", first);
        Assert.Equal(first, again);
    }

    [Fact]
    public void An_endless_match_stops_when_its_frames_run_out_and_tells_the_score_so_far()
    {
        var line = Play(seed: 1, "--opponent hard --match endless --frames 900");

        Assert.Matches(@"^Stopped after 900 frames \(\d+ x \d+\)$", line);
    }

    private static string Play(int seed, string args)
    {
        var options = CommandLine.Parse([.. args.Split(' '), "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error);
        Assert.Null(error);
        using var host = new GameHost(new HostOptions { RandomSeed = options!.Seed });
        GameScenes.DefineAll(host.Scenes);
        host.Boot(PersistentScene.ScenePath);
        QuickStart.Arm(host, options.Match!.Value);
        // Without --frames the match gets at most 60 * 60 * 20 = 72,000 frames.
        return HeadlessMatch.Play(host, options.Frames ?? 60 * 60 * 20);
    }
}
