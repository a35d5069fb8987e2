/*
 * Checks how CanvasFader moves a group's alpha and switches its canvas on and off, frame by frame.
 * Cover puts canvas, group and fader on one object and starts fades on the stage, whose frames the
 * tests then step by hand. A fade sets its starting alpha at once, changes it on each step and
 * completes one frame after the last change. Cancelled and invalid fades are covered too.
 */
using Malletra.Engine.UI;
using Malletra.UI;

namespace Malletra.Tests.Components.UI;

public class CanvasFaderTests
{
    private const double Frame = 0.1;
    private const string TweenCancelled = "Stopped progressing because the operation got cancelled";

    private sealed class Cover : IDisposable
    {
        public Cover(bool drawn, float alpha)
        {
            Stage = new ComponentStage(scene =>
            {
                Canvas = ComponentStage.Add<Canvas>(scene, "Cover");
                Canvas.IsDrawn = drawn;
                Group = Canvas.GameObject.AddComponent<CanvasGroup>();
                Group.Alpha = alpha;
                Fader = Canvas.GameObject.AddComponent(new CanvasFader { _canvas = Canvas, _canvasGroup = Group });
            });
        }

        public ComponentStage Stage { get; }

        public Canvas Canvas { get; private set; } = null!;

        public CanvasGroup Group { get; private set; } = null!;

        public CanvasFader Fader { get; private set; } = null!;

        public Task Fade(bool fadeIn, float duration, CancellationToken token) =>
            Stage.Start(() => fadeIn ? Fader.FadeInAsync(duration, token) : Fader.FadeOutAsync(duration, token));

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void A_fade_in_switches_the_cover_on_at_once_from_clear_and_raises_it_linearly_to_exactly_opaque()
    {
        using var cover = new Cover(drawn: false, alpha: 0.4f);

        var fade = cover.Fade(fadeIn: true, 0.5f, CancellationToken.None);
        // Read before any frame is stepped: the 0.4 the cover began with is already replaced by 0.
        Assert.Equal((true, 0f), (cover.Canvas.IsDrawn, cover.Group.Alpha));
        var samples = cover.Stage.Record(7, Frame, () => (cover.Group.Alpha, cover.Canvas.IsDrawn, fade.IsCompleted));

        // A fade of 0.5 in steps of 0.1 moves the alpha by 0.2 a frame. Rounding hides float error
        // on the way, while the end value below must be exact.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f], samples.Take(4).Select(s => MathF.Round(s.Alpha, 4)));
        Assert.Equal((1f, true, false), samples[4]);
        Assert.Equal((1f, true, true), samples[5]);
        Assert.True(fade.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_fade_out_lowers_the_cover_to_exactly_clear_and_only_then_switches_it_off()
    {
        using var cover = new Cover(drawn: true, alpha: 0.3f);

        var fade = cover.Fade(fadeIn: false, 0.5f, CancellationToken.None);
        Assert.Equal((true, 1f), (cover.Canvas.IsDrawn, cover.Group.Alpha));
        var samples = cover.Stage.Record(7, Frame, () => (cover.Group.Alpha, cover.Canvas.IsDrawn, fade.IsCompleted));

        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f], samples.Take(4).Select(s => MathF.Round(s.Alpha, 4)));
        // The alpha reaches 0 on the fifth frame, but the canvas is still drawn; it goes off on
        // the sixth, together with the task's completion.
        Assert.Equal((0f, true, false), samples[4]);
        Assert.Equal((0f, false, true), samples[5]);
        Assert.True(fade.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(true, "caller")]
    [InlineData(true, "fader destroyed")]
    [InlineData(false, "caller")]
    [InlineData(false, "fader destroyed")]
    public void A_fade_cut_short_stops_the_alpha_where_it_is_and_its_caller_goes_on_with_the_cover_as_that_fade_leaves_it(bool fadeIn, string stopper)
    {
        using var cover = new Cover(drawn: !fadeIn, alpha: fadeIn ? 0f : 1f);
        using var caller = new CancellationTokenSource();
        bool resumed = false;
        // The fade is awaited inside a caller of its own, so that resumed proves the code after
        // the await runs and no cancellation exception reaches it.
        var waiting = cover.Stage.Start(async () =>
        {
            await (fadeIn ? cover.Fader.FadeInAsync(1f, caller.Token) : cover.Fader.FadeOutAsync(1f, caller.Token));
            resumed = true;
        });
        cover.Stage.Headless.StepFrames(4, Frame);
        float held = cover.Group.Alpha;
        Assert.Equal(fadeIn ? 0.4f : 0.6f, held, 4);

        if (stopper == "caller")
        {
            caller.Cancel();
        }
        else
        {
            // The canvas and its group sit on this same object, so they are destroyed along with
            // the fader and only read afterwards.
            cover.Fader.GameObject.Destroy();
        }
        // Fifteen frames are 1.5 s, more than the 0.6 s the fade had left, so a tween still
        // running would have moved the alpha away from held.
        cover.Stage.Headless.StepFrames(15, Frame);

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.True(resumed);
        Assert.Equal(held, cover.Group.Alpha);
        // The canvas ends as a full fade would leave it: off after a fade-out, even though the
        // alpha stopped at 0.6.
        Assert.Equal(fadeIn, cover.Canvas.IsDrawn);
        Assert.Equal(1, cover.Stage.Host.Log.CountOf(TweenCancelled));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_negative_duration_fails_before_any_alpha_is_written(bool fadeIn, bool drawnBefore, bool drawnAfter)
    {
        using var cover = new Cover(drawn: drawnBefore, alpha: 0.3f);

        var fade = cover.Fade(fadeIn, -0.5f, CancellationToken.None);
        cover.Stage.Headless.StepFrames(3, Frame);

        // The task wraps its failure in an AggregateException, hence InnerException. Only the
        // start of the message is compared because .NET appends the parameter name.
        var error = Assert.IsType<ArgumentOutOfRangeException>(fade.Exception!.InnerException);
        Assert.StartsWith("Duration must be positive.", error.Message, StringComparison.Ordinal);
        // A fade-in has already switched the canvas on when the duration is refused; a fade-out
        // leaves it as it was.
        Assert.Equal((drawnAfter, 0.3f), (cover.Canvas.IsDrawn, cover.Group.Alpha));
    }
}
