/*
 * Tries the font check on fonts of the system, on damaged copies of one real font and on small
 * fonts built for a single trait. Problem returns null for a font that passes and otherwise says
 * what is wrong, so refusals are matched on that text. Wherever a font is expected to pass, or
 * happens to, it goes on to RaylibFontLoad.Load, which gives the number of glyphs drawn.
 * FontSurgery finds and edits tables in a real font, and TestFont builds one from glyphs and a
 * character map.
 */
using Malletra.Engine.Raylib;

namespace Malletra.Tests.Desktop;

/// <summary>
/// The check a font passes before raylib reads it. raylib's TrueType reader trusts every offset
/// and count in the file, so each damage here would make it read or write out of bounds; fonts
/// that pass are handed to raylib's own loader, which would crash this process if the check let
/// through what it must not.
/// </summary>
public class FontCheckTests
{
    /// <summary>
    /// The very codepoints the loader asks raylib for, so the check covers the same glyphs that are
    /// then drawn.
    /// </summary>
    private static readonly IReadOnlyList<int> Latin1 = RaylibFontLoad.Codepoints;

    /// <summary>
    /// Read on first use, so the tests on built fonts also run where this font is not installed.
    /// The array is shared by the tests, which is why those that write into it directly clone it
    /// first.
    /// </summary>
    private static readonly Lazy<byte[]> DejaVu = new(() => File.ReadAllBytes(SystemFonts.DejaVuSansBold!));

    /// <summary>
    /// Each name is a case in the test below, except the last, which falls to its default. A new
    /// damage needs its own case, or it would be tested as a font collection.
    /// </summary>
    public static TheoryData<string> Damages =>
    [
        "cmap subtable offsets set to 0x7fffffff",
        "a table past the end of the file",
        "loca placing a glyph past the end of glyf",
        "loca going backwards",
        "a glyph whose contour count runs past its data",
        "a glyph made of itself",
        "a character map format stb_truetype cannot read",
        "a character map running past the end of cmap",
        "hhea counting more metrics than hmtx holds",
        "no height from ascent to descent",
        "a glyph box turned inside out",
        "a glyph taller than the screen",
        "a space of negative width",
        "a glyph location format stb_truetype does not know",
        "no glyf table",
        "CFF outlines",
        "a font collection",
    ];

    private static string? Problem(byte[] font) => TrueTypeCheck.Problem(font, RaylibFontLoad.PixelHeight, Latin1);

    [SystemFontFact]
    public void Every_TrueType_font_of_the_system_passes_and_raylib_loads_it_or_lacks_the_letters_and_raylib_draws_few()
    {
        foreach (string path in SystemFonts.All())
        {
            byte[] font = File.ReadAllBytes(path);
            string? problem = Problem(font);

            // A CJK fallback font (Debian's fonts-droid-fallback) has no Latin letters: refused, and rightly.
            if (problem is not null && problem.Contains("which the game's texts are written with", StringComparison.Ordinal))
            {
                // This keeps the check honest: a font refused for lacking letters must also draw
                // few in raylib, or the refusal was wrong.
                Assert.True(RaylibFontLoad.Load(font) < 150, $"{path} was refused for lacking characters, yet raylib drew most of Latin-1 with it.");
                continue;
            }
            Assert.True(problem is null, $"{path}: {problem}");
            Assert.True(RaylibFontLoad.Load(font) > 150, $"raylib drew few glyphs of {path}.");
        }
    }

    [SystemFontTheory]
    [MemberData(nameof(Damages))]
    public void A_real_font_damaged_inside_its_tables_is_refused_with_what_is_wrong(string damage)
    {
        var font = new FontSurgery(DejaVu.Value);
        // Where the outline of 'A' begins. Its header holds five 16-bit numbers: the contour count
        // at 0, then xMin, yMin, xMax and yMax at 2, 4, 6 and 8.
        int a = font.Glyph(font.GlyphOf('A'));
        string expected;
        switch (damage)
        {
            case "cmap subtable offsets set to 0x7fffffff":
                int cmap = font.Table("cmap");
                // After a 4-byte header come records of 8 bytes with the subtable's offset in
                // their second half. All are spoiled, so it does not matter which one the reader
                // would choose.
                for (int i = 0; i < font.U16(cmap + 2); i++)
                {
                    font.SetU32(cmap + 4 + 8 * i + 4, 0x7fffffff);
                }
                expected = "the cmap table is read outside its bounds";
                break;
            case "a table past the end of the file":
                // A directory record holds tag, checksum, offset and length in 4 bytes each, so 12
                // bytes in is the length, here made about a gigabyte.
                font.SetU32(font.Record("hmtx") + 12, 0x4000_0000);
                expected = "its hmtx table lies past the end of the file";
                break;
            case "loca placing a glyph past the end of glyf":
                // A glyph ends where the next one's location starts, so moving the entry after 'A'
                // stretches 'A' itself to 64 bytes past the table.
                font.SetLocation(font.GlyphOf('A') + 1, font.TableLength("glyf") + 64);
                expected = $"its loca table places glyph {font.GlyphOf('A') + 1} past the end of the glyf table";
                break;
            case "loca going backwards":
                // The end of 'A' now lies before its start, which would give the glyph a negative
                // length.
                font.SetLocation(font.GlyphOf('A') + 1, 0);
                expected = $"its loca table goes backwards at glyph {font.GlyphOf('A') + 1}";
                break;
            case "a glyph whose contour count runs past its data":
                // Each contour has a 2-byte end point after the header, so 32767 of them would
                // need 65534 bytes that the glyph does not have.
                font.SetU16(a, 0x7fff);
                expected = $"the glyph {font.GlyphOf('A')} is read outside its bounds";
                break;
            case "a glyph made of itself":
                int composite = font.FirstCompositeGlyph(Latin1);
                // In a composite glyph the first part's flags follow the 10-byte header and its
                // glyph number comes at 12. Pointing that at the glyph itself makes a circle that
                // a reader without a depth limit would follow until its stack ran out.
                font.SetU16(font.Glyph(composite) + 12, composite);
                expected = $"glyph {composite} nests its parts more than 6 deep, or in a circle";
                break;
            case "a character map format stb_truetype cannot read":
                font.SetU16(font.ChosenMap, 2);
                expected = "its character map has format 2, which stb_truetype cannot read";
                break;
            case "a character map running past the end of cmap":
                int format = font.U16(font.ChosenMap);
                // The size field depends on the format the font happens to use: format 4 has twice
                // its segment count at 6, format 12 its number of groups at 12. Either is raised
                // far beyond what the table can hold.
                if (format == 4)
                {
                    font.SetU16(font.ChosenMap + 6, 0xFFFE);
                }
                else
                {
                    font.SetU32(font.ChosenMap + 12, 0x00FF_FFFF);
                }
                expected = $"its format {format} character map runs past the end of the cmap table";
                break;
            case "hhea counting more metrics than hmtx holds":
                // The count of full metrics sits at 34 in hhea. With 65535 of them at 4 bytes
                // each, hmtx would have to be some 256 KB long.
                font.SetU16(font.Table("hhea") + 34, 0xFFFF);
                expected = "its hmtx table is shorter than its hhea table says";
                break;
            case "no height from ascent to descent":
                // Descent is set equal to ascent. The scale is the pixel height divided by their
                // difference, which is now zero.
                font.SetU16(font.Table("hhea") + 6, font.U16(font.Table("hhea") + 4));
                expected = "is too short to scale to 96 pixels";
                break;
            case "a glyph box turned inside out":
                // Swapping xMin and xMax keeps both numbers plausible on their own; only their
                // order is wrong, and the width comes out negative.
                int xMin = font.U16(a + 2);
                font.SetU16(a + 2, font.U16(a + 6));
                font.SetU16(a + 6, xMin);
                expected = $"glyph {font.GlyphOf('A')} has a box that is turned inside out";
                break;
            case "a glyph taller than the screen":
                font.SetU16(a + 8, 30000);
                // The message goes on with the glyph's size, which depends on the font, so only
                // its start is compared.
                expected = $"glyph {font.GlyphOf('A')} is ";
                break;
            case "a space of negative width":
                // Each full metric takes 4 bytes, the advance width first. The -2000 is stored as
                // 63536, and the expected text shows that the check reads it as a signed number,
                // as raylib's reader does.
                font.SetU16(font.Table("hmtx") + 4 * font.GlyphOf(' '), unchecked((ushort)-2000));
                expected = "its space is -";
                break;
            case "a glyph location format stb_truetype does not know":
                // The field at 50 in head says whether locations are short (0) or long (1); 2 is
                // neither.
                font.SetU16(font.Table("head") + 50, 2);
                expected = "its head table names glyph location format 2";
                break;
            case "no glyf table":
                // Changing the first letter of the tag hides the table from a search by name,
                // while its record and its data stay in place.
                font.Bytes[font.Record("glyf")] = (byte)'x';
                expected = "it has no glyf table";
                break;
            case "CFF outlines":
                font.SetU32(0, 0x4F54544F);
                expected = "it has CFF outlines";
                break;
            default:
                font.SetU32(0, 0x74746366);
                expected = "it is not a single TrueType font";
                break;
        }

        Assert.Contains(expected, Problem(font.Bytes), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("every Latin-1 codepoint a box, through a format 4 map")]
    [InlineData("every Latin-1 codepoint a box, through a format 12 map")]
    [InlineData("a map to glyphs past the font's last")]
    [InlineData("accented letters made of parts")]
    public void A_small_sound_font_passes_and_raylib_loads_it(string font)
    {
        // The map past the last glyph sends codepoints from 128 up to glyph 60000 of a font with
        // two; that alone is no reason to refuse, as ASCII is still covered. In the font of parts,
        // glyph 4 is made of glyph 3, which is made of 1 and 2, so its nesting is well within the
        // limit of 6.
        byte[] built = font switch
        {
            "every Latin-1 codepoint a box, through a format 4 map" => BoxesForLatin1(cmapFormat: 4),
            "every Latin-1 codepoint a box, through a format 12 map" => BoxesForLatin1(cmapFormat: 12),
            "a map to glyphs past the font's last" => TestFont.Build(
                [TestFont.Empty, TestFont.Box(50, 0, 550, 700)],
                Latin1.ToDictionary(c => c, c => c < 128 ? 1 : 60000),
                cmapFormat: 12),
            _ => TestFont.Build(
                [TestFont.Empty, TestFont.Box(50, 0, 550, 600), TestFont.Box(200, 650, 400, 750), TestFont.Parts(50, 0, 550, 750, (1, 0, 0), (2, 0, 0)), TestFont.Parts(50, 0, 550, 750, (3, 0, 0))],
                Latin1.ToDictionary(c => c, c => c == ' ' ? 0 : c % 4 + 1)),
        };

        Assert.Null(Problem(built));
        // The lower bound is the 95 printable ASCII characters, space included.
        Assert.InRange(RaylibFontLoad.Load(built), 95, 224);
    }

    [Theory]
    [InlineData("a last contour of one point off the curve", "glyph 1 ends with a contour of one point off the curve")]
    [InlineData("a glyph made of itself", "glyph 1 nests its parts more than 6 deep, or in a circle")]
    [InlineData("parts within parts seven deep", "nests its parts more than 6 deep")]
    [InlineData("a glyph of 300 parts", "glyph 1 has more than 256 parts")]
    [InlineData("a part placed by matching points", "glyph 1 places a part by matching points")]
    [InlineData("capitals and digits only, too few for raylib's atlas", "its glyphs do not all fit the 1024 × 512 atlas raylib would make for them")]
    [InlineData("no Latin letters, only CJK ones, through a format 4 map", "it has no glyph for '!' and 93 more of the 94 printable ASCII characters, which the game's texts are written with")]
    [InlineData("no Latin letters, only CJK ones, through a format 12 map", "it has no glyph for '!' and 93 more of the 94 printable ASCII characters")]
    [InlineData("Latin-1 but for the small g", "it has no glyph for 'g', which the game's texts are written with")]
    [InlineData("printable ASCII mapped past the font's last glyph", "it has no glyph for '!' and 93 more")]
    public void A_small_font_built_to_break_raylib_is_refused_with_what_is_wrong(string font, string expected)
    {
        var box = TestFont.Box(50, 0, 550, 700);
        // Glyph numbers are places in the list. Seven deep means that glyphs 1 to 7 each hold the
        // next as their part, down to the box at 8, while the 300 parts all name the box at 2 and
        // so break the count but not the depth. Several of these fonts also lack punctuation or
        // small letters, yet are expected to be refused for another fault, so the order in which
        // the check reports its findings matters here.
        byte[] built = font switch
        {
            "a last contour of one point off the curve" => AllLetters([TestFont.Empty, TestFont.BoxAndLonePointOffTheCurve()]),
            "a glyph made of itself" => AllLetters([TestFont.Empty, TestFont.Parts(50, 0, 550, 700, (1, 0, 0))]),
            "parts within parts seven deep" => AllLetters([TestFont.Empty, .. Enumerable.Range(2, 7).Select(next => TestFont.Parts(50, 0, 550, 700, (next, 0, 0))), box]),
            "a glyph of 300 parts" => AllLetters([TestFont.Empty, TestFont.Parts(50, 0, 550, 700, [.. Enumerable.Repeat((2, (short)0, (short)0), 300)]), box]),
            "a part placed by matching points" => AllLetters([TestFont.Empty, MatchedPart(), box]),
            "no Latin letters, only CJK ones, through a format 4 map" => NoLatin(cmapFormat: 4),
            "no Latin letters, only CJK ones, through a format 12 map" => NoLatin(cmapFormat: 12),
            "Latin-1 but for the small g" => TestFont.Build([TestFont.Empty, box], Latin1.Where(c => c != 'g').ToDictionary(c => c, _ => 1)),
            "printable ASCII mapped past the font's last glyph" => TestFont.Build([TestFont.Empty, box], Latin1.ToDictionary(c => c, c => c is > ' ' and < 127 ? 60000 : 1)),
            _ => TestFont.Build(
                [TestFont.Empty, TestFont.Box(0, 0, 500, 700)],
                Latin1.Where(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '!' or '?' or '.' or ',' or '-' or '&' or '\'' or ':' or '"' or '(' or ')' or '/').ToDictionary(c => c, _ => 1)),
        };

        Assert.Contains(expected, Problem(built), StringComparison.Ordinal);
    }

    [SystemFontFact]
    public void Random_bytes_after_an_intact_table_directory_are_refused_or_load_safely_for_every_seed()
    {
        var (refused, loaded) = (0, 0);
        for (int seed = 0; seed < 300; seed++)
        {
            byte[] font = (byte[])DejaVu.Value.Clone();
            // The directory is a 12-byte header and 16 bytes for each table. It is left whole so
            // that the check finds the tables and has to judge their contents, instead of stopping
            // at the first step.
            int directoryEnd = 12 + 16 * new FontSurgery(font).TableCount;
            new Random(seed).NextBytes(font.AsSpan(directoryEnd));

            Tally(font, ref refused, ref loaded);
        }

        // Tally counts every font once, so the sum holds whenever the loop ends. The real test is
        // that no load brings the process down before this line.
        Assert.Equal(300, refused + loaded);
    }

    [SystemFontFact]
    public void A_table_filled_with_random_bytes_is_refused_or_loads_safely_for_every_table_and_seed()
    {
        var (refused, loaded) = (0, 0);
        foreach (string tag in new[] { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" })
        {
            for (int seed = 0; seed < 20; seed++)
            {
                var font = new FontSurgery(DejaVu.Value);
                // Only one table is spoiled at a time, so the sound ones around it let the check
                // get as far as reading it.
                new Random(seed).NextBytes(font.Bytes.AsSpan(font.Table(tag), font.TableLength(tag)));

                Tally(font.Bytes, ref refused, ref loaded);
            }
        }

        // Seven tables with 20 seeds each.
        Assert.Equal(140, refused + loaded);
    }

    [SystemFontFact]
    public void A_few_bytes_changed_anywhere_are_refused_or_load_safely_for_every_seed()
    {
        var (refused, loaded) = (0, 0);
        for (int seed = 0; seed < 200; seed++)
        {
            byte[] font = (byte[])DejaVu.Value.Clone();
            var random = new Random(seed);
            int directoryEnd = 12 + 16 * new FontSurgery(font).TableCount;
            // From 1 to 8 bytes are changed, as the upper bound of Next is left out.
            for (int change = random.Next(1, 9); change > 0; change--)
            {
                font[random.Next(directoryEnd, font.Length)] = (byte)random.Next(256);
            }

            Tally(font, ref refused, ref loaded);
        }

        // Most such changes land in hinting, kerning and names, which raylib never reads.
        Assert.True(loaded > 100, $"Only {loaded} of 200 lightly damaged fonts passed: the check refuses what raylib can read.");
    }

    /// <summary>Checks a damaged font and loads it with raylib when it passes.</summary>
    private static void Tally(byte[] font, ref int refused, ref int loaded)
    {
        // Only a font that passed may reach raylib, since loading a refused one could crash the
        // test run. The number of glyphs drawn is ignored: damaged fonts may draw anything, as
        // long as the load returns.
        if (Problem(font) is not null)
        {
            refused++;
            return;
        }
        RaylibFontLoad.Load(font);
        loaded++;
    }

    private static byte[] BoxesForLatin1(int cmapFormat)
    {
        var glyphs = new List<byte[]> { TestFont.Empty, TestFont.Empty };
        // Boxes differ with the codepoint, so the atlas gets glyphs of many sizes: 'A' (65) runs
        // from 50 to 230 across and from -40 to 365 up. The first codepoint gets the empty glyph
        // at 1 instead.
        glyphs.AddRange(Latin1.Skip(1).Select(c => TestFont.Box(50, (short)(-(c % 7) * 20), (short)(100 + c * 2), (short)(300 + c))));
        // Numbers are shifted by one because glyph 0 stands for missing characters, and a
        // codepoint mapped to it would count as absent.
        return TestFont.Build(glyphs, Latin1.Select((c, i) => (c, i + 1)).ToDictionary(p => p.c, p => p.Item2), cmapFormat);
    }

    /// <summary>A font as a CJK fallback font is: a space, and boxes for a few hundred ideographs, none for Latin.</summary>
    private static byte[] NoLatin(int cmapFormat) =>
        TestFont.Build(
            [TestFont.Empty, TestFont.Empty, TestFont.Box(50, -100, 950, 750)],
            Enumerable.Range(0x4E00, 300).Append(' ').ToDictionary(c => c, c => c == ' ' ? 1 : 2),
            cmapFormat);

    /// <summary>A font whose every letter and digit is glyph 1.</summary>
    private static byte[] AllLetters(IReadOnlyList<byte[]> glyphs) =>
        TestFont.Build(glyphs, Latin1.Where(c => char.IsAsciiLetterOrDigit((char)c)).ToDictionary(c => c, _ => 1));

    private static byte[] MatchedPart()
    {
        // Starts as an ordinary glyph with one part, the glyph at 2, so the caller's list must
        // have the box there.
        byte[] part = TestFont.Parts(50, 0, 550, 700, (2, 0, 0));
        // Clear ARGS_ARE_XY_VALUES: the arguments become point numbers to match.
        part[11] &= 0xFD;
        return part;
    }
}
