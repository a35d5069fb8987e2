/*
 * Runs the host's Tween and TweenByFrames on a HeadlessHost and checks what they hand to a
 * callback, on which frame, and how their tasks end. A test starts a tween through headless.Start,
 * steps frames of a chosen length by hand, then compares the recorded writes. Tween writes at the
 * call itself and lands on its end value, while TweenByFrames first writes on the next frame and
 * may stop short of 1.
 */
using Malletra.Engine.Hosting;

namespace Malletra.Engine.Tests;

public class TweenTests
{
    // Frames up to half a second long get through uncut, so a row can use long frames.
    private static readonly HostOptions LongFrames = new() { MaximumDeltaTime = 0.5f };

    /// <summary>
    /// Reaching the duration is not yet passing it: with 0.25 s frames over 1 s, frame 4 writes 1
    /// and frame 5 writes it again and completes. With 0.3 s frames, frame 4 is already at 1.2 s,
    /// so it writes the end and completes. A zero duration writes the end even at the call, so the
    /// 0.6 to 0 row expects 0 first.
    /// </summary>
    public static TheoryData<float, float, float, double, float[], int> Tweens => new()
    {
        // start, end, duration, frame length, values written (the first at the call), frame it completes on
        { 0f, 1f, 1f, 0.25, [0f, 0.25f, 0.5f, 0.75f, 1f, 1f], 5 },
        { 0f, 1f, 1f, 0.3, [0f, 0.3f, 0.6f, 0.9f, 1f], 4 },
        { 2f, -2f, 0.5f, 0.25, [2f, 0f, -2f, -2f], 3 },
        { 0.6f, 0f, 0f, 0.1, [0f, 0f], 1 },
        { 3f, 3f, 0.2f, 0.25, [3f, 3f], 1 },
    };

    [Theory]
    [MemberData(nameof(Tweens))]
    public void A_tween_writes_its_start_at_once_then_a_value_a_frame_and_exactly_its_end_past_the_duration(
        float start, float end, float duration, double frame, float[] expected, int completesOn)
    {
        using var headless = new HeadlessHost(LongFrames);
        var written = new List<(float Value, long Frame)>();
        var tween = headless.Start(() => headless.Host.Tasks.Tween(v => written.Add((v, headless.Host.Time.FrameCount)), start, end, duration));
        int frames = 0;
        while (!tween.IsCompleted && frames < 50)
        {
            headless.Step(frame);
            frames++;
        }
        // Runs on after completion, so that a late write would show up in the count below.
        headless.StepFrames(3, frame);

        Assert.True(tween.Result);
        Assert.Equal(completesOn, frames);
        Assert.Equal(expected.Length, written.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], written[i].Value, 5);
            // One value a frame: the first before any frame ran, each next one a frame later.
            Assert.Equal(i, written[i].Frame);
        }
        // The end is the end itself, not something near it.
        Assert.Equal(end, written[^1].Value);
        Assert.Equal(0, headless.Host.Tasks.PendingWaitCount);
    }

    /// <summary>
    /// A fraction is the time before the frame divided by the duration: 0.2 s frames over 0.5 s
    /// give 0, 0.4 and 0.8. The next would be 1.2, so nothing more is written and 1 is not reached.
    /// </summary>
    public static TheoryData<float, double, float[]> FrameTweens => new()
    {
        // duration, frame length, fractions written from the next frame on; it completes with the last
        { 1f, 0.25, [0f, 0.25f, 0.5f, 0.75f, 1f] },
        { 1f, 0.3, [0f, 0.3f, 0.6f, 0.9f] },
        { 0.5f, 0.2, [0f, 0.4f, 0.8f] },
        { 0f, 0.1, [1f] },
    };

    [Theory]
    [MemberData(nameof(FrameTweens))]
    public void A_frame_tween_writes_the_time_of_the_frames_before_and_nothing_past_its_duration(float duration, double frame, float[] expected)
    {
        using var headless = new HeadlessHost(LongFrames);
        var written = new List<(float Fraction, long Frame)>();
        var tween = headless.Start(() => headless.Host.Tasks.TweenByFrames(f => written.Add((f, headless.Host.Time.FrameCount)), duration));
        // Unlike Tween, the call itself writes nothing, so the frame numbers below start at 1.
        Assert.Empty(written);
        int frames = 0;
        while (!tween.IsCompleted && frames < 50)
        {
            headless.Step(frame);
            frames++;
        }
        headless.StepFrames(3, frame);

        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal(expected.Length, frames);
        Assert.Equal(expected.Length, written.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], written[i].Fraction, 5);
            Assert.Equal(i + 1, written[i].Frame);
        }
    }

    [Fact]
    public void A_cancelled_tween_stops_where_it_is_and_says_so_while_a_frame_tween_fails_with_the_cancellation()
    {
        using var headless = new HeadlessHost(LongFrames);
        var tasks = headless.Host.Tasks;
        using var source = new CancellationTokenSource();
        var values = new List<float>();
        var fractions = new List<float>();
        var tween = headless.Start(() => tasks.Tween(values.Add, 0f, 10f, 1f, source.Token));
        var byFrames = headless.Start(() => tasks.TweenByFrames(fractions.Add, 1f, source.Token));
        headless.StepFrames(3, 0.25);

        source.Cancel();
        headless.StepFrames(5, 0.25);

        // Cancelling completes Tween normally with false, so Result can be read without throwing;
        // the frame tween's task ends as canceled.
        Assert.False(tween.Result);
        Assert.Equal([0f, 2.5f, 5f, 7.5f], values);
        Assert.True(byFrames.IsCanceled);
        Assert.Equal([0f, 0.25f, 0.5f], fractions);
        Assert.Equal(0, tasks.PendingWaitCount);
    }

    [Fact]
    public void A_negative_duration_or_a_failing_update_fails_either_tween_with_that_error()
    {
        using var headless = new HeadlessHost();
        var tasks = headless.Host.Tasks;
        int updates = 0;
        // Throws on even calls. Tween writes at its start, so it fails on call 2 in its first
        // frame; the frame tween then makes call 3 and fails on call 4 in its second. The count
        // must be 0 beforehand for this to hold.
        void FailOnSecond(float _)
        {
            if (++updates % 2 == 0)
            {
                throw new InvalidOperationException("the update failed");
            }
        }

        // The range error is read from the task that Start returns, and no update may have run
        // before it.
        var negative = new Task[]
        {
            headless.Start(() => tasks.Tween(_ => updates++, 0f, 1f, -0.5f)),
            headless.Start(() => tasks.TweenByFrames(_ => updates++, -0.5f)),
        };
        foreach (var task in negative)
        {
            var error = Assert.IsType<ArgumentOutOfRangeException>(task.Exception!.InnerException);
            Assert.Equal(("duration", (object)(-0.5f)), (error.ParamName, error.ActualValue!));
        }
        Assert.Equal(0, updates);

        var tween = headless.Start(() => tasks.Tween(FailOnSecond, 0f, 1f, 1f));
        headless.StepFrames(3);
        Assert.IsType<InvalidOperationException>(tween.Exception!.InnerException);
        var byFrames = headless.Start(() => tasks.TweenByFrames(FailOnSecond, 1f));
        headless.StepFrames(3);
        Assert.IsType<InvalidOperationException>(byFrames.Exception!.InnerException);
        Assert.Equal(4, updates);
        Assert.Equal(0, tasks.PendingWaitCount);
    }
}
