/*
 * Checks that the quality mode picked on the settings page reaches the quality governor at once,
 * is written to settings.json and is back after a relaunch. A relaunch is a second GameFixture on
 * the same TemporaryFolder, built once the first is disposed, so the file is all that links the
 * two. The other test writes the file by hand to see which mode an unusable number gives.
 */
using System.Text.Json;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.UI;

namespace Malletra.Tests.Flow;

public class QualitySettingTests
{
    [Theory]
    [InlineData(new[] { "HIGH" }, RenderQualityMode.High)]
    [InlineData(new[] { "LOW" }, RenderQualityMode.Low)]
    [InlineData(new[] { "LOW", "AUTO" }, RenderQualityMode.Auto)]
    public void The_quality_chosen_on_the_settings_page_holds_at_once_and_after_a_relaunch(string[] taps, RenderQualityMode chosen)
    {
        using var folder = new TemporaryFolder();
        using (var game = new GameFixture(folder.Path))
        {
            Assert.Equal(RenderQualityMode.Auto, game.Host.Rendering.QualityGovernor.Mode);
            game.Press("Settings");
            // The last tap decides. Auto is also the mode at first launch, so its case goes
            // through LOW to prove that the tap does something.
            foreach (string label in taps)
            {
                game.Tap(game.Find(label));
            }
            Assert.Equal(chosen, game.Host.Rendering.QualityGovernor.Mode);
            game.Run(0.5);
        }
        var stored = JsonSerializer.Deserialize<Dictionary<string, float>>(File.ReadAllText(folder["settings.json"]))!;
        // The file maps names to floats, so the mode is kept as its enum number.
        Assert.Equal((float)chosen, stored[QualityPreference.SettingKey]);

        using var again = new GameFixture(folder.Path);
        // Held from launch, before the settings page is ever shown.
        Assert.Equal(chosen, again.Host.Rendering.QualityGovernor.Mode);
        again.Press("Settings");
        // The labels are the enum names in capitals, High giving "HIGH", so exactly one of the
        // three may carry the accent colour.
        string shown = chosen.ToString().ToUpperInvariant();
        foreach (string label in (string[])["AUTO", "HIGH", "LOW"])
        {
            var color = again.Find(label).GetComponent<Text>()!.Color;
            Assert.Equal(label == shown ? Building.Palette.Accent : Building.Palette.TextDim, color);
        }
        Assert.Equal(chosen, again.Host.Rendering.QualityGovernor.Mode);
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(-1f)]
    [InlineData(1.5f)]
    public void A_stored_quality_that_means_nothing_is_auto(float stored)
    {
        using var folder = new TemporaryFolder();
        // The invariant culture keeps the decimal point: 1.5 written as "1,5" would break the JSON
        // and test a damaged file instead of a bad value.
        File.WriteAllText(folder["settings.json"], $"{{ \"{QualityPreference.SettingKey}\": {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}");

        using var game = new GameFixture(folder.Path);

        Assert.Equal(RenderQualityMode.Auto, game.Host.Rendering.QualityGovernor.Mode);
    }
}
