/*
 * Samples a halo's opacity pixel by pixel outwards and checks that it never rises, fades out and
 * has no visible step, whatever the number of layers.
 */
using Malletra.Engine.Raylib;

namespace Malletra.Tests.Desktop;

public class HaloProfileTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(3)]
    [InlineData(1)]
    public void A_halo_falls_off_smoothly_from_its_shape_to_nothing_with_no_steps(int layers)
    {
        const float radius = 20f, reach = 30f, alpha = 0.7f;
        // Distances run from 15 to 74, from inside the shape to well past the halo's end at 50.
        var profile = Enumerable.Range(0, 60).Select(d => SpriteCache.HaloAlpha(radius + d - 5f, radius, reach, layers, alpha)).ToArray();
        var drops = profile.Zip(profile.Skip(1), (a, b) => a - b).ToArray();

        Assert.All(drops, d => Assert.True(d >= -1e-6f, "the halo brightens outwards"));
        Assert.True(profile[^1] < 1e-3f, $"the halo still shows {profile[^1]} past its reach");
        float mean = (profile[0] - profile[^1]) / (reach + 1f);
        Assert.True(drops.Max() <= 2.5f * mean, $"a step of {drops.Max()} where the glow falls {mean} a pixel on average");
    }
}
