using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Content.Grass;

/// <summary>The two greens of a field's mown stripes.</summary>
public sealed record GroundPalette(Color Light, Color Dark);

/// <summary>The shape of one prepared level: its field, its ground, what stands around it and who roams it.</summary>
public sealed record GrassLevelLayout(
    int Id,
    int Columns,
    int Rows,
    int Gems,
    GroundPalette Ground,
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

/// <summary>The air of the level scene: linear fog out to the horizon and the sky's two colours.</summary>
public sealed record GrassEnvironment(Color FogColor, float FogStart, float FogEnd, Color SkyTop, Color SkyHorizon)
{
    public void Apply(RenderSettings settings)
    {
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = FogStart;
        settings.FogEndDistance = FogEnd;
        settings.FogColor = FogColor;
        settings.SkyTop = SkyTop;
        settings.SkyHorizon = SkyHorizon;
        settings.Touch();
    }
}

/// <summary>The twelve prepared levels, growing from a 600-box lawn to a 40,000-box meadow.</summary>
public static class GrassLevels
{
    private static readonly GroundPalette Meadow = new(Light: Color.FromHex("#6DBF45"), Dark: Color.FromHex("#4E9E34"));
    private static readonly GroundPalette Olive = new(Light: Color.FromHex("#8CBF4A"), Dark: Color.FromHex("#6C9C36"));
    private static readonly GroundPalette Teal = new(Light: Color.FromHex("#5DBE6C"), Dark: Color.FromHex("#3F9A52"));

    /// <summary>A clear summer day: a pale blue haze from 40 units that hides the world's edge by 140.</summary>
    public static readonly GrassEnvironment Summer = new(
        FogColor: Color.FromHex("#CFE8F7"),
        FogStart: 40f,
        FogEnd: 140f,
        SkyTop: Color.FromHex("#5AA8F0"),
        SkyHorizon: Color.FromHex("#CFE8F7"));

    public static readonly IReadOnlyList<GrassLevelLayout> All =
    [
        new(Id: 1, Columns: 20, Rows: 30, Gems: 100, Ground: Meadow, Trees: 4, Rocks: 2, Barrels: 1, Crates: 1, Wanderers: 1, Caged: 0, Flung: 0),
        new(Id: 2, Columns: 26, Rows: 40, Gems: 120, Ground: Meadow, Trees: 6, Rocks: 3, Barrels: 1, Crates: 2, Wanderers: 1, Caged: 1, Flung: 0),
        new(Id: 3, Columns: 34, Rows: 46, Gems: 150, Ground: Olive, Trees: 8, Rocks: 4, Barrels: 2, Crates: 2, Wanderers: 2, Caged: 1, Flung: 1),
        new(Id: 4, Columns: 40, Rows: 60, Gems: 180, Ground: Teal, Trees: 10, Rocks: 5, Barrels: 2, Crates: 3, Wanderers: 2, Caged: 1, Flung: 1),
        new(Id: 5, Columns: 50, Rows: 64, Gems: 220, Ground: Meadow, Trees: 12, Rocks: 6, Barrels: 3, Crates: 3, Wanderers: 2, Caged: 2, Flung: 1),
        new(Id: 6, Columns: 56, Rows: 80, Gems: 260, Ground: Olive, Trees: 14, Rocks: 6, Barrels: 3, Crates: 4, Wanderers: 3, Caged: 2, Flung: 2),
        new(Id: 7, Columns: 64, Rows: 90, Gems: 300, Ground: Teal, Trees: 16, Rocks: 8, Barrels: 4, Crates: 4, Wanderers: 3, Caged: 2, Flung: 2),
        new(Id: 8, Columns: 80, Rows: 100, Gems: 350, Ground: Meadow, Trees: 18, Rocks: 8, Barrels: 4, Crates: 5, Wanderers: 3, Caged: 3, Flung: 2),
        new(Id: 9, Columns: 96, Rows: 120, Gems: 400, Ground: Olive, Trees: 20, Rocks: 10, Barrels: 5, Crates: 5, Wanderers: 4, Caged: 3, Flung: 3),
        new(Id: 10, Columns: 120, Rows: 140, Gems: 480, Ground: Teal, Trees: 24, Rocks: 10, Barrels: 5, Crates: 6, Wanderers: 4, Caged: 3, Flung: 3),
        new(Id: 11, Columns: 150, Rows: 170, Gems: 560, Ground: Meadow, Trees: 28, Rocks: 12, Barrels: 6, Crates: 6, Wanderers: 5, Caged: 4, Flung: 3),
        new(Id: 12, Columns: 200, Rows: 200, Gems: 650, Ground: Olive, Trees: 32, Rocks: 14, Barrels: 6, Crates: 8, Wanderers: 5, Caged: 4, Flung: 4),
    ];
}
