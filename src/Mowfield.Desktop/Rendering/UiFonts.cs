using System.Buffers.Binary;
using Mowfield.Content.Shared.Ui;
using Mowfield.Game.Core;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The interface faces, regular and bold: DejaVu Sans for Latin text (Vietnamese diacritics
/// included) merged with Noto Sans CJK SC for the Chinese characters, into one atlas each, so a
/// label in any of the three languages draws with one font. Only the characters the interface
/// uses are loaded: Latin-1, a few symbols, and whatever the string tables hold.
/// </summary>
public sealed class UiFonts : IDisposable
{
    // Big enough that headings on a large window are drawn down, not blown up.
    public const int BaseSize = 96;

    public const string ChineseFontFile = "NotoSansSC-Subset-Regular.otf";
    public const string ChineseBoldFontFile = "NotoSansSC-Subset-Bold.otf";

    private const int AtlasPadding = 4;

    public UiFonts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        var (latin, chinese) = CodePoints();
        Regular = Load(Path.Combine(folder, UiTheme.FontFile), latin, Path.Combine(folder, ChineseFontFile), chinese);
        Bold = Load(Path.Combine(folder, UiTheme.BoldFontFile), latin, Path.Combine(folder, ChineseBoldFontFile), chinese);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Whether a character is drawn from the Chinese face: the CJK blocks and the full-width forms.</summary>
    public static bool IsChinese(int codepoint) => codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF;

    private static Font Load(string latinPath, int[] latin, string chinesePath, int[] chinese)
    {
        if (!File.Exists(latinPath))
        {
            return Raylib.GetFontDefault();
        }
        var font = File.Exists(chinesePath) && chinese.Length > 0
            ? Merge(latinPath, latin, chinesePath, chinese)
            : Raylib.LoadFontEx(latinPath, BaseSize, latin, latin.Length);
        // Smooth when drawn smaller than the atlas, which is nearly always.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Rasterises the two faces' glyphs and packs them into one atlas, as raylib's own font loading does for one face.</summary>
    private static unsafe Font Merge(string latinPath, int[] latin, string chinesePath, int[] chinese)
    {
        var glyphs = MergedGlyphs(latinPath, latin, chinesePath, chinese);
        var count = latin.Length + chinese.Length;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, AtlasPadding, 0);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = AtlasPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Both faces' glyphs in one array, Latin first, the Chinese ones scaled to the Latin em (the caller owns it).</summary>
    internal static unsafe GlyphInfo* MergedGlyphs(string latinPath, int[] latin, string chinesePath, int[] chinese)
    {
        var a = Glyphs(latinPath, latin, BaseSize);
        var (chineseSize, chineseShift) = ChineseScale(File.ReadAllBytes(latinPath), File.ReadAllBytes(chinesePath));
        var b = Glyphs(chinesePath, chinese, chineseSize);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)((latin.Length + chinese.Length) * sizeof(GlyphInfo)));
        for (var i = 0; i < latin.Length; i++)
        {
            glyphs[i] = a[i];
        }
        for (var i = 0; i < chinese.Length; i++)
        {
            glyphs[latin.Length + i] = b[i];
            glyphs[latin.Length + i].OffsetY -= chineseShift;
        }
        // The glyph images now belong to the merged array, which the font frees when unloaded.
        Raylib.MemFree(a);
        Raylib.MemFree(b);
        return glyphs;
    }

    /// <summary>Where each glyph of <see cref="MergedGlyphs"/> lands in a line of the atlas's size, in pixels.</summary>
    internal readonly record struct GlyphBox(int Advance, int Top, int Height);

    internal static unsafe GlyphBox[] MergedGlyphBoxes(string latinPath, int[] latin, string chinesePath, int[] chinese)
    {
        var count = latin.Length + chinese.Length;
        var glyphs = MergedGlyphs(latinPath, latin, chinesePath, chinese);
        var boxes = new GlyphBox[count];
        for (var i = 0; i < count; i++)
        {
            boxes[i] = new GlyphBox(glyphs[i].AdvanceX, glyphs[i].OffsetY, glyphs[i].Image.Height);
        }
        Raylib.UnloadFontData(glyphs, count);
        return boxes;
    }

    private static unsafe GlyphInfo* Glyphs(string path, int[] codepoints, int size)
    {
        var data = File.ReadAllBytes(path);
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            return Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
    }

    /// <summary>
    /// The pixel size to rasterise the Chinese face at, and how far to lift its glyphs, so its em
    /// matches the Latin face's and both sit on one baseline. The loader scales each face by its own
    /// ascent-to-descent height, which is taller in Noto CJK: at one size its characters came out a
    /// fifth smaller than the Latin letters beside them.
    /// </summary>
    internal static (int Size, int Shift) ChineseScale(byte[] latinFace, byte[] chineseFace)
    {
        var (latinEm, latinAscent, latinDescent) = VerticalMetrics(latinFace);
        var (chineseEm, chineseAscent, chineseDescent) = VerticalMetrics(chineseFace);
        var emPixels = BaseSize * latinEm / (float)(latinAscent - latinDescent);
        var size = (int)MathF.Round(emPixels * (chineseAscent - chineseDescent) / chineseEm);
        // Each face's glyphs hang from its own ascent; move the Chinese ones onto the Latin baseline.
        var chineseBaseline = chineseAscent * size / (float)(chineseAscent - chineseDescent);
        var latinBaseline = latinAscent * BaseSize / (float)(latinAscent - latinDescent);
        return (size, (int)MathF.Round(chineseBaseline - latinBaseline));
    }

    /// <summary>Units per em (head) and the ascent and descent the loader scales by (hhea) of a TrueType or OpenType face.</summary>
    internal static (int UnitsPerEm, int Ascent, int Descent) VerticalMetrics(byte[] face)
    {
        int head = -1, hhea = -1;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            var tag = face.AsSpan(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 8));
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }
        if (head < 0 || hhea < 0)
        {
            throw new InvalidDataException("the font has no head or hhea table");
        }
        return (BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(head + 18)),
            BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(hhea + 4)),
            BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(hhea + 6)));
    }

    /// <summary>
    /// Latin-1, the few symbols the interface shows and every character of the registered texts
    /// (the content registers its tables when it builds the scene catalogue, before the window opens),
    /// split by the face that draws them (LoadFontEx only loads ASCII unless told).
    /// </summary>
    public static (int[] Latin, int[] Chinese) CodePoints()
    {
        var all = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            all.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            all.Add(c);
        }
        all.UnionWith([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x23F8]);
        all.UnionWith(Texts.CodePoints());
        var latin = new List<int>();
        var chinese = new List<int>();
        foreach (var c in all)
        {
            (IsChinese(c) ? chinese : latin).Add(c);
        }
        return (latin.ToArray(), chinese.ToArray());
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        if (Regular.Texture.Id != def.Texture.Id)
        {
            Raylib.UnloadFont(Regular);
        }
        if (Bold.Texture.Id != def.Texture.Id)
        {
            Raylib.UnloadFont(Bold);
        }
    }
}
