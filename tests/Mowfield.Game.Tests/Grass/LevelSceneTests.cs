/*
 * Checks the real level scene as the content catalogue builds it: its names, its twelve levels,
 * the chosen field, the animators and the camera. Load installs the catalogue, opens the scene and
 * hands back the handles of that build. No frame has run at that point, so tests of the scene's
 * layout read the handles directly, while tests of the running level first step a host.
 */
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class LevelSceneTests
{
    private static GameplayScene.Handles Load(World world, string name = "Gameplay")
    {
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        Assert.True(world.Scenes.LoadScene(name));
        // Last holds the most recently built scene, so it is read straight after the load.
        return GameplayScene.Last!;
    }

    [Fact]
    public void ALevelStartsWithEveryAnimatorGivenItsSet()
    {
        using var world = new World(1);
        var cap = new LogCapture();
        // The sink is attached before the scene loads, so warnings given while it is being built
        // are caught as well.
        world.Log.AddSink(cap);
        Load(world);
        var host = new HeadlessHost(world);
        host.RunSeconds(1f);
        Assert.DoesNotContain(cap.Messages(LogLevel.Warning), m => m.Contains("has no animation controller"));
        foreach (var animator in world.FindObjectsOfType<Animator>())
        {
            Assert.True(animator.Controller != null, $"the animator on '{animator.SceneObject.Name}' has no set");
        }
    }

    [Fact]
    public void BothSpellingsAndBuildIndex2OpenTheLevelScene()
    {
        using var world = new World(1);
        var catalogue = MowfieldContent.CreateCatalogue();
        // Same, and not Equal, shows that both spellings and the index lead to one single entry.
        Assert.Same(catalogue.Find("Gameplay"), catalogue.Find("GamePlay"));
        Assert.Same(catalogue.Find("Gameplay"), catalogue.Find(2));
        Load(world, "GamePlay");
        Assert.Equal(2, world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TwelveLevelsGrowFrom600BoxesTo40000EachWithOneGridAStartAndARisingPay()
    {
        using var world = new World(1);
        var level = Load(world);
        var records = level.Levels.level;
        Assert.Equal(12, records.Length);
        Assert.Equal(Enumerable.Range(1, 12), records.Select(r => r.id));
        var sizes = level.Grids.Select(g => g.columnValue * g.rowValue).ToArray();
        Assert.Equal(600, sizes[0]);
        Assert.Equal(40_000, sizes[^1]);
        // Comparing with the sorted copy allows equal neighbours but no drop in size. The pays are
        // tested the same way, which is why a separate check asks that the last be higher than the
        // first.
        Assert.Equal(sizes.OrderBy(s => s), sizes);
        var pays = records.Select(r => r.levelObject!.GetComponent<LevelReward>()!.gems).ToArray();
        Assert.Equal(pays.OrderBy(p => p), pays);
        Assert.True(pays[^1] > pays[0]);
        foreach (var r in records)
        {
            // The levels are all off until a frame has chosen one, so the search for the grid
            // below has to include inactive objects.
            Assert.False(r.levelObject!.ActiveSelf);
            Assert.False(r.levelTerrain!.ActiveSelf);
            Assert.NotNull(r.playerPosition);
            Assert.Single(r.levelObject.GetComponentsInChildren<CreateGridAreaGrass>(includeInactive: true));
        }
    }

    [Fact]
    public void OnlyTheChosenLevelBuildsItsFieldAndTheMachineStartsOnItsStartPoint()
    {
        using var world = new World(1);
        world.Prefs.SetInt("LevelId", 3);
        var level = Load(world);
        new HeadlessHost(world).Step();
        // Only X and Z are compared, so the machine's height may differ from that of the start
        // point.
        Assert.Equal(level.Levels.level[2].playerPosition!.Position.X, level.Player.Transform.Position.X, 3);
        Assert.Equal(level.Levels.level[2].playerPosition!.Position.Z, level.Player.Transform.Position.Z, 3);
        for (var i = 0; i < level.Grids.Length; i++)
        {
            // Level 3 is entry 2. Its grid must hold columns times rows boxes, and the others 0,
            // because their fields are not built.
            Assert.Equal(i == 2 ? level.Grids[i].columnValue * level.Grids[i].rowValue : 0, level.Grids[i].BoxCount);
        }
        Assert.True(level.Levels.level[2].levelTerrain!.GetComponent<GroundCollider>()!.Enabled);
        Assert.True(world.GetSystem<RenderWorld>().BendActors.IsRegistered(level.Player.Transform));
    }

    [Fact]
    public void AFieldKeepsItsBoxesAsCellsDrawnAsOneFieldOfTheSharedTuft()
    {
        using var world = new World(1);
        var level = Load(world);
        new HeadlessHost(world).Step();
        var grid = level.Grids[0];
        // 600 boxes and not one object for them: the grid's object holds them all.
        Assert.Equal(600, grid.BoxCount);
        Assert.Equal(0, grid.Transform.ChildCount);
        var tufts = grid.GetComponent<TuftField>()!;
        Assert.Equal(600, tufts.StandingCount);
        Assert.True(tufts.IsStatic);
        // The mesh and the material must be the shared instances themselves and not equal copies.
        Assert.Same(GrassAssets.Tuft, tufts.Mesh);
        Assert.Same(GrassAssets.GrassMaterial, tufts.SharedMaterial);
        // The tuft is repeated for each box, so its triangles multiply: at the limit of 8, the
        // largest field of 40,000 boxes comes to 320,000.
        Assert.InRange(tufts.Mesh!.TriangleCount, 2, 8);
        Assert.Equal(1f, tufts.SharedMaterial!.GetFloat(ShaderProperties.Bend));
    }

    [Fact]
    public void TheCameraDrawsNoFurtherThanTheFogHides()
    {
        using var world = new World(1);
        var level = Load(world);
        var fogged = world.GetSystem<RenderWorld>().Settings.FullyFoggedDistance;
        // Without this check, fog that never closes would pass the next line if the camera's clip
        // distance were infinite too.
        Assert.True(float.IsFinite(fogged));
        Assert.Equal(fogged, level.Camera.FarClip);
    }

    [Fact]
    public void TheCameraFollowsAboutNineUpAndSevenBehindLookingDown()
    {
        using var world = new World(1);
        var level = Load(world);
        var host = new HeadlessHost(world);
        host.RunFrames(3);
        var offset = level.Camera.Transform.Position - level.Player.Transform.Position;
        // Both offsets are compared to one decimal place. Behind means towards negative Z, hence
        // the -7.
        Assert.Equal(9f, offset.Y, 1);
        Assert.Equal(-7f, offset.Z, 1);
        // Forward has length 1, so a Y below -0.5 means the camera looks down by more than 30
        // degrees.
        Assert.True(level.Camera.Transform.Forward.Y < -0.5f);
    }
}
