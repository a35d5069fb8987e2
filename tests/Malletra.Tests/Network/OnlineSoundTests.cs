/*
 * Runs two linked games for about twenty-five seconds of play and compares how often each side
 * started its sounds. The counts are read straight from the audio sources, found by name on each
 * side, so a sound the joiner misses or repeats shows up as a gap between the two.
 */
using Malletra.Engine.Audio;
using Malletra.Match;

namespace Malletra.Tests.Network;

public class OnlineSoundTests
{
    [Fact]
    public void The_joiner_hears_the_countdown_the_goals_and_the_hits_as_the_host_does()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 7));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(25);

        int Plays(OnlineGame side, string name) => side.Find(name).GetComponent<AudioSource>()!.PlayCount;
        int Knocks(OnlineGame side) => Enumerable.Range(1, 3).Sum(i => side.Find($"Hit Voice {i}").GetComponent<AudioSource>()!.OneShotCount);
        foreach (string sound in new[] { "Count Beep", "Go Beep", "Goal Horn" })
        {
            // The joiner's lags the host's by a moment: a beep or horn of the last frames may be on its way.
            Assert.InRange(Plays(pair.JoinerSide, sound), Plays(pair.HostSide, sound) - 1, Plays(pair.HostSide, sound));
        }
        // Without this floor, two silent sides would agree at zero and pass the loop above.
        Assert.True(Plays(pair.HostSide, "Count Beep") >= 2 && Plays(pair.HostSide, "Go Beep") >= 1);
        int host = Knocks(pair.HostSide), joiner = Knocks(pair.JoinerSide);
        Assert.True(host > 20, $"only {host} knocks on the host");
        // With 50 knocks on the host, the joiner may have from 40 to 60.
        Assert.InRange(joiner, 0.8 * host, 1.2 * host);
    }
}
