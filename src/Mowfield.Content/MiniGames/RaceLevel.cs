using Mowfield.Content.Story;
using Mowfield.Content.Story.Catalogue;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Content.MiniGames;

/// <summary>The race level of the story list.</summary>
public static class RaceLevel
{
    /// <summary>The scenery of the level's environment preset (shown among hidden ones).</summary>
    public static void Scenery(World world, SceneObject scenery)
    {
    }

    /// <summary>One selectable character as this level plays it, inactive until the player manager shows it.</summary>
    public static SceneObject Player(World world, Transform parent, StoryCharacter character)
    {
        var rig = CharacterDresser.Build(world, character, parent).Root.Tagged(Tags.Player);
        rig.SetActive(false);
        return rig;
    }

    /// <summary>The level object, inactive until the level manager shows it.</summary>
    public static SceneObject Build(StoryLevelContext context, Transform parent, StoryLevel level)
    {
        var root = context.World.CreateObject(MorvixGameplayScene.LevelObjectName(level), parent);
        root.AddComponent<LevelHandler>(h => h.enableObjectsOnStart = []);
        root.SetActive(false);
        return root;
    }
}
