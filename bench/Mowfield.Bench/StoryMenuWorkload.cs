/*
 * Times the story menu in one headless world and reports each result through the Report it is
 * given. The stages run in a fixed order and share that world: repeated opens from the grass menu
 * leave the story menu loaded, and the screen switches, steady frames and character screen then
 * all work on that last loaded menu. Slow steps are timed by stopwatch around the call and the
 * frames after it, while steady frames go through Measure.
 */
using System.Diagnostics;
using Mowfield.Content;
using Mowfield.Content.Framework;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Menu;

namespace Mowfield.Bench;

/// <summary>
/// The story menu headless: building "MorvixUI" from the grass menu up to its first frame, one
/// screen switch, and a steady frame of the menu in Chinese with its counters and labels.
/// (The window benchmark, `mowfield --benchmark`, times the same with drawing.)
/// </summary>
public sealed class StoryMenuWorkload : IWorkload
{
    public string Name => "story-menu";

    public string Description => "MorvixUI: opened from the grass menu, screen switches, steady frames in Chinese, the character screen in the menu";

    public void Run(Report report)
    {
        var world = new World(3);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        world.GetSystem<EventSystem>();
        var host = new HeadlessHost(world);
        // Set before the first scene load, so that every menu built below starts with this
        // language stored.
        world.Prefs.SetInt("Language", (int)Languages.Chinese);

        var opens = new List<double>();
        for (var i = 0; i < report.Count(20, 4); i++)
        {
            // Going back to the grass menu and running three frames stays outside the timer; only
            // the change to the story menu and its two frames count.
            world.Scenes.LoadScene(MainMenuScene.Name);
            host.RunFrames(3);
            var t = Stopwatch.GetTimestamp();
            GameSettings.ChangeScene(MorvixMenuScene.Name, false);
            host.Step();
            host.Step();
            opens.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        opens.Sort();
        // With 20 sorted samples this takes index 10, the upper of the two middle values.
        report.AddMs("open from the grass menu to the first frame, median", opens[opens.Count / 2], 300);

        host.RunSeconds(1f);
        // Looked up only after the last open, since each pass of the loop above loads the scenes
        // anew.
        var controller = world.FindObjectOfType<MainUIController>()!;
        var switches = new List<double>();
        for (var i = 0; i < report.Count(40, 6); i++)
        {
            var t = Stopwatch.GetTimestamp();
            // Even passes open level selection and odd ones return, so an even count such as 40
            // ends on the main menu, which the steady frames then measure.
            if (i % 2 == 0)
            {
                controller.EnableLevelSelection();
            }
            else
            {
                controller.EnableMainMenu();
            }
            host.Step();
            switches.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        switches.Sort();
        report.AddMs("screen switch and its frame, worst", switches[^1], 16.7);

        // A second of frames lets the last switch settle before steady time and allocations are
        // taken.
        host.RunSeconds(1f);
        var frames = report.Count(300, 60);
        report.AddMs("steady menu frame, median", Measure.MedianMs(frames, host.Step), 1.0);
        report.AddBytes("steady menu frame, bytes per frame", Measure.BytesPerRun(frames, host.Step), 0);

        // The character screen opens inside the menu: built on the first press, then shown again.
        var first = Stopwatch.GetTimestamp();
        controller.EnableCharacterModification();
        host.Step();
        report.AddMs("character screen, first open and its frame", Stopwatch.GetElapsedTime(first).TotalMilliseconds, 300);
        host.RunSeconds(1f);
        report.AddBytes("character screen in the menu, bytes per frame", Measure.BytesPerRun(frames, host.Step), 0);
        // Leaving the character screen and stepping once happens before the clock starts, so the
        // second figure covers only showing it again.
        controller.EnableMainMenu();
        host.Step();
        var again = Stopwatch.GetTimestamp();
        controller.EnableCharacterModification();
        host.Step();
        report.AddMs("character screen, opened again and its frame", Stopwatch.GetElapsedTime(again).TotalMilliseconds, 16.7);
        world.Dispose();
    }
}
