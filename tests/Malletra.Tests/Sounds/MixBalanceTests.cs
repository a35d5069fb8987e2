/*
 * Compares the measured loudness of typical game sounds with that of a goal, then checks the level
 * of a whole rendered match. The limits are mostly relative, so a louder goal makes room for the
 * rest, while a quieter one can fail several checks at once.
 */
using Malletra.Testing;
using Sound = Malletra.Testing.MixBalance.Sound;

namespace Malletra.Tests.Sounds;

/// <summary>The mix as a player hears it: a goal stands out over everything, the bed stays under the play, "GO!" does not hurt.</summary>
public class MixBalanceTests
{
    [Fact]
    public void A_goal_is_the_loudest_event_the_bed_sits_10_LU_under_it_and_the_buzzer_and_GO_3_LU_under_it()
    {
        var loudness = MixBalance.All.ToDictionary(s => s, MixBalance.Loudness);
        double goal = loudness[Sound.Goal];

        Assert.True(loudness[Sound.Bed] <= goal - 10, $"bed {loudness[Sound.Bed]:0.0}, goal {goal:0.0} LUFS");
        Assert.True(loudness[Sound.Buzzer] <= goal - 3, $"buzzer {loudness[Sound.Buzzer]:0.0}, goal {goal:0.0} LUFS");
        Assert.True(loudness[Sound.GoWithBuzzer] <= goal - 3, $"GO! {loudness[Sound.GoWithBuzzer]:0.0}, goal {goal:0.0} LUFS");
        // The goal is left out because it can't be under itself. Sounds without a margin of their
        // own above need only be quieter.
        Assert.All(loudness.Where(p => p.Key is not Sound.Goal), p => Assert.True(p.Value < goal, $"{p.Key} {p.Value:0.0} LUFS is not under the goal's {goal:0.0}"));
        Assert.True(loudness[Sound.StrikeAtTopSpeed] - loudness[Sound.TouchAt2UnitsPerSecond] >= 20, "a touch is not 20 LU under a strike");
    }

    [Fact]
    public void A_seeded_match_is_between_minus_20_and_minus_14_LUFS_integrated()
    {
        var (meter, _, _, _) = MatchSoundRender.Play(1, goals: 7);

        // Integrated loudness covers the whole match, so one loud moment barely moves it.
        Assert.InRange(meter.IntegratedLufs, -20, -14);
    }
}
