using System.Diagnostics;
using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Raylib_cs;
using Xunit.Abstractions;

namespace Mowfield.Desktop.Tests;

/// <summary>Window tests that measure the whole process (its resident memory): they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "whole process";
}

/// <summary>
/// A story level in a real window, drawn as the program draws it: what restarting it again and
/// again leaves in the renderer (batches, meshes on the GPU) and in the process, and what a
/// frame of it allocates.
/// </summary>
[Trait("Category", "Window")]
[Collection(WholeProcessCollection.Name)]
public class WindowRestartTests(ITestOutputHelper output)
{
    private const int Loads = 100;
    private const long RssBudget = 10L << 20;

    [WindowFact]
    public void RestartingAStoryLevelAHundredTimesLeavesNothingBehindInTheRenderer()
    {
        using var window = new StoryWindow("Mowfield restarts");
        var (world, renderer, ui) = (window.World, window.Renderer, window.Ui);
        var log = new LogCapture();
        world.Log.AddSink(log);
        var render = world.GetSystem<RenderWorld>();
        var batches = new int[Loads];
        var meshes = new int[Loads];
        var rss = new long[Loads];
        for (var load = 0; load < Loads; load++)
        {
            Assert.True(world.Scenes.LoadScene(MorvixGameplayScene.Name));
            // Past the level's 2 s wait, so its own objects are shown and drawn; every few frames
            // drawn is enough to take in what changed and to keep the time down.
            for (var f = 1; f <= 130; f++)
            {
                world.Step(1f / 60f);
                if (f % 8 == 0 || f > 125)
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(render, 270, 480);
                    ui.Draw(world);
                    Raylib.EndDrawing();
                }
            }
            var counters = renderer.Counters;
            batches[load] = counters.Batches;
            meshes[load] = counters.GpuMeshes;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            using var self = Process.GetCurrentProcess();
            rss[load] = self.WorkingSet64;
        }
        const int fifth = 4;
        output.WriteLine($"batches: load 1 {batches[0]}, load 5 {batches[fifth]}, load {Loads} {batches[^1]}, most {batches.Max()}");
        output.WriteLine($"GPU meshes: load 1 {meshes[0]}, load 5 {meshes[fifth]}, load {Loads} {meshes[^1]}, most {meshes.Max()}");
        output.WriteLine($"RSS: load 1 {rss[0] >> 20} MB, load 5 {rss[fifth] >> 20} MB, load {Loads} {rss[^1] >> 20} MB, most {rss.Max() >> 20} MB");
        for (var load = fifth; load < Loads; load++)
        {
            Assert.True(batches[load] == batches[fifth], $"load {load + 1} holds {batches[load]} batches, the fifth {batches[fifth]}");
            Assert.True(meshes[load] == meshes[fifth], $"load {load + 1} holds {meshes[load]} GPU meshes, the fifth {meshes[fifth]}");
        }
        Assert.True(rss[^1] - rss[fifth] < RssBudget, $"the process grew by {(rss[^1] - rss[fifth]) >> 20} MB from the fifth load to the last");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [WindowFact]
    public void DrawingAStoryLevelInPlayAllocatesNothingAFrame()
    {
        using var window = new StoryWindow("Mowfield drawing");
        var (world, renderer, ui) = (window.World, window.Renderer, window.Ui);
        var render = world.GetSystem<RenderWorld>();
        long drawing = 0;
        long interfaceBytes = 0;
        var measuring = false;
        void Frames(int count, Func<bool>? done = null)
        {
            for (var f = 0; f < count && done?.Invoke() != true; f++)
            {
                world.Step(1f / 60f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                renderer.Draw(render, 270, 480);
                var mid = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw(world);
                Raylib.EndDrawing();
                drawing += measuring ? mid - before : 0;
                interfaceBytes += measuring ? GC.GetAllocatedBytesForCurrentThread() - mid : 0;
            }
        }
        Assert.True(world.Scenes.LoadScene(MorvixGameplayScene.Name));
        Frames(1);
        var scene = MorvixGameplayScene.Last!;
        var player = scene.Players.CurrentPlayerScript!;
        Frames(60 * 20, () => player.canReceiveInput && player._playerAnimationController!.currentState == animationStates.CoverIdle);
        // A lean-out alerts the enemies: their health bars (world canvases) show and they fire.
        scene.Interface.Shoot.Press();
        Frames(120, () => player.ExposePositionToEnemies);
        Frames(30);
        scene.Interface.Shoot.Release();
        // Every look on screen met once (shots, impacts, far and near parts), then steady.
        Frames(2400);
        measuring = true;
        const int measured = 120;
        Frames(measured);
        Assert.True(renderer.Counters.Batches > 0 && renderer.ShadowsDrawn > 0 && renderer.GroupedRenderers > 0, "the level was not drawn");
        Assert.True(world.GetSystem<EventSystem>().WorldCanvases.Count > 1, "no health bars over the enemies");
        Assert.True(drawing == 0 && interfaceBytes == 0, $"over {measured} frames the 3D view allocated {drawing} bytes, the interface {interfaceBytes}");
    }
}
