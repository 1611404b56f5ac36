using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// Sits on a prepared level and sets what that level pays. It first runs after the manager has
/// enabled the level and copied its scene-wide default, so the level's own amount wins.
/// </summary>
public sealed class LevelReward : Component
{
    public int gems = 100;

    protected override void OnStart() => GameManagerGrass.SetInLevelGem(gems);
}
