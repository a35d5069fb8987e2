namespace Malletra.Tests.Sounds;

public class MatchSoundRenderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_seeded_match_renders_with_no_sample_at_full_scale_and_a_true_peak_under_minus_1_dbtp(int seed)
    {
        var (meter, seconds, _, _) = MatchSoundRender.Play(seed, goals: 3);

        Assert.True(seconds > 20, $"the match lasted only {seconds:0.0} s");
        Assert.Equal(0, meter.FullScaleSamples);
        Assert.True(meter.TruePeakDbtp <= -1.0, $"true peak {meter.TruePeakDbtp:0.00} dBTP");
        // Sound was there to be limited: a silent render would pass the checks above.
        Assert.InRange(meter.IntegratedLufs, -30, -6);
    }
}
