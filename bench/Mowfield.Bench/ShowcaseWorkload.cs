using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Diagnostics;

namespace Mowfield.Bench;

/// <summary>
/// The showcase headless: each page opened and left to settle (its timed exhibits done), then
/// its steady frames with the spinners, trails, sparks and volume followers at work.
/// </summary>
public sealed class ShowcaseWorkload : IWorkload
{
    public string Name => "showcase";

    public string Description => "the Showcase's five pages, steady frames of each after its timed exhibits";

    public void Run(Report report)
    {
        var world = new World(5);
        var catalogue = new SceneCatalogue();
        Showcase.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        world.GetSystem<EventSystem>();
        var host = new HeadlessHost(world);
        SplashScene.BuildRunObjects(world, nextScene: null);
        world.Scenes.LoadScene(Showcase.SceneName);
        host.Step();
        var pager = world.FindObjectOfType<ShowcasePager>()!;
        var worst = 0.0;
        var frames = report.Count(300, 120);
        for (var page = 0; page < pager.pages.Length; page++)
        {
            pager.Show(page);
            // The longest timed exhibit is done at 4 s.
            host.RunSeconds(5f);
            worst = Math.Max(worst, Measure.BytesPerRun(frames, host.Step));
        }
        report.AddBytes("showcase frame, bytes per frame (worst page)", worst, 0);
    }
}
