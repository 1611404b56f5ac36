using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Content;

/// <summary>Every scene of the game, by build index. Scene 0 is where the program starts.</summary>
public static class MowfieldContent
{
    public static SceneCatalogue CreateCatalogue()
    {
        // Scenes load animation sets by resource path; they must be known before any scene builds.
        Shared.Characters.CharacterAnimations.RegisterAll();
        // Scenes take their clips from the shared library by name.
        Shared.Audio.GameSounds.RegisterAll();
        // Labels follow the chosen language through the string tables.
        Shared.Language.StringTables.RegisterAll();
        SceneTable.AfterBuild = root => LocalisedLabel.LocaliseAll(root);
        var catalogue = new SceneCatalogue();
        foreach (var register in SceneRegistrations)
        {
            register(catalogue);
        }
        return catalogue;
    }

    // Each scene file adds itself here; kept as a list so scene files stay independent.
    private static readonly Action<SceneCatalogue>[] SceneRegistrations =
    [
        Shared.SplashScene.Register,
        Grass.Menu.MainMenuScene.Register,
        Grass.GameplayScene.Register,
        Framework.Customisation.CustomisationScenes.Register,
        Framework.MorvixMenuScene.Register,
        Framework.MorvixMenuScene.RegisterModeSelection,
        Framework.MorvixMenuScene.RegisterLevelSelection,
        Story.LevelEndScene.Register,
        catalogue => Story.MorvixGameplayScene.Register(catalogue, MiniGames.MiniGameLevels.Kinds),
    ];
}
