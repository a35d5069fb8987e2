namespace Malletra.Tests.Components.Match;

/// <summary>What the board showed frame by frame, with the moments things first happened.</summary>
internal sealed class Timeline(IReadOnlyList<BoardStage.Sample> samples)
{
    /// <summary>A phase may end up to two frames late: one for the wait to resume, one for the tween's last step.</summary>
    public const double Slack = 2 * BoardStage.Frame + 1e-6;

    public IReadOnlyList<BoardStage.Sample> Samples { get; } = samples;

    /// <summary>The time of the first sample at or after <paramref name="from"/> for which the condition holds.</summary>
    public double First(Func<BoardStage.Sample, bool> condition, double from = 0)
    {
        foreach (var sample in Samples)
        {
            if (sample.At >= from - 1e-9 && condition(sample))
            {
                return sample.At;
            }
        }
        throw new Xunit.Sdk.XunitException("The board never showed that.");
    }

    public BoardStage.Sample At(double time) => Samples.First(s => s.At >= time - 1e-9);

    /// <summary>Asserts the moment is the expected one, or late by less than <see cref="Slack"/>.</summary>
    public static void AssertAbout(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + Slack);

    /// <summary>The alpha never falls while fading in or rises while fading out, between the two times.</summary>
    public void AssertMonotonic(double from, double to, bool rising)
    {
        var span = Samples.Where(s => s.At >= from - 1e-9 && s.At <= to + 1e-9).Select(s => s.Alpha).ToList();
        Assert.Equal(rising ? span.Order() : span.OrderDescending(), span);
    }
}
