/*
 * Measures two separate loads, each in a world of its own: many tweens running at once, and a
 * pointer held down and dragged over a scrolling list. Run calls one helper for each and reports
 * the median time and bytes they return. Both helpers warm up first, then take the timing pass
 * before the allocation pass, and the scene keeps moving from one pass into the next.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;

namespace Mowfield.Bench;

/// <summary>
/// Tweens and the interface per frame: thousands of running tweens, and a menu-sized canvas with
/// the pointer dragging across it (raycast, routing, a slider and a scrolling list).
/// </summary>
public sealed class InterfaceWorkload : IWorkload
{
    public string Name => "ui";

    public string Description => "5,000 running tweens per frame; pointer routing over a 300-element canvas";

    public void Run(Report report)
    {
        var (tweenMs, tweenBytes) = Tweens5000();
        report.AddMs("5,000 tweens, median frame", tweenMs, 1.0);
        report.AddBytes("5,000 tweens, bytes per frame", tweenBytes, 0);

        var (uiMs, uiBytes) = PointerOverMenu();
        report.AddMs("pointer drag over 300 elements, median frame", uiMs, 0.5);
        report.AddBytes("pointer drag, bytes per frame", uiBytes, 0);
    }

    private static (double, double) Tweens5000()
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        for (var i = 0; i < 5000; i++)
        {
            var obj = world.CreateObject("t");
            // At 1,000 seconds a tween outlasts the 420 frames run here by far, so the number
            // running stays at 5,000 throughout.
            Tweens.Move(obj, new Vector3(i, 1, 0), 1000f).SetEase(Ease.InOutBack).SetPingPong();
        }
        host.RunFrames(20);
        var ms = Measure.MedianMs(200, host.Step);
        var bytes = Measure.BytesPerRun(200, host.Step);
        return (ms, bytes);
    }

    private static (double, double) PointerOverMenu()
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        var input = world.GetSystem<InputSystem>();
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var view = world.CreateObject("list", canvas.Transform);
        UIRect.Of(view).Stretch();
        view.AddComponent<Image>();
        var content = world.CreateObject("content", view.Transform);
        var contentRect = UIRect.Of(content);
        // Anchored across the top edge with its pivot there too, the content grows downwards as
        // the layout group fits it to its rows.
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        view.AddComponent<ScrollRect>(s => s.Content = contentRect);
        content.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            g.FitToContent = true;
            g.ControlChildCrossSize = true;
        });
        // An image, a button and a label per row make the 300 elements, over 200 scene objects.
        for (var i = 0; i < 100; i++)
        {
            var row = world.CreateObject("row", content.Transform);
            UIRect.Of(row).SizeDelta = new Vector2(0, 150);
            row.AddComponent<Image>(im => im.Shape = ImageShape.RoundedRectangle);
            row.AddComponent<Button>();
            var label = world.CreateObject("label", row.Transform);
            UIRect.Of(label).Stretch();
            label.AddComponent<TextLabel>(t => t.Text = "Level " + i);
        }
        host.RunFrames(5);
        var y = 1500f;
        var dir = -1f;
        // The pointer is never released, so every later move counts as a drag.
        input.PointerDown(500, y);
        void Frame()
        {
            y += dir * 7f;
            // Turns the drag round just past either limit: from 1500 the 172nd frame reaches 296
            // and flips, and the next is back at 303. One sweep takes 201 frames, so a pass of 300
            // includes a turn.
            if (y < 300 || y > 1700)
            {
                dir = -dir;
            }
            input.PointerMove(500, y);
            host.Step();
        }
        // Long enough a warm-up for the runtime's one-off work (method tier-up) to be over.
        for (var i = 0; i < 1000; i++)
        {
            Frame();
        }
        var ms = Measure.MedianMs(300, Frame);
        var bytes = Measure.BytesPerRun(300, Frame);
        return (ms, bytes);
    }
}
