/*
 * Checks how the rendering quality level reacts to the cost of frames over simulated time. Each
 * test takes the governor of a headless host, feeds it frames through Draw and reads back the
 * level, in one test also the log. Draw steps the clock itself, so a minute of frames needs no
 * real minute.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.Tests.Rendering;

public class QualityGovernorTests
{
    /// <summary>
    /// In seconds, about 8.33 ms: frames of 12 ms are over it, frames of 6 ms or 4 ms within it.
    /// </summary>
    private const double Budget = 1.0 / 120.0;

    /// <summary>
    /// At 12 ms a frame, 2.5 s falls short of the first three-second mark, 4.5 s passes one and 7.5
    /// s passes two; 60 s shows that Low is the floor. The fixed modes keep their level and log
    /// nothing, whatever the work costs.
    /// </summary>
    [Theory]
    [InlineData(RenderQualityMode.Auto, 12.0, 2.5, RenderQuality.High, 0)]
    [InlineData(RenderQualityMode.Auto, 12.0, 4.5, RenderQuality.Medium, 1)]
    [InlineData(RenderQualityMode.Auto, 12.0, 7.5, RenderQuality.Low, 2)]
    [InlineData(RenderQualityMode.Auto, 12.0, 60.0, RenderQuality.Low, 2)]
    [InlineData(RenderQualityMode.Auto, 6.0, 60.0, RenderQuality.High, 0)]
    [InlineData(RenderQualityMode.High, 30.0, 60.0, RenderQuality.High, 0)]
    [InlineData(RenderQualityMode.Low, 1.0, 60.0, RenderQuality.Low, 0)]
    public void Frames_over_budget_for_three_seconds_step_the_automatic_quality_down_once_a_step_with_one_line(
        RenderQualityMode mode, double workMilliseconds, double seconds, RenderQuality expected, int lines)
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Rendering.QualityGovernor.Mode = mode;

        Draw(headless, workMilliseconds, seconds);

        Assert.Equal(expected, host.Rendering.Quality);
        Assert.Equal(lines, host.Log.Lines.Count(line => line.Contains("quality lowered", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_within_budget_starts_the_count_again()
    {
        using var headless = new HeadlessHost();
        var governor = headless.Host.Rendering.QualityGovernor;
        // The rounds add up to 9.5 s over budget, but no stretch exceeds 1.9 s. A count that
        // survived the pause would reach 3.8 s in the second round and lower the level.
        for (int round = 0; round < 5; round++)
        {
            Draw(headless, 12.0, 1.9);
            Draw(headless, 4.0, 1.5);
        }
        Assert.Equal(RenderQuality.High, governor.Quality);
    }

    [Fact]
    public void Choosing_auto_again_starts_from_the_top_level()
    {
        using var headless = new HeadlessHost();
        var governor = headless.Host.Rendering.QualityGovernor;
        Draw(headless, 12.0, 4.5);
        Assert.Equal(RenderQuality.Medium, governor.Quality);

        governor.Mode = RenderQualityMode.Low;
        governor.Mode = RenderQualityMode.Auto;

        Assert.Equal(RenderQuality.High, governor.Quality);
    }

    /// <summary>Frames at 120 a second on the manual clock, each reporting the work it took.</summary>
    private static void Draw(HeadlessHost headless, double workMilliseconds, double seconds)
    {
        var host = headless.Host;
        double end = host.Time.UnscaledTime + seconds;
        while (host.Time.UnscaledTime < end)
        {
            // The step comes first because it moves the clock that ends the loop, and the report
            // then carries the new frame's time. Work is converted to seconds to match the budget:
            // 12 ms becomes 0.012 against about 0.0083.
            headless.Step(Budget);
            host.Rendering.QualityGovernor.ReportFrame(host.Time.UnscaledTime, workMilliseconds / 1000.0, Budget);
        }
    }
}
