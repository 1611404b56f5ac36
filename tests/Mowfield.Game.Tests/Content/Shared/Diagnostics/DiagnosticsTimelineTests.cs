/*
 * Plays the timeline diagnostics scene without a window and checks its three shows: the cut-scene,
 * the race and the writing desk. Load builds a fresh world with the scene already one step in, and
 * each test then advances the host by time or until a condition holds. The tests read the result
 * from the scene's own components, found by object name, and from static game state.
 */
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;
using Mowfield.Game.Diagnostics;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.MiniGames.Writing;

namespace Mowfield.Game.Tests.Content.Shared.Diagnostics;

/// <summary>The timeline diagnostics scene played headless: the cut-scene, the race and the desk.</summary>
public class DiagnosticsTimelineTests
{
    private static (World World, HeadlessHost Host, LogCapture Log) Load()
    {
        var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var catalogue = new SceneCatalogue();
        DiagnosticsTimeline.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        // The portrait screen size is set before the scene loads, so the scene starts with it.
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        world.Scenes.LoadScene(DiagnosticsTimeline.SceneName);
        var host = new HeadlessHost(world);
        host.Step();
        return (world, host, log);
    }

    [Fact]
    public void TheCutSceneStarsTheChosenCharacterAndPassesToTheNextOnC()
    {
        var (world, host, _) = Load();
        // A deconstruction cannot be a using declaration, so a second variable takes the world to
        // dispose it when the test ends.
        using var _world = world;
        host.RunSeconds(3.5f);
        var rig = world.GetSystem<CameraRig>();
        var camera = world.Find("Cut-scene Camera")!.GetComponent<FollowCamera>()!;
        Assert.Same(camera, rig.LiveCamera);
        var changer = world.Find("Cut-scene")!.GetComponent<Mowfield.Game.Presentation.TimelineBindingsChanger>()!;
        var ada = changer.players[0].associatedObject!;
        var bo = changer.players[1].associatedObject!;
        Assert.True(ada.ActiveSelf);
        Assert.False(bo.ActiveSelf);
        Assert.Same(ada.Transform, camera.LookAt);
        Assert.True(ada.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Wave"));

        var input = world.GetSystem<InputSystem>();
        // The key is held for exactly one step and then released, so the scene sees a single
        // press.
        input.SetKey(Key.C, true);
        host.Step();
        input.SetKey(Key.C, false);
        host.RunSeconds(1f);
        Assert.Equal(2, GameSettings.SelectedStoryPlayerId);
        Assert.True(bo.ActiveSelf);
        Assert.False(ada.ActiveSelf);
        Assert.Same(bo.Transform, camera.LookAt);
        // The first star was already waving after 3.5 seconds; Walk one second after the switch
        // shows the timeline went back to its start.
        Assert.True(bo.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Walk"), "the cut-scene starts again on the new star");
    }

    [Fact]
    public void TheRaceEndsEachLapWithAWinnerAndTheDeskFillsPages()
    {
        var (world, host, _) = Load();
        using var _world = world;
        var level = world.Find("Managers")!.GetComponent<DiagnosticsLevel>()!;
        var loop = world.Find("Race Loop")!.GetComponent<RaceLoop>()!;
        var desk = world.Find("Writing Desk")!.GetComponent<WritingController>()!;
        // The wait is bounded, so a race that never finishes fails here instead of hanging.
        Assert.True(host.RunUntil(() => loop.Laps >= 2, 60 * 40));
        Assert.Equal(1, level.Wins);
        Assert.Equal(1, level.Losses);
        // This flag is static, so it outlives a lap and has to be down again once the lap is over.
        Assert.False(HorseManager.enemyReached);
        Assert.True(desk.isWriting);
        Assert.True(desk.currentFilledPages >= 2);
        Assert.Equal("MountGallop", world.Find("Rival Mount")!.GetComponent<Animator>()!.GetCurrentClip(0)!.Name);
    }
}
