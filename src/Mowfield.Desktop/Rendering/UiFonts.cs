using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>The shipped DejaVu Sans faces, loaded with the code points the game's texts use.</summary>
public sealed class UiFonts : IDisposable
{
    // Big enough that headings on a large window are drawn down, not blown up.
    public const int BaseSize = 96;

    public UiFonts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        var codepoints = CodePoints();
        Regular = Load(Path.Combine(folder, Mowfield.Content.Shared.Ui.UiTheme.FontFile), codepoints);
        Bold = Load(Path.Combine(folder, Mowfield.Content.Shared.Ui.UiTheme.BoldFontFile), codepoints);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    private static Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        // Smooth when drawn smaller than the atlas, which is nearly always.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Latin-1 plus the few symbols the interface shows (LoadFontEx only loads ASCII unless told).</summary>
    private static int[] CodePoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x23F8]);
        return list.ToArray();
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
