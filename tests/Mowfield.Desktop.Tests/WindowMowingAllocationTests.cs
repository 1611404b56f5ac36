/*
 * Drives the player over the first grass field in a real window, with preferences kept in a
 * database in a temporary folder. A local function runs one frame: it picks an arrow key towards
 * the next waypoint, steps the world, then draws, reading the thread's allocation counter between
 * the stages. Warm-up frames run first and their totals are thrown away. The measured frames must
 * then cut grass, write to disk at a limited rate and allocate nothing in the steps that write.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;
using Raylib_cs;
using Xunit.Abstractions;

namespace Mowfield.Desktop.Tests;

/// <summary>
/// The grass level mowed in a real window, drawn as the program draws it, on the store the program
/// uses: the frames that save allocate nothing, and the cut count goes to disk about once a second.
/// What the other frames' steps and the drawing allocate is written out beside it.
/// </summary>
[Trait("Category", "Window")]
[Collection(WholeProcessCollection.Name)]
public sealed class WindowMowingAllocationTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Key[] Arrows = [Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow];

    /// <summary>
    /// Made afresh for each test instance and deleted in Dispose, after the test's finally block
    /// has disposed the world and, with it, the store that keeps its file here.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-window-mowing").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void MowingInTheWindowWithTheStoreOnDiskSavesAboutOnceASecondWithoutAllocating()
    {
        // At 60 steps a second this is 4 seconds of warm-up and 10 seconds measured.
        const int Width = 270, Height = 480, Warm = 240, Measured = 600;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Mowfield mowing");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var fonts = new UiFonts();
#pragma warning disable CA2000 // the world owns its store and disposes it
        var store = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(_folder), new Logger());
#pragma warning restore CA2000
        var world = new World(5, store);
        var renderer = new SceneRenderer(world.Log, fonts);
        var ui = new UiRenderer(fonts);
        try
        {
            world.Services.Register<ITextMeasurer>(new FontTextMeasurer(fonts));
            world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            var input = world.GetSystem<InputSystem>();
            input.SetScreenSize(Width, Height);
            world.GetSystem<EventSystem>();
            Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
            var render = world.GetSystem<RenderWorld>();
            var level = GameplayScene.Last!;
            var grid = level.Grids[0];
            var origin = grid.Transform.Position;
            // A row of n boxes has n - 1 gaps, so 10 boxes span 9 spacings.
            var width = (grid.rowValue - 1) * CreateGridAreaGrass.Spacing;
            var depth = (grid.columnValue - 1) * CreateGridAreaGrass.Spacing;
            var path = new List<Vector3> { origin + new Vector3(-1f, 0f, 0f) };
            // Lanes lie 1 unit apart and alternate in direction, each running 1 unit past the
            // field at both ends: lane 0 goes from -1 to width + 1, lane 1 comes back. The extra
            // 0.5 allows a last lane just beyond the edge: a depth of 4.7 gets lanes at 0 to 5, a
            // depth of 4.3 stops at 4.
            for (var (z, lane) = (0f, 0); z <= depth + 0.5f; z += 1f, lane++)
            {
                path.Add(origin + new Vector3(lane % 2 == 0 ? -1f : width + 1f, 0f, z));
                path.Add(origin + new Vector3(lane % 2 == 0 ? width + 1f : -1f, 0f, z));
            }
            var next = 0;
            long stepBytes = 0, drawBytes = 0, savingBytes = 0;
            var saves = 0;
            void Frame()
            {
                // Lane by lane across the first field, steered as the tests of a whole session steer.
                var at = level.Player.Transform.Position;
                var key = Key.None;
                while (next < path.Count && key == Key.None)
                {
                    var dx = path[next].X - at.X;
                    var dz = path[next].Z - at.Z;
                    // One key at a time, x before z. Within 0.25 on both axes the waypoint counts
                    // as reached and the loop tries the next; past the last one no key is held.
                    key = MathF.Abs(dx) > 0.25f ? (dx > 0 ? Key.RightArrow : Key.LeftArrow)
                        : MathF.Abs(dz) > 0.25f ? (dz > 0 ? Key.UpArrow : Key.DownArrow)
                        : Key.None;
                    if (key == Key.None)
                    {
                        next++;
                    }
                }
                // Setting all four each frame also releases the key held before.
                foreach (var k in Arrows)
                {
                    input.SetKey(k, k == key);
                }
                var writes = store.WriteCount;
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(1f / 60f);
                var stepped = GC.GetAllocatedBytesForCurrentThread();
                // A changed write count marks the whole step as a saving one, so everything this
                // thread allocated in it counts, not just the write itself.
                if (store.WriteCount != writes)
                {
                    saves++;
                    savingBytes += stepped - before;
                }
                Raylib.BeginDrawing();
                renderer.Draw(render, Width, Height);
                ui.Draw(world);
                Raylib.EndDrawing();
                stepBytes += stepped - before;
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - stepped;
            }
            for (var f = 0; f < Warm; f++)
            {
                Frame();
            }
            var boxes = GameManagerGrass.Boxes;
            // Only the totals start again; the place on the path is kept, so the drive carries on
            // where the warm-up left it.
            stepBytes = drawBytes = savingBytes = saves = 0;
            for (var f = 0; f < Measured; f++)
            {
                Frame();
            }
            var cut = GameManagerGrass.Boxes - boxes;
            output.WriteLine($"{Measured} frames: {cut} boxes cut, {saves} frames wrote to disk allocating {savingBytes} bytes; all steps {stepBytes} bytes, drawing {drawBytes} ({drawBytes / (double)Measured:0.#} a frame)");
            // Without this, a player who stood still could pass the allocation check with nothing
            // mown.
            Assert.True(cut > 50, $"only {cut} boxes were cut: the drive did not mow");
            // Ten seconds of mowing: at most one write a second (none in a second that cut nothing).
            Assert.InRange(saves, 1, Measured / 60 + 1);
            Assert.Equal(0, savingBytes);
        }
        finally
        {
            // The renderer and fonts are released before the window closes.
            renderer.Dispose();
            world.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }
}
