/*
 * Plays whole matches between two computer players over an OnlinePair and checks that the joiner
 * ends up showing what the host shows. Each test starts a match, steps both ends until both have
 * an end popup, and compares the text read from those popups. The limits given to RunUntil are
 * simulated seconds, and waiting for both results matters because one end can show its popup
 * before the other.
 */
using Malletra.Match;
using Malletra.Network;

namespace Malletra.Tests.Network;

public class OnlineMatchTests
{
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.05)]
    public void A_first_to_3_match_of_two_computers_ends_with_the_same_result_on_both(double oneWaySeconds, double loss)
    {
        // With 0 and 0 no relay is made and the joiner connects directly; 0.05 and 0.05 puts 50 ms
        // each way and 5 percent loss on the line.
        using var pair = new OnlinePair(relay: oneWaySeconds > 0 || loss > 0 ? new LossyRelay.Settings(oneWaySeconds, loss) : null);
        pair.Start(new MatchSettings(MatchMode.HighScore, 3));

        // The message is built even when the check passes, so both results and log tails are read
        // on every run.
        Assert.True(pair.RunUntil(() => pair.HostSide.Result is not null && pair.JoinerSide.Result is not null, 400), $"host: {pair.HostSide.Result}, joiner: {pair.JoinerSide.Result}\n" + string.Join("\n", pair.HostSide.Host.Log.Lines.TakeLast(15)) + "\n---\n" + string.Join("\n", pair.JoinerSide.Host.Log.Lines.TakeLast(15)));

        // One side must have exactly 3 and the other 0 to 2, as in "Player 1 wins! (3 x 1)".
        Assert.Matches(@"^Player [12] wins! \((3 x [012]|[012] x 3)\)$", pair.HostSide.Result);
        Assert.Equal(pair.HostSide.Result, pair.JoinerSide.Result);
        Assert.Equal(0, pair.HostSide.Session.Malformed + pair.JoinerSide.Session.Malformed);
        Assert.Equal(0, pair.HostSide.Host.Log.ErrorCount + pair.JoinerSide.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_on_either_side_plays_the_match_again_on_both(bool joinerRestarts)
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 1));
        Assert.True(pair.RunUntil(() => pair.HostSide.Result is not null && pair.JoinerSide.Result is not null, 200));
        // Kept to compare by reference later: a restart must bring a new manager, not reuse this
        // one.
        var firstHostScene = pair.HostSide.Host.Scenes.FindComponent<Malletra.Match.Managers.MatchManager>();

        var side = joinerRestarts ? pair.JoinerSide : pair.HostSide;
        side.Host.Invoke(() => side.Host.Scenes.FindComponent<Malletra.Match.Managers.MatchManager>()!.HandleRestartChoice());

        // Both old popups must go first, or the later wait for two results would be met at once by
        // the finished match.
        Assert.True(pair.RunUntil(() => pair.HostSide.Result is null && pair.JoinerSide.Result is null, 3));
        // The first match wrote one such line, so two means that the host has started exactly one
        // more.
        Assert.True(pair.RunUntil(() => pair.HostSide.Host.Log.Lines.Count(l => l.StartsWith("Starting match on", StringComparison.Ordinal)) == 2, 10));
        Assert.NotSame(firstHostScene, pair.HostSide.Host.Scenes.FindComponent<Malletra.Match.Managers.MatchManager>());
        Assert.True(pair.RunUntil(() => pair.HostSide.Result is not null && pair.JoinerSide.Result is not null, 200));
        Assert.Equal(pair.HostSide.Result, pair.JoinerSide.Result);
        Assert.True(pair.BothPlaying);
    }

    [Fact]
    public void The_joiners_end_popup_tells_the_same_statistics_as_the_hosts()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 2));

        Assert.True(pair.RunUntil(() => pair.HostSide.Result is not null && pair.JoinerSide.Result is not null, 300));

        // Play decides the numbers, so only their form is checked here; the equality below then
        // holds the joiner to the same text.
        Assert.Matches(@"^SHOTS ON GOAL   \d+ - \d+\nSAVES   \d+ - \d+\nFASTEST SHOT   (NONE|\d+ KM/H, PLAYER [12])$", pair.HostSide.Statistics);
        Assert.Equal(pair.HostSide.Statistics, pair.JoinerSide.Statistics);
    }
}
