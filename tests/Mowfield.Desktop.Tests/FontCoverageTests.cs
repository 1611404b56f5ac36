/*
 * Compares the characters the game's texts use with what the shipped font files can draw, reading
 * the files directly instead of going through a renderer. CharacterMap parses a font's character
 * table into a set of code points, and UiFonts.IsChinese decides which face has to hold a given
 * character. Further tests keep combining marks out of the string tables, check that the licence
 * files are present, and measure merged Latin and Chinese glyphs for matching size and baseline.
 */
using System.Buffers.Binary;
using System.Text;
using Mowfield.Content.Shared.Language;
using Mowfield.Desktop.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Desktop.Tests;

/// <summary>The shipped faces hold every character of the string tables, each in the face that draws it.</summary>
public class FontCoverageTests
{
    private static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);

    [Theory]
    [InlineData("DejaVuSans.ttf", false)]
    [InlineData("DejaVuSans-Bold.ttf", false)]
    [InlineData(UiFonts.ChineseFontFile, true)]
    [InlineData(UiFonts.ChineseBoldFontFile, true)]
    public void EveryCharacterOfTheTablesIsInItsFace(string file, bool chinese)
    {
        var mapped = CharacterMap(File.ReadAllBytes(FontPath(file)));
        var wanted = new List<int>();
        // The result is dropped, so the call matters here for its side effects; keep it before the
        // code points are read.
        Mowfield.Content.MowfieldContent.CreateCatalogue();
        foreach (var c in Mowfield.Game.Core.Texts.CodePoints())
        {
            // A character is asked of one script's faces alone, in both regular and bold. A Latin
            // letter missing from the Chinese face is therefore no failure.
            if (UiFonts.IsChinese(c) == chinese)
            {
                wanted.Add(c);
            }
        }
        // Without this floor an empty or badly sorted list would find nothing missing and pass.
        Assert.True(wanted.Count > (chinese ? 100 : 80), $"only {wanted.Count} characters asked of {file}");
        var missing = new StringBuilder();
        foreach (var c in wanted)
        {
            if (!mapped.Contains(c))
            {
                // Code points above U+FFFF need two chars, which ConvertFromUtf32 supplies and a
                // plain cast would not.
                missing.Append(char.ConvertFromUtf32(c)).Append(' ');
            }
        }
        Assert.True(missing.Length == 0, $"{file} lacks: {missing}");
    }

    [Fact]
    public void VietnameseTextsUsePrecomposedLettersTheFaceHas()
    {
        // A letter built from a base and combining marks would draw its marks on their own.
        foreach (var c in StringTables.CodePoints())
        {
            Assert.False(c is >= 0x0300 and <= 0x036F, $"combining mark U+{c:X4} in the tables");
        }
        // Finding this letter shows that Vietnamese text really is among the code points, so the
        // loop above did not pass for want of any.
        Assert.Contains(0x1EA1, StringTables.CodePoints()); // ạ
        Assert.False(UiFonts.IsChinese(0x1EA1));
        Assert.True(UiFonts.IsChinese('开'));
        Assert.True(UiFonts.IsChinese('，'));
    }

    [Fact]
    public void TheFontsLicencesShipBesideThem()
    {
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(FontPath("LICENSE-NotoSansCJK.txt")), StringComparison.Ordinal);
        Assert.True(File.Exists(FontPath("LICENSE-DejaVu.txt")));
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", UiFonts.ChineseFontFile)]
    [InlineData("DejaVuSans-Bold.ttf", UiFonts.ChineseBoldFontFile)]
    public void AChineseCharacterIsDrawnAsLargeAsTheLatinTextBesideItOnOneBaseline(string latinFile, string chineseFile)
    {
        // "第 12 关": the ideographs once came out a fifth smaller than the digits between them.
        var glyphs = UiFonts.MergedGlyphBoxes(FontPath(latinFile), ['H', '1'], FontPath(chineseFile), ['关', '开']);
        // The scale works out at 2048 / 2384, about 0.859 of BaseSize. The limits below are
        // fractions of this em, so they hold if BaseSize changes.
        var latinEm = UiFonts.BaseSize * 2048f / (1901f + 483f);
        // The boxes come back in the order asked for: two Latin glyphs, then two Chinese.
        foreach (var latin in glyphs[..2])
        {
            // Each Latin glyph is held against each Chinese one. The expected height ratio is
            // about 0.9 / 0.73 = 1.23, which lies near the middle of the range allowed.
            foreach (var chinese in glyphs[2..])
            {
                // Ideographs fill about 0.9 em, Latin capitals and figures about 0.73 em.
                Assert.InRange(chinese.Height / (float)latin.Height, 1.1f, 1.35f);
                Assert.InRange(chinese.Advance, latinEm * 0.97f, latinEm * 1.03f);
                // Both rest on the baseline: an ideograph dips at most a tenth of an em below it.
                var below = chinese.Top + chinese.Height - (latin.Top + latin.Height);
                // Top grows downwards, so top plus height is the lower edge, and a positive
                // difference means the ideograph reaches below the Latin glyph.
                Assert.InRange(below, -0.02f * latinEm, 0.1f * latinEm);
            }
        }
    }

    /// <summary>The code points a TrueType/OpenType font maps, from its Unicode cmap subtables (formats 4 and 12).</summary>
    private static HashSet<int> CharacterMap(byte[] font)
    {
        // Font files are big-endian. The table count is at byte 4, and records of 16 bytes follow
        // from byte 12, with the tag first and the table's offset 8 bytes in.
        var map = new HashSet<int>();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (Encoding.ASCII.GetString(font, record, 4) == "cmap")
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }
        Assert.True(cmap >= 0, "no cmap table");
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            // Subtable offsets count from the start of the cmap table, not of the file. Several
            // subtables may map the same character; the set keeps it once.
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + i * 8 + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub));
            if (format == 4)
            {
                // The file stores twice the number of segments. Four parallel arrays follow, and
                // the extra 2 after the end codes skips a padding word.
                var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
                var ends = sub + 14;
                var starts = ends + segments * 2 + 2;
                var deltas = starts + segments * 2;
                var offsets = deltas + segments * 2;
                for (var s = 0; s < segments; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + s * 2));
                    int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + s * 2));
                    var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + s * 2));
                    int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsets + s * 2));
                    // 0xFFFF closes the segment list and is no character. The counter is an int,
                    // so it cannot wrap round at that value.
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With no range offset the glyph is the code plus delta, modulo 65536:
                        // 0x41 with a delta of -29 gives glyph 36. Otherwise the offset counts in
                        // bytes from its own place in the array to the glyph number.
                        var glyph = rangeOffset == 0
                            ? (c + delta) & 0xFFFF
                            : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsets + s * 2 + rangeOffset + (c - start) * 2));
                        // Glyph 0 is the font's missing-character box, so a code that leads there
                        // is not covered.
                        if (glyph != 0)
                        {
                            map.Add(c);
                        }
                    }
                }
            }
            else if (format == 12)
            {
                // Format 12 lists ranges of 32-bit codes in groups of 12 bytes after a 16-byte
                // header, which is how characters above U+FFFF are reached.
                var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(sub + 12));
                for (var g = 0; g < groups; g++)
                {
                    var at = sub + 16 + g * 12;
                    var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
                    var end = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
                    for (var c = start; c <= end; c++)
                    {
                        map.Add(c);
                    }
                }
            }
        }
        return map;
    }
}
