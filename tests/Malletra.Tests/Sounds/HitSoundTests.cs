/*
 * Checks how a knock's speed, surface and position become gains, pitch and pan. The tests call
 * `HitSound` directly, with no scene or audio device, and mostly compare one voice with another,
 * so levels can be retuned as long as their relations hold.
 */
using System.Numerics;
using Malletra.Match;
using Malletra.Match.Sound;

namespace Malletra.Tests.Sounds;

public class HitSoundTests
{
    private const float Cap = 52f;

    [Fact]
    public void A_touch_is_at_least_20_dB_under_a_strike_and_loudness_and_brightness_rise_smoothly_with_the_speed()
    {
        // The two gains are summed because the sound shifts from the soft part to the hard one
        // with speed; either alone would misstate the loudness.
        float Level(HitVoice v) => v.SoftGain + v.HardGain;
        var touch = HitSound.For(2f, Cap, HitMaterial.Mallet, 0f);
        var strike = HitSound.For(Cap, Cap, HitMaterial.Mallet, 0f);
        // 20 dB is a tenfold ratio of gains, as 20 * log10(10) = 20.
        Assert.True(20f * MathF.Log10(Level(strike) / Level(touch)) >= 20f, $"touch {Level(touch)}, strike {Level(strike)}");
        Assert.True(HitSound.For(0.1f, Cap, HitMaterial.Rail, 0f).IsSilent);

        // The loop demands a strict rise from this voice to the one at speed 1, so `SilentBelow`
        // has to stay under 1.
        var previous = HitSound.For(HitSound.SilentBelow, Cap, HitMaterial.Rail, 0f);
        for (float speed = 1f; speed <= Cap; speed += 1f)
        {
            var voice = HitSound.For(speed, Cap, HitMaterial.Rail, 0f);
            Assert.True(Level(voice) > Level(previous) && voice.Pitch > previous.Pitch && voice.HardGain >= previous.HardGain, $"at {speed} units/s");
            // No step anywhere: past the first few units, one more changes the level by under a decibel.
            if (speed > 8f)
            {
                Assert.True(20f * MathF.Log10(Level(voice) / Level(previous)) < 1f, $"a jump at {speed} units/s");
            }
            previous = voice;
        }
        Assert.Equal(0f, strike.SoftGain, 1e-4f);
        Assert.True(touch.HardGain < 0.01f * touch.SoftGain);
    }

    [Theory]
    [InlineData(true, 7.5f, 1.2f, "Mallet")]
    [InlineData(false, 2f, 4f, "Rail")]
    [InlineData(false, -7.6f, 1.25f, "Post")]
    [InlineData(false, 7.55f, -1.1f, "Post")]
    [InlineData(false, 7.6f, 2.5f, "Rail")]
    public void Each_surface_is_told_apart_and_sounds_at_its_own_pitch(bool mallet, float x, float y, string expected)
    {
        // The first row lies close to where the fourth finds a post, yet expects the mallet: the
        // flag outranks the position.
        Assert.Equal(Enum.Parse<HitMaterial>(expected), HitSound.MaterialOf(mallet, new Vector2(x, y)));
        var pitches = Enum.GetValues<HitMaterial>().Select(s => HitSound.For(20f, Cap, s, 0f).Pitch).ToArray();
        Assert.Equal(pitches.Length, pitches.Distinct().Count());
        Assert.True(pitches.Min() * 1.3f < pitches.Max());
    }

    [Theory]
    [InlineData(-7f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(3.8f, 1f)]
    public void A_knock_sits_where_it_happened_across_the_table(float x, float side)
    {
        float pan = HitSound.For(20f, Cap, HitMaterial.Rail, x).Pan;
        Assert.Equal(side, MathF.Sign(pan));
        // Pan has to grow at least about in proportion to the distance from the centre, with 10%
        // of slack, and stop at 0.85. At x = 0 the lower bound is 0.
        Assert.InRange(MathF.Abs(pan), 0.9f * 0.85f * MathF.Abs(x) / TableGeometry.HalfLength, 0.85f);
    }
}
