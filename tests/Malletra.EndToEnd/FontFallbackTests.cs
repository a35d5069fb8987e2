/*
 * Runs the game in a virtual display with good and deliberately broken fonts, then judges the
 * result from its log and a screenshot of the menu title. The first two tests go through RunMenu,
 * while the locale test starts the game itself because it needs its own environment and no font
 * argument. The broken files are either built from nothing or made by altering the bytes of an
 * installed TrueType font that SystemSans finds. Those byte edits rely on the big-endian TrueType
 * layout: a 12-byte header, then 16-byte table records.
 */
using System.Buffers.Binary;
using System.Text;

namespace Malletra.EndToEnd;

public class FontFallbackTests
{
    [WindowTheory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("not a font")]
    [InlineData("cut off")]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    [InlineData("cmap pointing far outside the file")]
    [InlineData("random bytes after an intact table directory")]
    [InlineData("a character map with no Latin letters")]
    public void An_unreadable_font_falls_back_to_the_built_in_one_with_one_log_line(string kind)
    {
        using var folder = new RunFolder();
        string font = folder["font.ttf"];
        // The "missing" kind has no case, so nothing is created and the path leads nowhere.
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(font, []);
                break;
            case "not a font":
                File.WriteAllText(font, string.Concat(Enumerable.Repeat("These are words, not glyphs. ", 200)));
                break;
            case "cut off":
                File.WriteAllBytes(font, CutOffFont());
                break;
            case "a folder":
                Directory.CreateDirectory(font);
                break;
            case "a named pipe":
                // Opening a pipe to read normally blocks until a writer comes, so a game stuck
                // there would fail the exit wait in RunMenu.
                SpecialFiles.MakePipe(font);
                break;
            case "cmap pointing far outside the file":
                File.WriteAllBytes(font, FarCharacterMaps(File.ReadAllBytes(SystemSans())));
                break;
            case "random bytes after an intact table directory":
                File.WriteAllBytes(font, RandomTables(File.ReadAllBytes(SystemSans()), seed: 6));
                break;
            case "a character map with no Latin letters":
                File.WriteAllBytes(font, NoLatinLetters(File.ReadAllBytes(SystemSans())));
                break;
        }

        var menu = RunMenu(folder, font);

        // Exactly one such line must appear: a second, identical warning fails the test as surely
        // as none.
        Assert.Single(menu.Log, l => l == $"The font {font} could not be read: using the built-in font.");
        // The expected line itself contains "font", so lines with its opening are let through and
        // other mentions fail.
        Assert.DoesNotContain(menu.Log, l => l.Contains("font", StringComparison.OrdinalIgnoreCase) && !l.StartsWith($"The font {font} ", StringComparison.Ordinal));
        // Built-in glyphs have no room of their own around them: without spacing the title's letters run together.
        Assert.Equal("MALLETRA".Length, menu.Image.WhiteColumnRuns(menu.Title));
        folder.Passed();
    }

    [WindowFact]
    public void A_readable_font_is_used_without_a_word()
    {
        using var folder = new RunFolder();
        string font = SystemSans();

        var menu = RunMenu(folder, font);

        Assert.DoesNotContain(menu.Log, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        // Smoothed glyph edges blend into many shades, so a count above 8 tells a smooth title
        // from a blocky one.
        Assert.True(menu.Image.ColoursIn(menu.Title) > 8, $"No smooth title is drawn in {menu.Image}.");
        // One run of white columns per letter, 8 in all: letters that touch would give fewer, and
        // a letter broken by a gap would give more.
        Assert.Equal("MALLETRA".Length, menu.Image.WhiteColumnRuns(menu.Title));
        folder.Passed();
    }

    [WindowFact]
    public void The_system_font_has_latin_letters_under_a_japanese_locale()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        string shot = folder["menu.png"];
        // fontconfig takes its language from the locale: for Japanese its first sans-serif may be a
        // CJK font without Latin letters (DroidSansFallbackFull, where fonts-droid-fallback is installed).
        var japanese = new Dictionary<string, string?> { ["LANG"] = "ja_JP.UTF-8", ["FC_LANG"] = "ja" };
        // No --font is passed, so the game has to choose a font under the Japanese locale.
        using var run = new GameRun(display, folder, japanese, [], "--windowed", "--frames", "60", "--screenshot", shot);
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(20)));
        var image = PngImage.Read(shot);
        using var layout = new GameLayout();
        var title = layout.Rect("Main Screen/Title", image.Width, image.Height);

        Assert.DoesNotContain(run.Log, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("MALLETRA".Length, image.WhiteColumnRuns(title));
        Assert.Empty(run.Errors);
        folder.Passed();
    }

    /// <summary>Runs the menu for a second with the font and hands back the log, the last frame and where its title sits.</summary>
    private static (IReadOnlyList<string> Log, PngImage Image, Engine.Rendering.RectF Title) RunMenu(RunFolder folder, string font)
    {
        // Disposal goes in reverse order, so the run is disposed before the display it draws on.
        using var display = new XvfbDisplay();
        string shot = folder["menu.png"];
        using var run = new GameRun(display, folder, "--windowed", "--frames", "60", "--font", font, "--screenshot", shot);
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Empty(run.Errors);
        var image = PngImage.Read(shot);
        // The title's place is worked out for the size of the screenshot, so the rectangle matches
        // its pixels.
        using var layout = new GameLayout();
        return (run.Log, image, layout.Rect("Main Screen/Title", image.Width, image.Height));
    }

    private static string SystemSans()
    {
        // The format prints the file path alone.
        string font = ExternalTool.Run("fc-match", new Dictionary<string, string>(), ["-f", "%{file}", "sans:bold:fontformat=TrueType"]).Trim();
        // fc-match answers with its nearest match even when nothing fits the pattern, so the
        // result is checked. The extension also keeps out .ttc collections, whose header differs
        // from the one the byte edits expect.
        Assert.True(font.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(font), $"fontconfig offers no TrueType sans-serif font ({font}): install fonts-dejavu-core.");
        return font;
    }

    /// <summary>A real font whose character maps all start 0x7fffffff bytes into its cmap table.</summary>
    private static byte[] FarCharacterMaps(byte[] font)
    {
        // The table count is at byte 4 of the header.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i, 16);
            if (Encoding.ASCII.GetString(record[..4]) == "cmap")
            {
                // A record holds tag, checksum, offset and length, 4 bytes each, so the table's
                // offset is at byte 8.
                int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                int maps = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
                for (int m = 0; m < maps; m++)
                {
                    // The map records start 4 bytes into the table and take 8 bytes each, with the
                    // offset in the last 4. For the second map (m = 1) that is cmap + 16. The
                    // value is the largest signed 32-bit integer, so adding the table's own
                    // position to it overflows an int.
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * m + 4), 0x7fffffff);
                }
            }
        }
        // The edit is made in the caller's array, which was read from the installed font; that
        // file is not touched.
        return font;
    }

    /// <summary>
    /// A real font whose character maps send every codepoint to glyph 0, as a CJK fallback font does
    /// for Latin letters: each format 4 segment but the closing one ends below the space, and each
    /// format 12 group is moved past the last codepoint.
    /// </summary>
    private static byte[] NoLatinLetters(byte[] font)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i, 16);
            if (Encoding.ASCII.GetString(record[..4]) != "cmap")
            {
                continue;
            }
            int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int maps = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int m = 0; m < maps; m++)
            {
                // Map offsets count from the start of the cmap table. Two records may share one
                // map, and rewriting it does no harm because the counts read below stay as they
                // were.
                int map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * m + 4));
                switch (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map)))
                {
                    case 4:
                        // The format stores twice the number of segments.
                        int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 6)) / 2;
                        // The closing segment keeps its end of 0xFFFF, which a format 4 search
                        // needs in order to stop.
                        for (int s = 0; s < segments - 1; s++)
                        {
                            // The end codes begin at byte 14. A lookup takes the first segment
                            // whose end is not below the codepoint, so "A" (0x41) passes each end
                            // of 0x1F and lands in the closing segment.
                            BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(map + 14 + 2 * s), 0x1F);
                        }
                        break;
                    case 12:
                        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(map + 12));
                        for (int g = 0; g < groups; g++)
                        {
                            // Unicode ends at 0x10FFFF, so no text reaches these groups. Adding g
                            // keeps them in rising order without overlap: group 2 covers 0x200002
                            // alone.
                            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(map + 16 + 12 * g), 0x200000u + (uint)g);
                            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(map + 16 + 12 * g + 4), 0x200000u + (uint)g);
                        }
                        break;
                }
            }
        }
        return font;
    }

    /// <summary>A real font's table directory, whole, and random bytes where its tables were.</summary>
    private static byte[] RandomTables(byte[] font, int seed)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // With 10 tables the first 172 bytes survive and the rest is overwritten. The fixed seed
        // repeats the same bytes, so a failure can be reproduced.
        new Random(seed).NextBytes(font.AsSpan(12 + 16 * tables));
        return font;
    }

    /// <summary>A font's table directory whose tables lie far past the end of the file, as in a download cut short.</summary>
    private static byte[] CutOffFont()
    {
        string[] tags = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];
        // Header and seven records only, 124 bytes, with no table data behind them.
        byte[] file = new byte[12 + 16 * tags.Length];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tags.Length);
        for (int i = 0; i < tags.Length; i++)
        {
            var record = file.AsSpan(12 + 16 * i, 16);
            Encoding.ASCII.GetBytes(tags[i], record);
            // Offsets start at 1 GiB and lie 0x1000 apart, so the 0x100-byte tables do not
            // overlap: "head" (i = 2) claims 0x40002000.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], 0x4000_0000u + (uint)i * 0x1000);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], 0x100);
        }
        return file;
    }
}
