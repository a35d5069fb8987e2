/*
 * Drives an endless match with two ScriptedPlayer instances for about two hours of game time and
 * checks that the puck stays inside and that waits, counts, heap and allocation level off. Session
 * owns the frame loop: PlayUntil, AllocatedWhilePlaying and SteadyReading all advance through
 * Frame, so the bounds check and the highest wait count cover each frame they play. The heap is
 * read near minutes 10, 65 and 120, evenly spaced as AssertNoSteadyGrowth needs.
 */
using Malletra.Engine.Input;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Scenes;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Soak;

/// <summary>Two hours of game time, at 60 frames a second, of an endless match that two scripted players play hard.</summary>
[Collection(SoakCollection.Name)]
public class EndlessSoakTests
{
    private const double Minute = 60.0;

    [Fact]
    public void Two_hours_of_an_endless_match_keep_the_puck_on_the_table_and_pile_nothing_up()
    {
        using var game = new GameFixture(logCapacity: 64);
        game.Press("Play");
        game.Tap(game.Find("ENDLESS"));
        game.Tap(game.Find("Start"));
        game.Press("OK", 1.0);
        game.UntilPlay();
        // Session takes its start time here, so the minutes below count from steady play and leave
        // out the menu and the opening.
        var session = new Session(game);

        session.PlayUntil(10 * Minute);
        var early = session.SteadyReading();
        var earlyAllocation = session.AllocatedWhilePlaying(10 * Minute);
        int earlyMaxWaits = session.MaxPendingWaits;
        session.PlayUntil(65 * Minute);
        var middle = session.SteadyReading();
        session.PlayUntil(110 * Minute);
        var lateAllocation = session.AllocatedWhilePlaying(10 * Minute);
        var late = session.SteadyReading();

        Assert.True(session.Goals > 100, $"only {session.Goals} goals");
        // A puck brought back in time would look inside to the check after each frame, so the
        // net's own count must be zero too.
        Assert.Equal(0, session.Net.Rescues);
        Assert.Equal(["Starting match on Endless, value: 0"], game.Host.Log.Lines);
        Assert.Equal(1, game.Host.Log.LineCount);
        Assert.Equal(early.Counts, late.Counts);
        // The lower bound shows that waits were seen at all; the upper one lets later play overlap
        // somewhat more than the first twenty minutes did. An early peak of 3 allows up to 6.
        Assert.InRange(session.MaxPendingWaits, 1, 2 * earlyMaxWaits);
        GameCycles.AssertNoSteadyGrowth(early.Bytes, middle.Bytes, late.Bytes);
        // The fixed 64 KiB keeps a tiny early figure from making the limit too tight: 100,000
        // bytes at first allow just under 265,536 at the end.
        Assert.True(lateAllocation < 2 * earlyAllocation + 64 * 1024, $"allocated {earlyAllocation} bytes in ten minutes at first, {lateAllocation} at the end");

        game.LeaveByEscape();
        game.AssertNoErrors();
    }

    /// <summary>The match with its two players, checked at every frame.</summary>
    private sealed class Session
    {
        private readonly GameFixture _game;
        private readonly Rigidbody2D _puck;
        private readonly ScriptedPlayer _left;
        private readonly ScriptedPlayer _right;
        private readonly double _start;

        public Session(GameFixture game)
        {
            _game = game;
            var scene = game.MatchScene!;
            _puck = scene.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
            var camera = scene.FindComponent<OrthographicCamera>()!;
            // Separate pointer ids let both mallets be dragged at once, and fixed seeds make the
            // two players differ from each other yet repeat from run to run.
            _left = new ScriptedPlayer(game.Host, PointerIds.FirstTouch, -1f, scene.FindObject("Left Mallet")!, _puck, camera, 1);
            _right = new ScriptedPlayer(game.Host, PointerIds.FirstTouch + 1, 1f, scene.FindObject("Right Mallet")!, _puck, camera, 2);
            Net = scene.FindComponent<PuckSafetyNet>()!;
            scene.FindComponent<ScoreManager>()!.OnScore += (_, _) => Goals++;
            _start = game.Host.Time.Time;
        }

        public PuckSafetyNet Net { get; }

        public int Goals { get; private set; }

        public int MaxPendingWaits { get; private set; }

        private int PendingWaits
        {
            get
            {
                var d = _game.Host.Diagnostics;
                return d.PendingFrameWaits + d.PendingDelays + d.PendingPredicates;
            }
        }

        /// <summary>Plays on until that much game time has passed since the match began.</summary>
        public void PlayUntil(double seconds)
        {
            while (_game.Host.Time.Time - _start < seconds)
            {
                Frame();
            }
        }

        /// <summary>Bytes this thread allocated while the match ran for that long.</summary>
        public long AllocatedWhilePlaying(double seconds)
        {
            // This counter only rises, whatever the collector frees, so the difference is what was
            // allocated, not what is still alive.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // PlayUntil takes a time since the start, so the span is added to the time already
            // played: 600 s more at 600 s means playing until 1200 s.
            PlayUntil(_game.Host.Time.Time - _start + seconds);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>Counts and heap at the next frame of plain play, when no goal sequence waits on anything.</summary>
        public (LeakCounts Counts, long Bytes) SteadyReading()
        {
            // The limit is in game time: a wait that never ends fails the test instead of looping
            // for ever.
            double giveUp = _game.Host.Time.Time + 2 * Minute;
            do
            {
                Frame();
                Assert.True(_game.Host.Time.Time < giveUp, $"{PendingWaits} waits still pending after two minutes");
            }
            while (PendingWaits > 0);
            return (LeakCounts.Of(_game.Host), GameCycles.LiveBytes());
        }

        private void Frame()
        {
            // Both players queue their events before the step, so that this frame handles them.
            _left.Play();
            _right.Play();
            _game.Headless.Step(GameFixture.Frame);
            MaxPendingWaits = Math.Max(MaxPendingWaits, PendingWaits);
            var p = _puck.Position;
            if (!TableGeometry.Contains(p))
            {
                // The message is built only on failure; building it for each frame would allocate
                // and spoil AllocatedWhilePlaying.
                Assert.Fail($"The puck left the table at {p} after {_game.Host.Time.Time - _start:0.00} s.");
            }
        }
    }
}
