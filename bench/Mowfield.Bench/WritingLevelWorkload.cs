using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Writing;
using Mowfield.Game.Story;

namespace Mowfield.Bench;

/// <summary>
/// The writing level in play: a careful player writes while the invigilator has her back turned
/// and stops at her warning, so the hand sweeps rows, ink grows, pages turn (sound, pop, a sheet
/// on the pile) and she turns round again and again. Measures the simulation per frame and its
/// allocations over several pages and looks.
/// </summary>
public sealed class WritingLevelWorkload : IWorkload
{
    public string Name => "writing";

    public string Description => "the writing level played carefully: rows, pages and the invigilator's looks";

    public void Run(Report report)
    {
        var (prepared, host) = StoryBench.Prepare(StoryLevels.WritingLevelId);
        using var world = prepared;
        world.Scenes.LoadScene(MorvixGameplayScene.Name);
        var scene = MorvixGameplayScene.Last!;
        var root = scene.Levels.levels[scene.Levels.LevelIndexFinder(StoryLevels.WritingLevelId)].levelObject!;
        host.RunUntil(() => root.ActiveSelf, 60 * 5);
        host.Step();
        // The player reads the rule and starts.
        world.FindObjectOfType<RuleCard>(includeInactive: true)?.Begin();
        var desk = root.GetComponent<WritingDesk>()!;
        var invigilator = root.GetComponent<Invigilator>()!;
        var controller = desk.controller!;

        // The player: writes when her back has been turned a moment, stops a moment into the warning.
        var safeFrames = 0;
        var warnedFrames = 0;
        var pressed = false;
        host.BeforeFrame += _ =>
        {
            var warned = invigilator.alert!.ActiveSelf;
            safeFrames = invigilator.Safe && !warned ? safeFrames + 1 : 0;
            warnedFrames = warned ? warnedFrames + 1 : 0;
            if (controller.isWriting && warnedFrames >= 15)
            {
                desk.Stop();
                pressed = true;
            }
            else if (!controller.isWriting && safeFrames >= 15)
            {
                desk.Write();
                pressed = true;
            }
        };

        // Warm up over two pages and two looks, so every path (a row, a page, a look) is met once.
        host.RunFrames(report.Count(1500, 1500));
        var pages = controller.currentFilledPages;
        var looks = invigilator.Looks;
        var median = Measure.MedianMs(report.Count(1200, 600), host.Step);

        // A press is the player's moment, not the frame's: starting the pen starts the hand's
        // routine (the scheduler's allocation), so the frames of presses are counted apart.
        long steadyBytes = 0;
        long pressBytes = 0;
        var steadyCount = 0;
        var presses = 0;
        var frames = report.Count(1200, 600);
        for (var i = 0; i < frames; i++)
        {
            pressed = false;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pressed)
            {
                pressBytes += used;
                presses++;
            }
            else
            {
                steadyBytes += used;
                steadyCount++;
            }
        }
        var bytes = steadyBytes / (double)Math.Max(1, steadyCount);
        report.Add("presses of Write or Stop while measured", presses.ToString(System.Globalization.CultureInfo.InvariantCulture), "> 0", presses > 0);
        report.Add("bytes per press (the hand's routine started)", (pressBytes / (double)Math.Max(1, presses)).ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        var ended = controller.HasEnded;
        report.Add("pages written while measured", (controller.currentFilledPages - pages).ToString(System.Globalization.CultureInfo.InvariantCulture), "> 0", controller.currentFilledPages > pages);
        report.Add("invigilator's looks while measured", (invigilator.Looks - looks).ToString(System.Globalization.CultureInfo.InvariantCulture), "> 0", invigilator.Looks > looks);
        report.Add("still playing (not caught, clock running)", ended ? "no" : "yes", "yes", !ended);
        report.AddMs("writing frame (simulation), median", median, 0.5);
        report.AddBytes("writing frame between presses, bytes per frame", bytes, 0);
    }
}
