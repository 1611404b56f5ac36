using System.Numerics;
using Mowfield.Engine;

namespace Mowfield.Content.Grass;

/// <summary>The shape of one prepared level: its field, its ground, what stands around it and who roams it.</summary>
public sealed record GrassLevelLayout(
    int Id,
    int Columns,
    int Rows,
    int Gems,
    Color GroundLight,
    Color GroundDark,
    int Trees,
    int Rocks,
    int Barrels,
    int Crates,
    int Wanderers,
    int Caged,
    int Flung)
{
    /// <summary>Width of the field along X (a column's boxes) and depth along Z (the columns).</summary>
    public Vector2 FieldSize => new(Rows * 0.5f, Columns * 0.5f);

    public int Boxes => Columns * Rows;
}

/// <summary>The twelve prepared levels, growing from a 600-box lawn to a 40,000-box meadow.</summary>
public static class GrassLevels
{
    private static readonly Color Meadow = Color.FromHex("#6DBF45");
    private static readonly Color MeadowDark = Color.FromHex("#4E9E34");
    private static readonly Color Olive = Color.FromHex("#8CBF4A");
    private static readonly Color OliveDark = Color.FromHex("#6C9C36");
    private static readonly Color Teal = Color.FromHex("#5DBE6C");
    private static readonly Color TealDark = Color.FromHex("#3F9A52");

    public static readonly IReadOnlyList<GrassLevelLayout> All =
    [
        new(1, 20, 30, 100, Meadow, MeadowDark, 4, 2, 1, 1, 1, 0, 0),
        new(2, 26, 40, 120, Meadow, MeadowDark, 6, 3, 1, 2, 1, 1, 0),
        new(3, 34, 46, 150, Olive, OliveDark, 8, 4, 2, 2, 2, 1, 1),
        new(4, 40, 60, 180, Teal, TealDark, 10, 5, 2, 3, 2, 1, 1),
        new(5, 50, 64, 220, Meadow, MeadowDark, 12, 6, 3, 3, 2, 2, 1),
        new(6, 56, 80, 260, Olive, OliveDark, 14, 6, 3, 4, 3, 2, 2),
        new(7, 64, 90, 300, Teal, TealDark, 16, 8, 4, 4, 3, 2, 2),
        new(8, 80, 100, 350, Meadow, MeadowDark, 18, 8, 4, 5, 3, 3, 2),
        new(9, 96, 120, 400, Olive, OliveDark, 20, 10, 5, 5, 4, 3, 3),
        new(10, 120, 140, 480, Teal, TealDark, 24, 10, 5, 6, 4, 3, 3),
        new(11, 150, 170, 560, Meadow, MeadowDark, 28, 12, 6, 6, 5, 4, 3),
        new(12, 200, 200, 650, Olive, OliveDark, 32, 14, 6, 8, 5, 4, 4),
    ];
}
