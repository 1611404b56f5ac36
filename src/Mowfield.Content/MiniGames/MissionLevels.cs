using Mowfield.Content.Story;
using Mowfield.Content.Story.Catalogue;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Content.MiniGames;

/// <summary>The mission levels of the story list, walked with the joystick.</summary>
public static class MissionLevels
{
    /// <summary>The museum hall's scenery (shown among hidden ones).</summary>
    public static void MuseumScenery(World world, SceneObject scenery)
    {
    }

    /// <summary>The harbour docks' scenery (shown among hidden ones).</summary>
    public static void HarbourScenery(World world, SceneObject scenery)
    {
    }

    /// <summary>One selectable character as a walker, inactive until the player manager shows it.</summary>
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
