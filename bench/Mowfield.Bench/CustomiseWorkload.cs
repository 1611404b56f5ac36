using System.Diagnostics;
using Mowfield.Content.Framework.Customisation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Mowfield.Game.Customisation;

namespace Mowfield.Bench;

/// <summary>
/// The character modification screen at 540 x 960: seven dressed characters (one shown, on its
/// turntable, animated), six pages of lists, the coin counter and price tags watching the store.
/// A steady frame must allocate nothing; opening the screen and switching a tab are timed.
/// </summary>
public sealed class CustomiseWorkload : IWorkload
{
    public string Name => "customise";

    public string Description => "the character modification screen: build, a steady frame, a tab switch";

    public void Run(Report report)
    {
        var world = new World(1);
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        world.GetSystem<EventSystem>();
        var host = new HeadlessHost(world);
        world.MakeCurrent();
        var start = Stopwatch.GetTimestamp();
        var screen = CustomisationScenes.Build(world, CustomiseTab.Character);
        host.Step();
        report.AddMs("build the screen and its first frame", Measure.Ms(Stopwatch.GetTimestamp() - start), 300.0);
        host.RunFrames(60);

        var frameMs = Measure.MedianMs(200, host.Step);
        var bytes = Measure.BytesPerRun(200, host.Step);
        report.AddMs("steady frame, median", frameMs, 2.0);
        report.AddBytes("steady frame, bytes per frame", bytes, 0);

        var tabs = new[] { CustomiseTab.Weapon, CustomiseTab.Glasses, CustomiseTab.Hair, CustomiseTab.HairColour, CustomiseTab.Eyes, CustomiseTab.Character };
        var worst = 0.0;
        foreach (var tab in tabs)
        {
            var t = Stopwatch.GetTimestamp();
            screen.OpenTab(tab);
            host.Step();
            worst = Math.Max(worst, Measure.Ms(Stopwatch.GetTimestamp() - t));
        }
        report.AddMs("tab switch and its next frame, worst", worst, 16.7);
        screen.OpenTab(CustomiseTab.Eyes);
        host.RunFrames(30);
        report.AddBytes("steady frame on an add-on tab, bytes per frame", Measure.BytesPerRun(200, host.Step), 0);
        world.Dispose();
    }
}
