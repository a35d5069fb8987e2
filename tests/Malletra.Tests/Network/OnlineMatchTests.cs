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
        using var pair = new OnlinePair(relay: oneWaySeconds > 0 || loss > 0 ? new LossyRelay.Settings(oneWaySeconds, loss) : null);
        pair.Start(new MatchSettings(MatchMode.HighScore, 3));

        Assert.True(pair.RunUntil(() => pair.HostSide.Result is not null && pair.JoinerSide.Result is not null, 400), $"host: {pair.HostSide.Result}, joiner: {pair.JoinerSide.Result}\n" + string.Join("\n", pair.HostSide.Host.Log.Lines.TakeLast(15)) + "\n---\n" + string.Join("\n", pair.JoinerSide.Host.Log.Lines.TakeLast(15)));

        Assert.Matches(@"^Player [12] wins! \((3 x [012]|[012] x 3)\)$", pair.HostSide.Result);
        Assert.Equal(pair.HostSide.Result, pair.JoinerSide.Result);
        Assert.Equal(0, pair.HostSide.Session.Malformed + pair.JoinerSide.Session.Malformed);
        Assert.Equal(0, pair.HostSide.Host.Log.ErrorCount + pair.JoinerSide.Host.Log.ErrorCount);
    }
}
