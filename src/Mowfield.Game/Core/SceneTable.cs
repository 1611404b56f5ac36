using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Game.Core;

/// <summary>One scene of the build: its build index, its name and the other names it loads by.</summary>
public sealed record SceneRow(int BuildIndex, string Name, params string[] Aliases)
{
    /// <summary>Opened at time scale 1 however it is reached: a menu after Home from a paused level included.</summary>
    public bool StartsAtNormalTime { get; init; }
}

/// <summary>
/// Every scene the program knows, with the build index each one has. Content registers the
/// scenes that exist through <see cref="Register"/>, so a scene's index is written only here;
/// the framework's scenes that come later already hold theirs. Code that loads a scene by index
/// asks this table for the index by the scene's name.
/// </summary>
public static class SceneTable
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";

    /// <summary>The grass level scene, as the menu loads it.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>The grass level scene, as the level loads the next one.</summary>
    public const string GameplayReload = "GamePlay";

    public const string DiagnosticsRoom = "DiagnosticsRoom";
    public const string DiagnosticsGrass = "DiagnosticsGrass";
    public const string CharacterRoom = "CharacterRoom";
    public const string MachineRoom = "MachineRoom";
    public const string DiagnosticsStory = "DiagnosticsStory";
    public const string DiagnosticsTimeline = "DiagnosticsTimeline";
    public const string Showcase = "Showcase";

    /// <summary>In build-index order: scene 0 is where the program starts.</summary>
    public static readonly IReadOnlyList<SceneRow> Rows =
    [
        new(BuildIndex: 0, Name: Splash) { StartsAtNormalTime = true },
        new(BuildIndex: 1, Name: MainMenu) { StartsAtNormalTime = true },
        new(BuildIndex: 2, Name: Gameplay, GameplayReload),
        new(BuildIndex: 3, Name: EnumNames.Of(CommonSceneNames.MorvixUI)) { StartsAtNormalTime = true },
        // The character screen's "scene number 4": the level list comes after choosing a character.
        new(BuildIndex: 4, Name: EnumNames.Of(CommonSceneNames.LevelSelection)) { StartsAtNormalTime = true },
        new(BuildIndex: 5, Name: EnumNames.Of(CommonSceneNames.CharacterSelection)) { StartsAtNormalTime = true },
        new(BuildIndex: 6, Name: EnumNames.Of(CommonSceneNames.WeaponSelection)) { StartsAtNormalTime = true },
        new(BuildIndex: 7, Name: EnumNames.Of(CommonSceneNames.ModeSelection)) { StartsAtNormalTime = true },
        new(BuildIndex: 8, Name: EnumNames.Of(CommonSceneNames.LevelEndScene)) { StartsAtNormalTime = true },
        new(BuildIndex: 9, Name: EnumNames.Of(CommonSceneNames.MorvixGameplay)),
        new(BuildIndex: 10, Name: DiagnosticsRoom),
        new(BuildIndex: 11, Name: DiagnosticsGrass),
        new(BuildIndex: 12, Name: CharacterRoom),
        new(BuildIndex: 13, Name: MachineRoom),
        new(BuildIndex: 14, Name: DiagnosticsStory),
        new(BuildIndex: 15, Name: DiagnosticsTimeline),
        // Its time button stops the clock; leaving it must not leave the next scene paused.
        new(BuildIndex: 16, Name: Showcase) { StartsAtNormalTime = true },
    ];

    /// <summary>The row whose name or alias is <paramref name="name"/>, or null.</summary>
    public static SceneRow? Find(string name)
    {
        foreach (var row in Rows)
        {
            if (row.Name == name || Array.IndexOf(row.Aliases, name) >= 0)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The row at <paramref name="buildIndex"/>, or null.</summary>
    public static SceneRow? Find(int buildIndex) => (uint)buildIndex < (uint)Rows.Count ? Rows[buildIndex] : null;

    /// <summary>The build index of the named scene; a name the table lacks is a mistake in the code that asks.</summary>
    public static int IndexOf(string name) =>
        Find(name)?.BuildIndex ?? throw new ArgumentOutOfRangeException(nameof(name), name, "not a scene of the build");

    /// <summary>Adds the named scene to the catalogue with the index and aliases the table gives it.</summary>
    public static SceneCatalogue Register(SceneCatalogue catalogue, string name, Action<World> build)
    {
        var row = Find(name) ?? throw new ArgumentOutOfRangeException(nameof(name), name, "not a scene of the build");
        if (row.Name != name)
        {
            throw new ArgumentException($"'{name}' is an alias; register the scene as '{row.Name}'.", nameof(name));
        }
        return catalogue.Add(new SceneDefinition(row.Name, row.BuildIndex, w => BuildLocalised(w, build), row.Aliases) { StartsAtNormalTime = row.StartsAtNormalTime });
    }

    /// <summary>
    /// Runs over each root object of a scene just built, before its first frame. Start-up sets it
    /// to the language pass, so every label whose text the string tables know follows the chosen
    /// language and no scene has to name its keys one by one. Set once, like the string tables.
    /// </summary>
    public static Action<SceneObject>? AfterBuild { get; set; }

    private static void BuildLocalised(World world, Action<World> build)
    {
        build(world);
        if (AfterBuild is not { } pass)
        {
            return;
        }
        var roots = world.Scenes.ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            pass(roots[i]);
        }
    }
}
