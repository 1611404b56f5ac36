using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Scenes;

namespace Mowfield.Bench;

/// <summary>
/// The timeline diagnostics scene with its desk put away: the riding race run lap after lap (two
/// galloping mounts with seated riders, kinematic bodies through the finish volumes, the riding
/// camera, the winner named) while the stage's cut-scene loops on its rebound star (activation,
/// transform, animation, audio and signal tracks) under the virtual camera, and the materials'
/// named properties animate. Drawing aside.
/// </summary>
public sealed class RaceCutSceneWorkload : IWorkload
{
    public string Name => "race-cutscene";

    public string Description => "the riding race with both mounts and the rebound cut-scene playing";

    public void Run(Report report)
    {
        using var world = new World(1);
        var catalogue = new SceneCatalogue();
        DiagnosticsTimeline.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        world.Scenes.LoadScene(DiagnosticsTimeline.SceneName);
        var host = new HeadlessHost(world);
        host.Step();
        world.Find("Writing Desk")!.SetActive(false);
        world.Find("Writing Canvas")!.SetActive(false);
        var loop = world.Find("Race Loop")!.GetComponent<RaceLoop>()!;

        // Warm up over a whole lap and a whole cut-scene, so every clip, state and path is met once.
        host.RunFrames(report.Count(1500, 1500));
        var laps = loop.Laps;
        var frames = report.Count(2400, 600);
        var median = Measure.MedianMs(frames, host.Step);
        var bytes = Measure.BytesPerRun(report.Count(1800, 600), host.Step);
        report.Add("race laps finished while measured", (loop.Laps - laps).ToString(System.Globalization.CultureInfo.InvariantCulture));
        report.AddMs("race and cut-scene frame, median", median, 0.5);
        report.AddBytes("race and cut-scene frame, bytes per frame", bytes, 0);
    }
}
