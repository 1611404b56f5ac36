/*
 * Checks how EnvironmentManager applies a numbered preset to the render settings, the main camera
 * and the scenery objects. Rig builds a small world with a Town preset (id 1) that changes nothing
 * but scenery and a Yard preset (id 2) that changes the whole look, and lets a test append further
 * rows. A test then calls EnableEnvironment with an id and reads the results back through the rig.
 * Starting values are chosen to differ from the preset values, so a setting left alone can be told
 * from one that was written.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Presentation;

public class EnvironmentTests
{
    private static readonly Color Dusk = new(0.9f, 0.6f, 0.45f);
    private static readonly Color Night = new(0.05f, 0.07f, 0.15f);
    private static readonly Color DuskAmbient = new(0.58f, 0.48f, 0.52f);

    /// <summary>
    /// Owns the fixture and disposes it, so a test holds the rig in a using declaration. Settings
    /// is looked up from the world at each read and therefore shows the current state.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public GameFixture F { get; } = new();
        public EnvironmentManager Manager { get; }
        public Camera Camera { get; }
        public SceneObject Town { get; }
        public SceneObject Yard { get; }
        public RenderSettings Settings => F.World.GetSystem<RenderWorld>().Settings;

        public Rig(params EnvironmentManager.EnvironmentStr[] extra)
        {
            var w = F.World;
            Camera = w.CreateObject("Main Camera").AddComponent<Camera>();
            // The tag marks this camera as the main one, and the clipping asserts read the planes
            // from it.
            Camera.SceneObject.Tag = Camera.MainCameraTag;
            Town = w.CreateObject("Town");
            Yard = w.CreateObject("Yard");
            // The yard starts hidden and the town showing, so enabling preset 2 has to flip both
            // for its test to pass.
            Yard.SetActive(false);
            var rows = new List<EnvironmentManager.EnvironmentStr>
            {
                new() { environmentName = "Town", id = 1, environmentType = EnvironmentType.ObjectBased, associatedObject = Town },
                new()
                {
                    environmentName = "Yard", id = 2, environmentType = EnvironmentType.ObjectBased, associatedObject = Yard,
                    changeFog = true, fogColor = Dusk, fogDensity = 0.03f,
                    changeCameraClipping = true, cameraClippingPlanes = new CameraClippingPlanes(0.5f, 90f),
                    changeShadowColor = true, shadowColor = Night,
                    canChangeSkyBox = true, skyBox = new Material("Dusk Sky", Color.White),
                    changeAmbientLight = true, ambientLight = DuskAmbient,
                },
            };
            // Extra rows go after the two built-in ones. A row that repeats id 2 is therefore the
            // second match in the array, which the duplicate-id test depends on.
            rows.AddRange(extra);
            // The array is handed over in the AddComponent callback so that the manager has its
            // presets before the first frame runs.
            Manager = w.CreateObject("Environment").AddComponent<EnvironmentManager>(m => m.environments = [.. rows]);
            // One frame runs before the test body, so the asserts see the effect of
            // EnableEnvironment on a scene that has already started.
            F.Host.Step();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void APresetSetsFogClippingShadowAndSkyAndShowsOnlyItsScenery()
    {
        using var rig = new Rig();
        Assert.True(rig.Manager.EnableEnvironment(2));

        Assert.True(rig.Settings.Fog);
        Assert.Equal(FogMode.Exponential, rig.Settings.FogMode);
        Assert.Equal(Dusk, rig.Settings.FogColor);
        Assert.Equal(0.03f, rig.Settings.FogDensity);
        Assert.Equal(Night, rig.Settings.ShadowColor);
        Assert.Equal("Dusk Sky", rig.Settings.Skybox!.Name);
        Assert.Equal(0.5f, rig.Camera.NearClip);
        Assert.Equal(90f, rig.Camera.FarClip);
        Assert.True(rig.Yard.ActiveSelf);
        Assert.False(rig.Town.ActiveSelf);
    }

    [Fact]
    public void APresetWithoutFogSwitchesThePreviousFogOff()
    {
        using var rig = new Rig();
        rig.Manager.EnableEnvironment(2);
        // The town row leaves changeFog at false. Applying it after the yard shows that false
        // means fog off, while the same false on clipping means keep the current planes.
        Assert.True(rig.Manager.EnableEnvironment(1));
        Assert.False(rig.Settings.Fog);
        Assert.True(rig.Town.ActiveSelf);
        Assert.False(rig.Yard.ActiveSelf);
        // Clipping and sky are left as the last preset that changed them set them.
        Assert.Equal(90f, rig.Camera.FarClip);
    }

    [Fact]
    public void AnUnknownIdLogsAndChangesNothing()
    {
        using var rig = new Rig();
        // Fog is switched on by hand because a failed lookup that still cleared the fog would
        // otherwise go unnoticed.
        rig.Settings.Fog = true;
        Assert.False(rig.Manager.EnableEnvironment(7));
        Assert.True(rig.F.Log.Contains("No Environment Found With Id: 7"));
        Assert.True(rig.Settings.Fog);
        Assert.True(rig.Town.ActiveSelf);
    }

    [Fact]
    public void TheFirstOfTwoPresetsWithOneIdWins()
    {
        // This second row with id 2 has no fog and no scenery object. Had it been picked instead
        // of the yard, fog would be off and the yard would still be hidden, so both asserts tell
        // the two rows apart.
        using var rig = new Rig(new EnvironmentManager.EnvironmentStr { id = 2, environmentType = EnvironmentType.ObjectBased, changeFog = false });
        rig.Manager.EnableEnvironment(2);
        Assert.True(rig.Settings.Fog);
        Assert.True(rig.Yard.ActiveSelf);
    }

    [Fact]
    public void ALightOnlyPresetChangesTheLookButNoScenery()
    {
        // With no associatedObject the preset has no scenery of its own to show, and the town must
        // then stay visible instead of being hidden as it is for preset 2.
        using var rig = new Rig(new EnvironmentManager.EnvironmentStr
        {
            id = 3,
            environmentType = EnvironmentType.ObjectBased,
            changeLightMaps = true,
            changeFog = true,
            fogColor = Night,
            fogDensity = 0.05f,
            changeShadowColor = true,
            shadowColor = Dusk,
        });
        Assert.True(rig.Manager.EnableEnvironment(3));
        Assert.True(rig.Town.ActiveSelf);
        Assert.Equal(Night, rig.Settings.FogColor);
        Assert.Equal(Dusk, rig.Settings.ShadowColor);
    }

    [Fact]
    public void ASceneBasedPresetAddsItsSceneAndLeavesObjectSceneryAlone()
    {
        using var rig = new Rig(new EnvironmentManager.EnvironmentStr { id = 4, environmentType = EnvironmentType.SceneBased, sceneToAdd = "Roofs" });
        // The counter goes up when the Roofs scene is built, so a value of 1 proves that it was
        // added once and not repeated during the ten frames.
        var built = 0;
        rig.F.Scenes(("Level", null), ("Roofs", w => built++));
        Assert.True(rig.Manager.EnableEnvironment(4));
        rig.F.Host.RunFrames(10);
        Assert.Equal(1, built);
        Assert.True(rig.Town.ActiveSelf);
    }

    [Theory]
    [InlineData(2, true)]    // the yard brings its own ambient light
    [InlineData(1, false)]   // the town does not change it: the light stays as it was
    public void APresetSetsItsAmbientLightOnlyWhenItChangesIt(int id, bool changes)
    {
        using var rig = new Rig();
        // A colour unlike DuskAmbient, so the theory can tell a preset that wrote the ambient
        // light from one that left it.
        var before = new Color(0.1f, 0.2f, 0.3f);
        rig.Settings.AmbientLight = before;
        Assert.True(rig.Manager.EnableEnvironment(id));
        Assert.Equal(changes ? DuskAmbient : before, rig.Settings.AmbientLight);
    }

    [Fact]
    public void AnUnknownIdLeavesTheAmbientLightAlone()
    {
        using var rig = new Rig();
        // Preset 2 goes first to set a known ambient colour, which the failed lookup of id 9 must
        // then leave in place.
        rig.Manager.EnableEnvironment(2);
        Assert.False(rig.Manager.EnableEnvironment(9));
        Assert.Equal(DuskAmbient, rig.Settings.AmbientLight);
    }
}
