/*
 * Holds the fixed tables of scene names and indices, tags, layers and animator parameters against
 * the code and content that depend on them. Scene tests compare SceneTable with a filled
 * SceneCatalogue and also search the source tree for loads by literal number. The animation test
 * works the other way round, collecting the parameter names used by the loaded sets and looking
 * for them in the table. Changing a table row, a registration or an animation set on its own is
 * what makes these tests fail.
 */
using System.Text.RegularExpressions;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Diagnostics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;

namespace Mowfield.Game.Tests.Core;

/// <summary>The tables of scenes, tags, layers and animation parameter names, and that the code and content keep to them.</summary>
public partial class ContentTablesTests
{
    /// <summary>The catalogue the program runs with: the game's scenes and the diagnostics rooms.</summary>
    private static SceneCatalogue ProgramCatalogue()
    {
        // The game's scenes come from CreateCatalogue, and the three diagnostics rooms add
        // themselves afterwards. A new room has to be registered here and listed in the expected
        // names below.
        var catalogue = MowfieldContent.CreateCatalogue();
        DiagnosticsRoom.Register(catalogue);
        GrassField.Register(catalogue);
        CharacterRoom.Register(catalogue);
        return catalogue;
    }

    [Fact]
    public void SceneIndicesAreDenseFromZeroAndEveryNameAndAliasIsUnique()
    {
        // Names and aliases go into one set, so an alias may not repeat another row's name either.
        // The comparison is ordinal, which makes names differing in case count as different.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < SceneTable.Rows.Count; i++)
        {
            var row = SceneTable.Rows[i];
            // Position and index must agree, which rules out gaps, repeats and rows out of order
            // in a single check.
            Assert.Equal(i, row.BuildIndex);
            Assert.True(names.Add(row.Name), $"'{row.Name}' appears twice");
            foreach (var alias in row.Aliases)
            {
                Assert.True(names.Add(alias), $"'{alias}' appears twice");
            }
        }
        Assert.Equal(SceneTable.Splash, SceneTable.Rows[0].Name);
        // The framework's scenes have their indices before they have their content.
        foreach (var scene in Enum.GetValues<CommonSceneNames>())
        {
            Assert.NotNull(SceneTable.Find(EnumNames.Of(scene)));
        }
    }

    [Fact]
    public void EveryRegisteredSceneHasTheIndexAndAliasesOfItsRow()
    {
        var catalogue = ProgramCatalogue();
        string[] expected =
        [
            SceneTable.Splash, SceneTable.MainMenu, SceneTable.Gameplay, SceneTable.DiagnosticsRoom, SceneTable.DiagnosticsGrass, SceneTable.CharacterRoom,
            EnumNames.Of(CommonSceneNames.CharacterSelection), EnumNames.Of(CommonSceneNames.WeaponSelection),
            EnumNames.Of(CommonSceneNames.MorvixUI), EnumNames.Of(CommonSceneNames.ModeSelection), EnumNames.Of(CommonSceneNames.LevelSelection),
            EnumNames.Of(CommonSceneNames.MorvixGameplay), EnumNames.Of(CommonSceneNames.LevelEndScene),
        ];
        // Both sides are sorted because the order of registration does not matter here, only that
        // no scene is missing or extra.
        Assert.Equal(expected.Order(StringComparer.Ordinal), catalogue.Scenes.Select(s => s.Name).Order(StringComparer.Ordinal));
        foreach (var scene in catalogue.Scenes)
        {
            // The row is looked up by the scene's index and then compared by name, so two scenes
            // with swapped indices would be caught.
            var row = SceneTable.Find(scene.BuildIndex)!;
            Assert.Equal(row.Name, scene.Name);
            Assert.Equal(row.Aliases, scene.Aliases);
        }
        // An alias must lead to the very same entry, not to a second scene that happens to be
        // built alike.
        Assert.Same(catalogue.Find(SceneTable.Gameplay), catalogue.Find(SceneTable.GameplayReload));
    }

    [Fact]
    public void RegisteringASceneTheTableLacksOrByAnAliasIsRefused()
    {
        var catalogue = new SceneCatalogue();
        // The two refusals differ: an unknown name is out of range, while an alias is known to the
        // table but may not be used to register a scene.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneTable.Register(catalogue, "Moonbase", _ => { }));
        Assert.Throws<ArgumentException>(() => SceneTable.Register(catalogue, SceneTable.GameplayReload, _ => { }));
        // A refused registration must leave nothing behind in the catalogue.
        Assert.Equal(0, catalogue.Count);
    }

    [Fact]
    public void TheCharacterScreensSceneSwitchLoadsTheLevelListAtIndexFour()
    {
        using var f = new GameFixture();
        var catalogue = new SceneCatalogue();
        // Registers the whole table with empty builders, so that a load by index lands on the
        // scene the table gives for it without building any real content.
        foreach (var row in SceneTable.Rows)
        {
            SceneTable.Register(catalogue, row.Name, _ => { });
        }
        f.World.Scenes.Catalogue = catalogue;
        var screen = f.World.CreateObject("Screen").AddComponent<PlayersSelection>();
        f.Host.Step();

        // The load is not expected to have finished when this returns, so the host is stepped
        // until the active scene changes.
        screen.SceneSwitchWait();
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.ActiveScene.Name == "LevelSelection", 60));
        Assert.Equal(4, f.World.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Matches a digit, or a minus sign and a digit, right after the bracket: LoadScene(3) and
    /// ChangeScene( -1) are caught, LoadScene(index) and LoadScene("Name") are not. The word
    /// boundary leaves out longer method names that merely end in one of these.
    /// </summary>
    [GeneratedRegex(@"\b(LoadScene|LoadSceneAsync|ChangeScene)\(\s*-?\d")]
    private static partial Regex LoadByLiteralIndex();

    [Fact]
    public void NoCodeLoadsASceneByANumberOfItsOwn()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the one holding the solution file. At the top of
        // the drive GetDirectoryName returns null, which ends the search with an exception instead
        // of looping forever.
        while (!File.Exists(Path.Combine(root, "Mowfield.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("the repository root");
        }
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                if (LoadByLiteralIndex().IsMatch(lines[i]))
                {
                    // Adds 1 because array positions start at 0 and editors number lines from 1.
                    offenders.Add($"{Path.GetRelativePath(root, file)}:{i + 1}");
                }
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void TheCollisionRoleTagsAreTheNamesTheScenesUse()
    {
        // Spelled out as literals, so renaming a tag in code fails here before scenes that use the
        // old name stop matching. Tags.Blade is the one whose text, "Blade2", differs from its
        // member name.
        Assert.Equal(["Player", "Enemy", "Bullet", "Ragdoll", "Animal", "Blade2"], new[] { Tags.Player, Tags.Enemy, Tags.Bullet, Tags.Ragdoll, Tags.Animal, Tags.Blade });
        Assert.Equal(Tags.All.Count, Tags.All.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void TheGameLayersAreDistinctNamedAndKeepGrassToTheBlade()
    {
        using var f = new GameFixture();
        var physics = f.World.GetSystem<PhysicsWorld>();
        // The ignore flags checked below are set on this world's physics, so Apply has to run
        // before they are read.
        GameLayers.Apply(physics);
        int[] layers = [GameLayers.Grass, GameLayers.Machine, GameLayers.Blade, GameLayers.Prop, GameLayers.Ground];
        Assert.Equal(layers.Length, layers.Distinct().Count());
        Assert.All(layers, l => Assert.InRange(l, 0, Layers.Count - 1));
        // Checks the lookup by name as well, since a layer number can be right while its
        // registered name points elsewhere.
        foreach (var (layer, name) in GameLayers.Named)
        {
            Assert.Equal(layer, Layers.NameToLayer(name));
        }
        Assert.True(physics.GetIgnoreLayerCollision(GameLayers.Grass, GameLayers.Machine));
        Assert.True(physics.GetIgnoreLayerCollision(GameLayers.Blade, GameLayers.Ground));
        Assert.False(physics.GetIgnoreLayerCollision(GameLayers.Grass, GameLayers.Blade));
        // A ray cast with the default mask passes through grass, so code that wants to hit grass
        // has to name the layer itself.
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Contains(GameLayers.Grass));
        Assert.Equal(GameLayers.GroundMask, LayerMask.FromLayers(GameLayers.Ground).Value);
    }

    [Fact]
    public void EveryParameterTheAnimationSetsUseIsInTheTable()
    {
        // Both registrations have to come before the loads below, which find the sets by path.
        CharacterAnimations.RegisterAll();
        GrassCharacters.RegisterControllers();
        string[] paths =
        [
            CharacterAnimations.ThirdPersonPlayer, CharacterAnimations.CoverPlayer, CharacterAnimations.Enemy, CharacterAnimations.Roamer,
            CharacterAnimations.Writer, PlayerManagerGrass.CuttingController, PlayerManagerGrass.SitDriveController, GrassCharacters.VillagerController,
        ];
        var known = new HashSet<string>(AnimatorParameters.All, StringComparer.Ordinal);
        // A repeated name would vanish in the set and make it smaller than the list, so equal
        // counts mean the table has no duplicates.
        Assert.Equal(AnimatorParameters.All.Count, known.Count);
        // Gathers names from all the places a set can mention one: its declarations, transition
        // conditions, blend trees and state speeds. A name used in a condition but never declared
        // is therefore checked too.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var set = AnimationResources.Load(path)!;
            used.UnionWith(set.Parameters.Select(p => p.Name));
            foreach (var layer in set.Layers)
            {
                foreach (var t in layer.AnyStateTransitions)
                {
                    used.UnionWith(t.Conditions.Select(c => c.Parameter));
                }
                foreach (var state in layer.States)
                {
                    if (state.BlendTree is { } tree)
                    {
                        used.Add(tree.Parameter);
                    }
                    if (state.SpeedParameter is { } speed)
                    {
                        used.Add(speed);
                    }
                    foreach (var t in state.Transitions)
                    {
                        used.UnionWith(t.Conditions.Select(c => c.Parameter));
                    }
                }
            }
        }
        Assert.DoesNotContain(used, name => !known.Contains(name));
        // Shows that the walk really collected names, since the check above would also pass on an
        // empty set.
        Assert.Contains(AnimatorParameters.DynamicJump, used);
    }
}
