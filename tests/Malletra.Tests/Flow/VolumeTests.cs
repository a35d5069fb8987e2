/*
 * Checks the way a volume takes from slider to decibels to settings.json and back, and what a file
 * that cannot be parsed does to it. The slider holds a linear gain while the audio bus and the
 * file hold decibels, so a relaunch has to convert both ways. Each test works in its own
 * TemporaryFolder, and the damaged file is written before the game is built because it is read at
 * launch.
 */
using System.Text.Json;
using Malletra.Engine.UI;

namespace Malletra.Tests.Flow;

public class VolumeTests
{
    // 20 · log10(0.5), in single precision as the slider computes it.
    private const double HalfInDecibels = -6.0206;

    [Fact]
    public void The_music_slider_moved_to_half_is_stored_in_decibels_and_shown_again_by_a_new_host()
    {
        using var folder = new TemporaryFolder();
        using (var game = new GameFixture(folder.Path))
        {
            game.Press("Settings");
            var slider = game.Find("CROWD Slider").GetComponent<Slider>()!;
            Assert.Equal(1f, slider.Value);

            game.DragSlider("CROWD Slider", 0.5f);

            Assert.Equal(0.5, slider.Value, 1e-5);
            Assert.Equal(HalfInDecibels, game.Host.Audio.Music.VolumeDecibels, 1e-4);
            // The fallback of 0 differs from the expected value, so a key that was not stored
            // fails here.
            Assert.Equal(HalfInDecibels, game.Host.Settings.GetFloat("MusicVolume", 0f), 1e-4);
            Assert.Equal(0f, game.Host.Audio.Master.VolumeDecibels);
        }
        var stored = JsonSerializer.Deserialize<Dictionary<string, float>>(File.ReadAllText(folder["settings.json"]))!;
        // Only the slider that moved may write a key; the untouched master volume stays out of the
        // file.
        Assert.Equal(["MusicVolume"], stored.Keys);
        Assert.Equal(HalfInDecibels, stored["MusicVolume"], 1e-4);

        using var again = new GameFixture(folder.Path);
        Assert.Equal(HalfInDecibels, again.Host.Audio.Music.VolumeDecibels, 1e-4);
        again.Press("Settings");
        // The way back: 10^(-6.0206 / 20) is 0.5, within the rounding of single precision.
        Assert.Equal(0.5, again.Find("CROWD Slider").GetComponent<Slider>()!.Value, 1e-5);
        Assert.Equal(1f, again.Find("MASTER Slider").GetComponent<Slider>()!.Value);
    }

    /// <summary>
    /// JSON cut off before its closing brace, text that is not JSON, and a file with nothing in it.
    /// </summary>
    [Theory]
    [InlineData("{\"MusicVolume\": -6.02")]
    [InlineData("MusicVolume=-6")]
    [InlineData("")]
    public void A_damaged_settings_file_opens_the_menu_at_full_volume_with_one_log_line_and_keeps_the_file(string damaged)
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(folder["settings.json"], damaged);

        using var game = new GameFixture(folder.Path);

        Assert.Equal(Managers.GameManager.GamePart.Menu, game.Game.Part);
        Assert.Equal(0f, game.Host.Audio.Music.VolumeDecibels);
        game.Press("Settings");
        Assert.Equal(1f, game.Find("CROWD Slider").GetComponent<Slider>()!.Value);
        var line = Assert.Single(game.Host.Log.Lines);
        Assert.StartsWith("Settings file ", line, StringComparison.Ordinal);
        var copy = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.damaged-*"));
        // The copy must match the damaged text exactly, so nothing the player had stored is lost.
        Assert.Equal(damaged, File.ReadAllText(copy));
    }
}
