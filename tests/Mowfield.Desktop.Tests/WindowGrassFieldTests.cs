/*
 * Loads the big grass field eight times in one world with one renderer and counts the tuft chunks
 * held on the GPU after each load. Every load is stepped and drawn for ten frames before its count
 * is taken. The counts must be small and all equal, which shows both that chunks out of view are
 * left out and that a reload gives back what the last one held.
 */
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;
using Raylib_cs;

namespace Mowfield.Desktop.Tests;

/// <summary>The big grass field drawn in a real window, reloaded again and again.</summary>
[Trait("Category", "Window")]
[Collection(WholeProcessCollection.Name)]
public class WindowGrassFieldTests
{
    [WindowFact]
    public void ReloadingTheBigFieldKeepsOnlyTheChunksInViewOnTheGpu()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(270, 480, "Mowfield grass");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var world = new World(5, new MemoryPreferenceStore());
        var renderer = new SceneRenderer(world.Log);
        try
        {
            world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            world.Prefs.SetInt(GameManagerGrass.LevelIdKey, 12);
            var render = world.GetSystem<RenderWorld>();
            var resident = new int[8];
            for (var load = 0; load < resident.Length; load++)
            {
                Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
                for (var f = 0; f < 10; f++)
                {
                    world.Step(1f / 60f);
                    Raylib.BeginDrawing();
                    renderer.Draw(render, 270, 480);
                    Raylib.EndDrawing();
                }
                // The whole field still stands, so a low chunk count comes from the view and not
                // from grass already cut.
                Assert.Equal(40_000, GameplayScene.Last!.Grids[^1].StandingCount);
                resident[load] = renderer.TuftChunksOnGpu;
            }
            // The follow camera sees a corner of the 40,000-box field: a few chunks, the same few
            // each load, and none of the loads before.
            Assert.InRange(resident[0], 1, 12);
            Assert.All(resident, r => Assert.Equal(resident[0], r));
        }
        finally
        {
            // The renderer goes while the window's graphics context still exists.
            renderer.Dispose();
            world.Dispose();
            Raylib.CloseWindow();
        }
    }
}
