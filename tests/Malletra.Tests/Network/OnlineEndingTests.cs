using Malletra.Match;
using Malletra.Network;

namespace Malletra.Tests.Network;

/// <summary>How an online match ends for the other side: its result however bad the line, and a goodbye whichever way this side quits.</summary>
public class OnlineEndingTests
{
    [Fact]
    public void A_headless_host_leaves_only_once_the_joiner_has_the_result_even_after_an_outage_at_the_end()
    {
        using var pair = new OnlinePair(relay: new LossyRelay.Settings(0.15, 0.0));
        pair.Start(new MatchSettings(MatchMode.HighScore, 1));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        bool outage = false;
        string? joinerSaw = null;

        var (line, code) = Malletra.Desktop.HeadlessMatch.PlayOnline(pair.HostSide.Host, maxFrames: 60 * 120, () =>
        {
            pair.Step();
            if (!outage && pair.HostSide.Result is not null)
            {
                // The line goes out just as the end is sent: the popup's message is lost the first time.
                pair.Relay!.Outage(2.0);
                outage = true;
            }
            joinerSaw ??= pair.JoinerSide.Result;
            return OnlinePair.Frame;
        });
        for (int i = 0; i < 60 * 6 && joinerSaw is null; i++)
        {
            pair.JoinerSide.Headless.Step(OnlinePair.Frame);
            pair.Relay!.Pump(OnlinePair.Frame);
            joinerSaw ??= pair.JoinerSide.Result;
        }

        Assert.True(outage);
        Assert.Equal(0, code);
        Assert.Equal(line, joinerSaw);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_the_game_mid_match_tells_the_other_side_who_left(bool hostQuits)
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 7));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(2);
        var (quitter, other) = hostQuits ? (pair.HostSide, pair.JoinerSide) : (pair.JoinerSide, pair.HostSide);

        // What the window's close button, Escape on the menu and a signal all come to: the loop ends and the host lets go.
        quitter.Host.Dispose();

        Assert.True(other.Headless.RunUntil(() => other.Session.Status == NetStatus.Ended, 1));
        Assert.Equal("The other player left the match.", other.Session.Notice);
    }
}
