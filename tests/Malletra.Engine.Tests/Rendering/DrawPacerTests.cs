using Malletra.Engine.Hosting;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.Tests.Rendering;

public class DrawPacerTests
{
    [Theory]
    // Focused and changing: every frame, at the game's rate.
    [InlineData(true, true, true, 1200)]
    // Without the focus: a frame every 20 ms.
    [InlineData(true, false, true, 500)]
    // Nothing new on screen: a refresh every half second.
    [InlineData(true, true, false, 20)]
    [InlineData(true, false, false, 20)]
    // Minimised: the game runs, nothing is drawn.
    [InlineData(false, false, true, 0)]
    [InlineData(false, true, false, 0)]
    public void The_window_is_drawn_less_often_without_the_focus_when_minimised_or_unchanged_while_game_time_keeps_pace(
        bool visible, bool focused, bool changed, int draws)
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var pacer = new DrawPacer();
        double period = DrawPacer.FramePeriod(120, visible, focused);
        for (int frame = 0; frame < (int)Math.Round(10.0 / period); frame++)
        {
            headless.Step(period);
            pacer.ShouldDraw(host.Time.UnscaledTime, visible, focused, changed);
        }

        Assert.Equal(draws, pacer.Draws);
        // Ten seconds of frames are ten seconds of game, however few were drawn.
        Assert.Equal(10.0, host.Time.Time, 3);
    }

    [Fact]
    public void A_window_shown_again_or_refocused_is_drawn_at_once_though_nothing_changed()
    {
        var pacer = new DrawPacer();
        Assert.True(pacer.ShouldDraw(0.00, true, true, false));
        Assert.False(pacer.ShouldDraw(0.01, true, true, false));
        Assert.False(pacer.ShouldDraw(0.02, false, true, false));
        Assert.True(pacer.ShouldDraw(0.03, true, true, false));
        Assert.False(pacer.ShouldDraw(0.04, true, true, false));
        Assert.True(pacer.ShouldDraw(0.05, true, false, false));
        Assert.True(pacer.ShouldDraw(0.06, true, true, false));
        Assert.False(pacer.ShouldDraw(0.07, true, true, false));
    }

    [Theory]
    [InlineData(-1, true, true, 1.0 / 60.0)]
    [InlineData(120, true, true, 1.0 / 120.0)]
    [InlineData(120, true, false, 0.02)]
    [InlineData(30, false, false, 1.0 / 30.0)]
    public void A_frame_lasts_the_target_rate_or_the_inactive_period_whichever_is_longer(int rate, bool visible, bool focused, double period)
    {
        Assert.Equal(period, DrawPacer.FramePeriod(rate, visible, focused), 9);
    }
}
