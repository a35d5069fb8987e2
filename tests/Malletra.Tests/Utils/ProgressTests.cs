/*
 * Pins down when a frame-driven tween delivers values and how it ends: on time, cancelled, failed
 * or frozen. Each test starts the task inside a headless host and steps the clock by hand, so the
 * number of updates can be predicted exactly. The first value arrives at the start, before any
 * step, which is why the expected counts are one higher than the frames might suggest. The audio
 * fades are checked the same way through the source's volume.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;
using Malletra.Utils;
using TaskExtensions = Malletra.Utils.TaskExtensions;

namespace Malletra.Tests.Utils;

public class ProgressTests
{
    private const string CancelledLine = "Stopped progressing because the operation got cancelled";

    [Fact]
    public void A_tween_delivers_one_value_a_frame_and_exactly_the_end_on_the_first_frame_past_its_duration()
    {
        using var headless = new HeadlessHost();
        var values = new List<(float Value, double At)>();
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(v => values.Add((v, headless.Host.Time.Time)), 0f, 1f, 1f, CancellationToken.None));

        // One value comes at the start and ten from these frames, the last being 1 at 1.0 s. The
        // tween is still running then: it ends on the next frame, at 1.1 s, with a twelfth value.
        headless.StepFrames(10, 0.1);
        Assert.False(tween.IsCompleted);
        headless.Step(0.1);

        Assert.True(tween.IsCompletedSuccessfully);
        for (int i = 0; i <= 10; i++)
        {
            Assert.Equal(i / 10f, values[i].Value, 5);
        }
        Assert.Equal((1f, 1.1), (values[^1].Value, Math.Round(values[^1].At, 6)));
        Assert.Equal(12, values.Count);
    }

    [Fact]
    public void A_tween_cancelled_before_it_starts_gives_its_start_logs_and_completes()
    {
        using var headless = new HeadlessHost();
        var values = new List<float>();
        // The token is cancelled from the outset, yet the start value 3 is still delivered once
        // and the task ends without an error.
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(values.Add, 3f, 9f, 2f, new CancellationToken(true)));
        headless.StepFrames(3);

        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal([3f], values);
        Assert.Equal(1, headless.Host.Log.CountOf(CancelledLine));
    }

    [Fact]
    public void A_tween_cancelled_midway_keeps_its_last_value()
    {
        using var headless = new HeadlessHost();
        using var source = new CancellationTokenSource();
        var values = new List<float>();
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(values.Add, 0f, 10f, 1f, source.Token));
        headless.StepFrames(5, 0.1);
        // The start and five frames have given six values, the last halfway at 5. The ten frames
        // after this add none, so a cancelled tween neither jumps to its end nor returns to its
        // start.
        source.Cancel();
        headless.StepFrames(10, 0.1);

        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal(5f, values[^1], 4);
        Assert.Equal(6, values.Count);
    }

    [Fact]
    public void A_negative_duration_fails_before_any_update()
    {
        using var headless = new HeadlessHost();
        var values = new List<float>();
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(values.Add, 0f, 1f, -1f, CancellationToken.None));

        // The error is stored in the task, which wraps it in an AggregateException, hence
        // `InnerException`.
        var error = Assert.IsType<ArgumentOutOfRangeException>(tween.Exception!.InnerException);
        Assert.Equal("duration", error.ParamName);
        Assert.Equal(-1f, error.ActualValue);
        // Only the beginning is compared, because .NET appends the parameter name and the actual
        // value to the message.
        Assert.StartsWith("Duration must be positive.", error.Message, StringComparison.Ordinal);
        Assert.Empty(values);
    }

    [Theory]
    [InlineData(typeof(InvalidOperationException))]
    [InlineData(typeof(OperationCanceledException))]
    public void An_error_from_the_update_ends_the_tween_with_that_error_even_a_cancellation(Type errorType)
    {
        using var headless = new HeadlessHost();
        int updates = 0;
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(
            _ =>
            {
                // The third update falls on the second frame, after the start and the first one.
                // The remaining frames must not call the update again.
                if (++updates == 3)
                {
                    throw (Exception)Activator.CreateInstance(errorType)!;
                }
            },
            0f, 1f, 1f, CancellationToken.None));
        headless.StepFrames(5, 0.1);

        Assert.True(tween.IsCompleted);
        Assert.IsType(errorType, tween.Exception?.InnerException ?? Record(tween));
        Assert.Equal(3, updates);
        // No log line is expected even for a cancellation error: the tween's own token was not
        // cancelled, so the error belongs to the update.
        Assert.Equal(0, headless.Host.Log.CountOf(CancelledLine));
    }

    [Fact]
    public void A_zero_duration_goes_straight_to_the_end()
    {
        using var headless = new HeadlessHost();
        var values = new List<float>();
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(values.Add, 0f, 1f, 0f, CancellationToken.None));
        headless.Step();

        Assert.True(tween.IsCompletedSuccessfully);
        // The start value 0 never appears: with no duration the first update is already at the
        // end, and the closing one repeats it.
        Assert.Equal([1f, 1f], values);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_tween_and_it_resumes_when_time_runs_again()
    {
        using var headless = new HeadlessHost();
        var values = new List<float>();
        var tween = headless.Start(() => TaskExtensions.ProgressAsync(values.Add, 0f, 10f, 1f, CancellationToken.None));
        headless.StepFrames(5, 0.1);
        // Frames go on at time scale zero but the tween's time stands still, so each of the 20
        // frames delivers the same 5 again.
        headless.Host.Time.TimeScale = 0;
        int before = values.Count;
        headless.StepFrames(20, 0.1);

        Assert.False(tween.IsCompleted);
        Assert.Equal(20, values.Count - before);
        Assert.All(values.Skip(before), v => Assert.Equal(5f, v, 4));

        headless.Host.Time.TimeScale = 1;
        // Five frames cover the remaining half second, and the sixth is the one past the duration
        // that ends the tween.
        headless.StepFrames(6, 0.1);
        Assert.True(tween.IsCompletedSuccessfully);
    }

    [Fact]
    public void Audio_fades_move_the_volume_and_end_exactly_on_their_target()
    {
        using var headless = new HeadlessHost();
        AudioSource? source = null;
        headless.Host.Boot(new DelegateScene("S", s => source = s.CreateObject("Loop").AddComponent<AudioSource>()));
        source!.Volume = 0.6f;
        var volumes = new List<float>();

        var fadeOut = headless.Start(() => source.FadeOutAsync(2f, CancellationToken.None));
        // A 2 s fade needs 21 frames of 0.1 s; the limit of 25 stops the loop if the fade never
        // completes. The volume is read before each step, so the first entry is the untouched 0.6.
        for (int i = 0; i < 25 && !fadeOut.IsCompleted; i++)
        {
            volumes.Add(source.Volume);
            headless.Step(0.1);
        }

        Assert.True(fadeOut.IsCompletedSuccessfully);
        Assert.Equal(0.6f, volumes[0], 5);
        // Equal to its own descending sort means the volume never rises, though neighbours may be
        // equal.
        Assert.Equal(volumes.OrderByDescending(v => v), volumes);
        Assert.Equal(0f, source.Volume);

        var fadeIn = headless.Start(() => source.FadeInAsync(0.8f, 0.5f, CancellationToken.None));
        Assert.Equal(0f, source.Volume);
        headless.StepFrames(6, 0.1);
        Assert.True(fadeIn.IsCompletedSuccessfully);
        Assert.Equal(0.8f, source.Volume);
        // The fades change only the volume; starting playback is left to the caller.
        Assert.False(source.IsPlaying);
    }

    // A task ended by a cancellation error is "cancelled" and keeps no Exception: read its error by awaiting it.
    private static Exception? Record(Task task) => Assert.ThrowsAny<Exception>(() => task.GetAwaiter().GetResult());
}
