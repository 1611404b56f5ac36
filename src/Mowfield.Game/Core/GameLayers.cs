using Mowfield.Engine.Physics;

namespace Mowfield.Game.Core;

/// <summary>
/// The physics layers the game puts objects on, and the masks it queries with. Layers 0 to 5 are
/// the engine's own; the game's start at 9.
/// </summary>
public static class GameLayers
{
    /// <summary>Grass boxes: left out of ray casts, so the machine's ground probe sees the terrain beneath.</summary>
    public const int Grass = Layers.IgnoreRaycast;

    /// <summary>The player's machine (and the character riding it).</summary>
    public const int Machine = 9;

    /// <summary>The cutting blade under the machine's deck.</summary>
    public const int Blade = 10;

    /// <summary>What stands around and on a field: fences, trees, rocks, barrels, crates, villagers.</summary>
    public const int Prop = 11;

    /// <summary>The terrain a level's field lies on.</summary>
    public const int Ground = 12;

    /// <summary>The story player's own collider: what enemy bullets, cones and searches find.</summary>
    public const int StoryPlayer = 13;

    /// <summary>Story enemies' bodies.</summary>
    public const int StoryEnemy = 14;

    /// <summary>What the story player takes cover behind, and what blocks an enemy's sight.</summary>
    public const int Cover = 15;

    /// <summary>Bullets in flight and spent.</summary>
    public const int StoryBullet = 16;

    public const int StoryPlayerMask = 1 << StoryPlayer;
    public const int CoverMask = 1 << Cover;

    /// <summary>What a character's ground probe looks for.</summary>
    public const int GroundMask = 1 << Ground;

    /// <summary>The game's layers with their names, in layer order.</summary>
    public static readonly IReadOnlyList<(int Layer, string Name)> Named =
    [
        (Machine, "Machine"),
        (Blade, "Blade"),
        (Prop, "Prop"),
        (Ground, "Ground"),
        (StoryPlayer, "StoryPlayer"),
        (StoryEnemy, "StoryEnemy"),
        (Cover, "Cover"),
        (StoryBullet, "StoryBullet"),
    ];

    /// <summary>Pairs that never touch: grass is only for the blade, and the blade never scrapes the ground.</summary>
    public static readonly IReadOnlyList<(int A, int B)> IgnoredPairs =
    [
        (Grass, Machine),
        (Grass, Prop),
        (Blade, Ground),
        (StoryBullet, StoryBullet),
    ];

    /// <summary>Names the game's layers (the same names for every world) and applies the ignored pairs to a world.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        foreach (var (layer, name) in Named)
        {
            Layers.SetName(layer, name);
        }
        foreach (var (a, b) in IgnoredPairs)
        {
            physics.IgnoreLayerCollision(a, b);
        }
    }
}
