using Malletra.Desktop.Platform;

namespace Malletra.Tests.Desktop;

public class SettingsLocationTests
{
    // A home set to a relative path gives a relative application data folder, which would put the
    // settings in whatever folder the game was started from.
    [Theory]
    [InlineData("/home/me/.config", true)]
    [InlineData("", false)]
    [InlineData(".config", false)]
    [InlineData("./home/.config", false)]
    public void The_settings_live_only_under_an_absolute_folder(string root, bool placed)
    {
        string? path = SettingsLocation.PathUnder(root);

        Assert.Equal(placed, path is not null);
        if (path is not null)
        {
            Assert.StartsWith(root, path, StringComparison.Ordinal);
            Assert.EndsWith(SettingsLocation.FileName, path, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void No_folder_is_told_once_and_keeps_the_settings_in_memory()
    {
        var lines = new List<string>();

        Assert.Null(SettingsLocation.Usable(null, lines.Add));

        Assert.Equal([SettingsLocation.NoFolderLine], lines);
    }
}
