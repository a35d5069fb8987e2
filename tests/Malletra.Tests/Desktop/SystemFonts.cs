namespace Malletra.Tests.Desktop;

/// <summary>The TrueType fonts this machine has, for checks that real fonts pass and for damaging copies of one.</summary>
internal static class SystemFonts
{
    private static readonly string[] Folders = ["/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", @"C:\Windows\Fonts"];

    /// <summary>DejaVu Sans Bold, the game's usual font on Linux; null where it is not installed.</summary>
    public static string? DejaVuSansBold { get; } = All().FirstOrDefault(f => Path.GetFileName(f) == "DejaVuSans-Bold.ttf");

    public static string? MissingReason => DejaVuSansBold is null ? "Needs DejaVu Sans Bold (the fonts-dejavu-core package), which this machine lacks." : null;

    public static IEnumerable<string> All() =>
        Folders.Where(Directory.Exists)
            .SelectMany(f => Directory.EnumerateFiles(f, "*.ttf", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal);
}
