/*
 * Checks that the events a match raises agree with what its players see and hear, and that raising
 * them costs no memory. One test plays a seeded match between two computers and compares the goal
 * and end events with the scoreboard, the popup and the returned line. Two tests run an online
 * host and joiner side by side, swap the host's sounds for new ones, and watch what reaches the
 * joiner. The last raises events directly on a running table, through a shared helper, and
 * measures the bytes allocated.
 */
using System.Numerics;
using Malletra.Desktop;
using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Network;
using Malletra.Scenes;
using Malletra.Tests.Network;
using Malletra.UI.Popups;

namespace Malletra.Tests.Match;

public class MatchEventsTests
{
    [Fact]
    public void A_headless_match_tells_each_goal_with_the_score_shown_and_ends_on_the_popups_result()
    {
        var options = CommandLine.Parse(["--headless", "--seed", "7", "--left", "computer:hard", "--opponent", "easy", "--match", "first-to:2"], out var error);
        Assert.Null(error);
        using var host = new GameHost(new HostOptions { RandomSeed = options!.Seed });
        GameScenes.DefineAll(host.Scenes);
        host.Boot(PersistentScene.ScenePath);
        QuickStart.Arm(host, options.Match!.Value);
        var goals = new List<(Player Scorer, string Told, string Shown)>();
        var ends = new List<(EndEvent End, string? Popup)>();
        MatchEvents? heard = null;
        string line = HeadlessMatch.Play(host, 60 * 60 * 20, _ =>
        {
            // The match manager can be found only once its scene is there, so each callback looks
            // again until it appears. The null check keeps the subscription to one: a second would
            // record each goal twice.
            if (heard is null && host.Scenes.FindComponent<MatchManager>() is { } manager)
            {
                heard = manager.Events;
                // The scoreboard is read while the event is being raised, so the later comparison
                // also requires the new score to be on display by the time this listener hears of
                // the goal.
                heard.OnGoal += g => goals.Add((g.Scorer, $"{g.Score.LeftPlayer} {g.Score.RightPlayer}", MatchFixture.ScoreOn(manager.Scene)));
                heard.OnEnd += e => ends.Add((e, host.Scenes.FindComponent<ChoicePopup>()?._text.Value));
            }
        });

        var (end, popup) = Assert.Single(ends);
        // The popup breaks its verdict over two lines and the event's line does not: "Player 2
        // wins!\n(0 x 1)" has to match "Player 2 wins! (0 x 1)".
        Assert.Equal(popup?.Replace('\n', ' '), end.Line);
        Assert.Equal(line, end.Line);
        Assert.All(goals, g => Assert.Equal(g.Told, g.Shown));
        Assert.Equal(2u, Math.Max(end.Left, end.Right));
        // A match to 2 that ends 2-1 must have told three goals, two of them the left player's,
        // the last with the score "2 1".
        Assert.Equal((int)(end.Left + end.Right), goals.Count);
        Assert.Equal((int)end.Left, goals.Count(g => g.Scorer == Player.LeftPlayer));
        Assert.Equal($"{end.Left} {end.Right}", goals[^1].Told);
        Assert.Equal(end.Left > end.Right ? MatchResult.LeftPlayerWin : MatchResult.RightPlayerWin, end.Result);
    }

    [Fact]
    public void The_joiner_hears_the_goal_and_the_buzzer_the_host_tells_whatever_sources_the_host_plays_them_on()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 2));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        var audio = pair.HostSide.Host.Scenes.FindComponent<AudioManager>()!;
        // New takes of the horn and the buzzer, on sources of their own: the joiner must hear them all the same.
        audio._goalHorn = audio.GameObject.AddComponent(new AudioSource { Clip = audio._goalHorn.Clip, Group = audio._goalHorn.Group });
        audio._buzz = audio.GameObject.AddComponent(new AudioSource { Clip = audio._buzz.Clip, Group = audio._buzz.Group });
        var joinerHorn = pair.JoinerSide.Find("Goal Horn").GetComponent<AudioSource>()!;
        var joinerBuzz = pair.JoinerSide.Find("Buzz").GetComponent<AudioSource>()!;
        // The joiner keeps its old sources, which may have sounded already, so their counts need a
        // baseline. The host's replacements are new and count from zero, so they are compared as
        // they stand.
        int hornsBefore = joinerHorn.PlayCount, buzzesBefore = joinerBuzz.PlayCount;

        // A goal, then the face-off after it with its buzz.
        Assert.True(pair.RunUntil(() => audio._goalHorn.PlayCount >= 1 && audio._buzz.PlayCount >= 1, 180));
        // The host's last sound still has to reach the joiner, so the pair runs a little longer
        // before the counts are compared.
        pair.Run(0.5);

        Assert.Equal(audio._goalHorn.PlayCount, joinerHorn.PlayCount - hornsBefore);
        Assert.Equal(audio._buzz.PlayCount, joinerBuzz.PlayCount - buzzesBefore);
    }

    [Fact]
    public void The_snapshots_say_a_knock_was_hard_whatever_takes_the_host_plays_it_with()
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 7));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        var puck = pair.HostSide.Host.Scenes.FindComponent<Puck>()!;
        // New takes of the hard knock: the same sound, other clips.
        puck._hardHitClips = [.. puck._hardHitClips.Select(c => new AudioClip(c.Name + ", new take", c.Samples, c.SampleRate))];
        var mirror = pair.JoinerSide.Host.Scenes.FindComponent<MatchMirror>()!;
        int hardSteps = 0, knockSteps = 0;
        byte last = mirror.Newest.Hits;

        pair.RunUntil(
            () =>
            {
                byte hits = mirror.Newest.Hits;
                if (hits != last)
                {
                    // Any change of the byte counts as one knock, and its top bit marks a hard
                    // one. Going from 0x03 to 0x84 adds to both counters; from 0x84 to 0x05 adds
                    // to this one alone.
                    knockSteps++;
                    hardSteps += (hits & 0x80) != 0 ? 1 : 0;
                    last = hits;
                }
                return hardSteps >= 3;
            },
            40);

        Assert.True(knockSteps >= 3, $"only {knockSteps} knocks in 40 s");
        Assert.True(hardSteps >= 3, $"{hardSteps} of {knockSteps} knocks were hard");
    }

    // One of everything a steady frame can hold, to the table's own listeners (the sparks, the beeps).
    // An online host's broadcaster only adds LiteNetLib's own few bytes for each reliable message.
    [Fact]
    public void Telling_what_happens_in_play_allocates_nothing()
    {
        using var desk = new MatchFixture();
        desk.Start(new MatchSettings(MatchMode.Time, 5));
        desk.Run(desk.Opening);
        var events = desk.Manager.Events;
        int hits = 0;
        events.OnHit += _ => hits++;
        // One round before the measurement keeps first-call costs out of it. It is also why 1001
        // hits are expected after a loop of 1000.
        Tell(events, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 1000; i++)
        {
            Tell(events, i);
        }
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1001, hits);
        Assert.Equal(0, allocated);
    }

    private static void Tell(MatchEvents events, int i)
    {
        // The values vary with i but stay in range: x from -3 to 3, speed from 4 to 23, and a hard
        // hit is also a knocked one, since a multiple of 4 is even. With i = 4 the hit is at x =
        // 1, at speed 8, knocked and hard.
        events.Hit((HitSurface)(i % 3), new Vector2(i % 7 - 3f, 1f), 4f + i % 20, knocked: i % 2 == 0, hard: i % 4 == 0);
        events.Board(new(BoardWords.Countdown, i % 3 + 1), new(BoardWords.Countdown, i % 3 + 1), BoardCue.Count);
        // Runs from 300 down to 1 and starts over, without reaching zero.
        events.Clock(300UL - (ulong)(i % 300));
    }
}
