/*
 * Checks how async code runs on the frame loop: where and when awaits resume, how delays follow
 * game time or real time, and how waits end by cancellation or error. Tests start tasks through a
 * headless host and step its frames by hand, so between steps nothing moves on the loop and frames
 * can be counted exactly. The later tests tie waits to components, whose destruction or scene
 * unload must cancel them. Calls from outside the loop and frames from a second thread are
 * refused.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.Tasks;

namespace Malletra.Engine.Tests;

public class FrameTaskTests
{
    public static TheoryData<string> WaitKinds => new() { "next frame", "delay", "realtime delay", "predicate", "yield", "thread pool", "when all" };

    /// <summary>
    /// Starts the wait named by the test case. Only the thread pool case uses the completion
    /// source, and the last arm serves the combined wait.
    /// </summary>
    private static Task Wait(string kind, FrameScheduler tasks, TaskCompletionSource offLoop) => kind switch
    {
        "next frame" => tasks.NextFrame(),
        "delay" => tasks.Delay(50),
        "realtime delay" => tasks.Delay(50, DelayClock.Realtime),
        "predicate" => tasks.WaitUntil(() => tasks.Host.Time.FrameCount >= 3),
        "yield" => YieldAsync(),
        "thread pool" => offLoop.Task,
        _ => Task.WhenAll(tasks.NextFrame(), tasks.Delay(20)),
    };

    private static async Task YieldAsync() => await Task.Yield();

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void Every_await_resumes_on_the_loop_thread_in_the_task_update_phase(string kind)
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        int loopThread = Environment.CurrentManagedThreadId;
        (int Thread, FramePhase Phase, long Frame)? resumed = null;
        var offLoop = new TaskCompletionSource();

        async Task Run()
        {
            await Wait(kind, host.Tasks, offLoop);
            // Recorded straight after the await, so it shows the thread, phase and frame in which
            // the continuation itself ran.
            resumed = (Environment.CurrentManagedThreadId, host.Phase, host.Time.FrameCount);
        }

        var task = headless.Start(Run);
        headless.Step();
        // Completed on another thread, between frames: the continuation must still come back to the loop.
        var completer = new Thread(() => offLoop.TrySetResult());
        completer.Start();
        // Waits for the other thread, so the completion is certain to lie between two frames.
        completer.Join();
        // The limit turns a wait that never resumes into a failed test instead of a hang.
        Assert.True(headless.RunUntil(() => task.IsCompleted, 5));

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(loopThread, resumed!.Value.Thread);
        Assert.Equal(FramePhase.TaskUpdate, resumed.Value.Phase);
        Assert.True(resumed.Value.Frame >= 1);
    }

    [Fact]
    public void A_continuation_posted_during_a_frame_runs_in_the_next_frames_update_phase()
    {
        using var headless = new HeadlessHost();
        var ran = new List<(long Frame, FramePhase Phase)>();
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            var probe = s.CreateObject("P").AddComponent<Probe>();
            probe.OnUpdated = p =>
            {
                // Posts from inside the update of frame 2, when that frame's task phase is already
                // over; the work must wait for frame 3.
                if (p.Host.Time.FrameCount == 2)
                {
                    SynchronizationContext.Current!.Post(_ => ran.Add((p.Host.Time.FrameCount, p.Host.Phase)), null);
                }
            };
        }));

        headless.StepFrames(2);
        // Nothing may have run by the end of the frame that posted it.
        Assert.Empty(ran);
        headless.Step();
        Assert.Equal([(3L, FramePhase.TaskUpdate)], ran);
    }

    [Fact]
    public void A_wait_that_rearms_itself_resumes_once_a_frame()
    {
        using var headless = new HeadlessHost();
        int yields = 0;
        int frames = 0;
        async Task Spin()
        {
            while (true)
            {
                await Task.Yield();
                yields++;
                // The predicate is true from the start, yet the wait still takes a frame. If it
                // returned at once, the loop would make ten passes in ten frames, not five.
                await headless.Host.Tasks.WaitUntil(() => true);
                frames++;
            }
        }

        _ = headless.Start(Spin);
        headless.StepFrames(10);

        // Each pass needs one frame for the yield and one for the predicate.
        Assert.Equal(5, yields);
        Assert.Equal(5, frames);
    }

    /// <summary>
    /// With 0.03 s frames a 100 ms delay is at 90 ms after three frames, so it ends on the fourth.
    /// A delay of zero still takes one frame, and sixty frames of 1/60 s must make a full second
    /// without rounding pushing the end to a 61st.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1, 1)]
    [InlineData(100, 0.1, 1)]
    [InlineData(100, 0.03, 4)]
    [InlineData(1000, 0.25, 4)]
    [InlineData(1000, 1.0 / 60, 60)]
    public void A_delay_resumes_on_the_first_frame_at_or_past_its_end(int milliseconds, double frame, int expectedFrames)
    {
        using var headless = new HeadlessHost();
        var task = headless.Start(() => headless.Host.Tasks.Delay(milliseconds));
        int frames = 0;
        // Has no limit of its own, so a delay that never ended would hang here.
        while (!task.IsCompleted)
        {
            headless.Step(frame);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_delays_but_not_realtime_ones()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var scaled = headless.Start(() => host.Tasks.Delay(500));
        var realtime = headless.Start(() => host.Tasks.Delay(500, DelayClock.Realtime));
        // Set after both delays have started, so it has to act on waits already under way.
        host.Time.TimeScale = 0;

        headless.RunFor(2.0, 0.1);
        Assert.True(realtime.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);
        Assert.Equal(0, host.Time.DeltaTime);

        host.Time.TimeScale = 2;
        // At double speed, three frames of 0.1 s add 0.6 s of game time, enough for the 0.5 s that
        // stood still until now.
        headless.RunFor(0.3, 0.1);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_stalled_frame_advances_game_time_by_at_most_the_maximum_and_says_so_once()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        headless.Step(10.0);
        headless.Step(3.0);

        // Two stalled frames give 0.5 s, so each adds at most 0.25 s of game time, while unscaled
        // time takes the full 10 and 3 seconds.
        Assert.Equal(0.5, host.Time.Time, 6);
        Assert.Equal(13.0, host.Time.UnscaledTime, 6);
        // Two frames stalled, but only one line may be logged.
        Assert.Single(host.Log.Lines, l => l.StartsWith("Can't keep up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_wait_fails_with_cancellation_and_never_resumes_as_completed()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        using var source = new CancellationTokenSource();
        bool resumedNormally = false;
        async Task Run()
        {
            await host.Tasks.Delay(10_000, source.Token);
            resumedNormally = true;
        }

        var task = headless.Start(Run);
        headless.StepFrames(3);
        // Cancelled between frames; the step that follows lets the waiting method take note of it.
        source.Cancel();
        headless.Step();

        Assert.True(task.IsCanceled);
        Assert.False(resumedNormally);
        // A cancelled wait must leave the scheduler's list too, or it would pile up there.
        Assert.Equal(0, host.Tasks.PendingWaitCount);
        // With a token that is already cancelled, the task comes back cancelled without a frame
        // being run.
        Assert.True(headless.Start(() => host.Tasks.NextFrame(source.Token)).IsCanceled);
    }

    [Fact]
    public void A_predicate_that_throws_fails_its_wait()
    {
        using var headless = new HeadlessHost();
        var task = headless.Start(() => headless.Host.Tasks.WaitUntil(() => throw new InvalidOperationException("bad predicate")));
        headless.Step();
        // A task wraps its failure in an AggregateException, so the predicate's own error is the
        // inner one.
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
    }

    [Fact]
    public void Fire_and_forget_reports_unexpected_errors_with_their_stack_and_keeps_the_loop_running()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        int framesAfter = 0;
        async Task Fail()
        {
            await host.Tasks.NextFrame();
            throw new InvalidOperationException("the puck fell off");
        }

        async Task Cancelled()
        {
            await host.Tasks.NextFrame();
            throw new OperationCanceledException();
        }

        // Forget is refused away from the frame loop, so each call is made through the host.
        host.Invoke(() => Fail().Forget());
        host.Invoke(() => Cancelled().Forget());
        // This task has failed before Forget sees it, so its error must be reported without any
        // await.
        host.Invoke(() => Task.FromException(new FormatException("already failed")).Forget());
        host.Boot(new DelegateScene("S", s => s.CreateObject("P").AddComponent<Probe>().OnUpdated = _ => framesAfter++));
        headless.StepFrames(3);

        // Three tasks end badly but only two count: cancellation is an expected end and isn't
        // logged.
        Assert.Equal(2, host.Log.ErrorCount);
        // The method's name appears in the line only if the stack was logged with the message.
        Assert.Contains(host.Log.Lines, l => l.Contains("the puck fell off") && l.Contains(nameof(Fail)));
        Assert.Contains(host.Log.Lines, l => l.Contains("already failed"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("OperationCanceled"));
        // The probe still gets its update in all three frames, so the failures didn't stop the
        // loop.
        Assert.Equal(3, framesAfter);
    }

    [Fact]
    public void Task_library_calls_off_the_frame_loop_are_refused()
    {
        // The test's own thread isn't running a host's frame here, so there is no loop to wait on.
        Assert.Throws<InvalidOperationException>(() => { _ = FrameTask.NextFrame(); });
        Assert.Throws<InvalidOperationException>(() => Task.CompletedTask.Forget());
    }

    [Fact]
    public void A_host_refuses_frames_from_a_second_thread()
    {
        using var headless = new HeadlessHost();
        headless.Step();
        Exception? error = null;
        // The exception is caught on the thread that raises it, since one left unhandled there
        // would bring down the whole test process.
        var other = new Thread(() => error = Record.Exception(() => headless.Step()));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    /// <summary>A component that waits the way the game's components do: its own source, unified with the caller's.</summary>
    private sealed class Waiter : Component
    {
        private readonly CancellationTokenSource _cancellationTokenSource = new();

        public Task WaitAsync(int milliseconds, CancellationToken token)
        {
            // Cancelled by whichever comes first, the caller's token or the component's
            // destruction.
            var unified = CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationTokenSource.Token).Token;
            return Host.Tasks.Delay(milliseconds, unified);
        }

        protected override void OnDestroy()
        {
            // Cancel has to come first: disposing alone doesn't cancel, and cancelling a disposed
            // source throws.
            _cancellationTokenSource.Cancel();
            _cancellationTokenSource.Dispose();
        }
    }

    [Fact]
    public void Destroying_a_component_cancels_its_pending_wait()
    {
        using var headless = new HeadlessHost();
        Waiter? waiter = null;
        headless.Host.Boot(new DelegateScene("S", s => waiter = s.CreateObject("W").AddComponent<Waiter>()));
        using var caller = new CancellationTokenSource();
        var task = headless.Start(() => waiter!.WaitAsync(60_000, caller.Token));
        headless.StepFrames(5);
        // Makes sure the wait is still pending, so that the cancellation below can only come from
        // the destruction.
        Assert.False(task.IsCompleted);

        waiter!.GameObject.Destroy();
        headless.Step();

        Assert.True(task.IsCanceled);
        // Linking works one way: the component's end cancels the linked token but not the caller's
        // source.
        Assert.False(caller.IsCancellationRequested);
    }

    [Fact]
    public void Unloading_a_scene_stops_everything_that_was_running_in_it()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var waiters = new List<Waiter>();
        host.Scenes.Define(new DelegateScene("Scenes/Match", s =>
        {
            for (int i = 0; i < 3; i++)
            {
                waiters.Add(s.CreateObject($"W{i}").AddComponent<Waiter>());
            }
        }));
        var load = headless.Start(() => host.Scenes.LoadSceneAsync("Scenes/Match"));
        // Builds the scene; until then the list is empty and the load has no result to unload.
        headless.Step();
        // ToList starts the waits here and now, as Select by itself would put them off until the
        // list is read. They get no caller token, so only the components can cancel them.
        var waits = waiters.Select(w => headless.Start(() => w.WaitAsync(60_000, CancellationToken.None))).ToList();
        headless.StepFrames(3);
        Assert.Equal(3, host.Tasks.PendingWaitCount);

        headless.Start(() => host.Scenes.UnloadSceneAsync(load.Result));
        headless.StepFrames(2);

        Assert.All(waits, w => Assert.True(w.IsCanceled));
        // No wait and no component may outlive the scene.
        Assert.Equal(0, host.Tasks.PendingWaitCount);
        Assert.Equal(0, host.LiveComponentCount);
    }
}
