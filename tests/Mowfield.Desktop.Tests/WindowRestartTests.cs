using System.Diagnostics;
using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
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
/// A story level restarted again and again in a real window, drawn as the program draws it: what
/// an unloaded level leaves in the renderer (batches, meshes on the GPU) and in the process.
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(270, 480, "Mowfield restarts");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var fonts = new UiFonts();
        var world = new World(5, new MemoryPreferenceStore());
        var renderer = new SceneRenderer(world.Log, fonts);
        var ui = new UiRenderer(fonts);
        var log = new LogCapture();
        world.Log.AddSink(log);
        try
        {
            world.Services.Register<ITextMeasurer>(new FontTextMeasurer(fonts));
            world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            world.GetSystem<InputSystem>().SetScreenSize(270, 480);
            world.GetSystem<EventSystem>();
            world.DontDestroyOnLoad(world.CreateObject("GameSettings").AddComponent<GameSettings>().SceneObject);
            world.Step(1f / 60f);
            GameSettings.SelectedLevelId = StoryLevels.BusiestCoverLevelId;
            world.Prefs.SetInt(LevelManager.TutorialKey, 1);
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
        finally
        {
            renderer.Dispose();
            world.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }
}
