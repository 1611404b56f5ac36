/*
 * Checks how pointer input is routed to UI elements and what the targets do with it. Each test
 * builds a small scene through UiFixture, then drives it with Down, Move, Up and Tap, which feed
 * one pointer change to the input system and step the host one frame, so results can be asserted
 * straight after the call. Buttons append their name to a shared clicks list, which therefore
 * shows both who was clicked and in what order. Coordinates are screen pixels from the top-left
 * corner, and siblings made later lie on top of earlier ones.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

public class EventRoutingTests
{
    [Fact]
    public void OverlappingButtonsOnlyTheLaterSiblingIsClicked()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("under", 100, 100, 300, 300, clicks);
        // The squares span 100 to 400 and 200 to 500 on both axes, so (250, 250) lies in both,
        // (150, 150) only in "under" and (450, 450) only in "over". The first tap proves that the
        // overlap goes to one button and not to both.
        f.Button("over", 200, 200, 300, 300, clicks);
        f.Tap(250, 250);
        f.Tap(150, 150);
        f.Tap(450, 450);
        Assert.Equal(["over", "under", "over"], clicks);
    }

    [Fact]
    public void AHigherSortingOrderCanvasWinsOverLaterObjects()
    {
        using var f = new UiFixture(sortingOrder: 5);
        var clicks = new List<string>();
        f.Button("popup", 0, 0, 500, 500, clicks);
        // This canvas is created after the popup's, so creation order alone would put it in front.
        // Order 5 against 0 must outweigh that.
        var back = f.NewCanvas("Back", 0);
        f.Button("behind", 0, 0, 500, 500, clicks, back.SceneObject);
        f.Tap(100, 100);
        Assert.Equal(["popup"], clicks);
        // Dropping below the other canvas's 0 has to take effect on the very next tap, so the
        // sorting order can't be cached from the first one.
        f.Canvas.SortingOrder = -1;
        f.Tap(100, 100);
        Assert.Equal(["popup", "behind"], clicks);
    }

    [Fact]
    public void ANonInteractableGroupBlocksWithoutClickingAndAPassThroughGroupLetsThePointerBy()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("back", 0, 0, 500, 500, clicks);
        var panel = f.Element("panel", 0, 0, 500, 500);
        // The group sits on the panel, not on the button, so "front" has to take its disabled
        // state from an ancestor. It still catches the pointer, which is why "back" gets nothing.
        var group = panel.AddComponent<CanvasGroup>(g => g.Interactable = false);
        var front = f.Button("front", 0, 0, 500, 500, clicks, panel);
        f.Tap(100, 100);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, front.CurrentState);

        // Interactable stays false here. With raycasts no longer blocked the whole panel is
        // skipped in the hit test, and the tap falls through to "back".
        group.BlocksRaycasts = false;
        f.Tap(100, 100);
        Assert.Equal(["back"], clicks);

        group.BlocksRaycasts = true;
        group.Interactable = true;
        f.Tap(100, 100);
        Assert.Equal(["back", "front"], clicks);
    }

    [Fact]
    public void InactiveAndNonInteractableButtonsTakeNoClick()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var back = f.Button("back", 0, 0, 500, 500, clicks);
        var front = f.Button("front", 0, 0, 500, 500, clicks);
        front.SceneObject.SetActive(false);
        f.Tap(100, 100);
        front.SceneObject.SetActive(true);
        front.Interactable = false;
        // The active but non-interactable front button absorbs this tap, whereas the inactive one
        // let the earlier tap through to "back". That earlier tap is the single click expected at
        // the end.
        f.Tap(100, 100);
        back.Interactable = false;
        // Calling Click directly skips the pointer routing, so this checks that the button itself
        // refuses when it is not interactable.
        back.Click();
        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameTarget()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("a", 0, 0, 200, 200, clicks);
        f.Button("b", 300, 0, 200, 200, clicks);
        f.Down(100, 100);
        // Pressed on "a" and released on "b": neither may click, so the one entry in the list must
        // come from the second press.
        f.Up(400, 100);
        f.Down(100, 100);
        // Moving 50 px on each axis stays inside "a", so the release still counts as a click
        // there.
        f.Move(150, 150);
        f.Up(150, 150);
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void ALabelOnAButtonPassesTheClickToTheButton()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var button = f.Button("play", 0, 0, 400, 200, clicks);
        var label = f.Element("label", 0, 0, 400, 200, button.SceneObject).AddComponent<TextLabel>(l => l.Text = "PLAY");
        // The label covers its parent button and is the topmost hit. It has to be a raycast target
        // for the test to mean anything: the click must then climb from the label to the button
        // above it in the hierarchy.
        label.RaycastTarget = true;
        f.Tap(50, 50);
        Assert.Equal(["play"], clicks);
    }

    /// <summary>
    /// Writes down the callbacks in the order they arrive, so one list comparison checks both which
    /// events fired and their sequence.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerHoldHandler, IPointerUpHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData d) => Events.Add("down");
        public void OnPointerHold(PointerEventData d) => Events.Add("hold");
        public void OnPointerUp(PointerEventData d) => Events.Add("up");
        public void OnBeginDrag(PointerEventData d) => Events.Add("begin");
        public void OnDrag(PointerEventData d) => Events.Add("drag");
        public void OnEndDrag(PointerEventData d) => Events.Add("end");
    }

    [Fact]
    public void PressHoldDragAndReleaseArriveInOrder()
    {
        using var f = new UiFixture();
        var obj = f.Element("shoot", 0, 0, 300, 300);
        // The recorder draws nothing itself; the image gives the pointer a raycast target to hit.
        obj.AddComponent<Image>();
        var rec = obj.AddComponent<Recorder>();
        f.Down(100, 100);
        f.Host.Step();
        f.Move(103, 100);   // under the drag threshold: still a hold
        f.Move(140, 100);
        f.Up(140, 100);
        // Frame by frame: the press gives "down" with no hold, the idle step gives "hold", the 3
        // px move gives "hold", the 40 px move gives "begin", "drag", "hold", and the release
        // gives "up" before "end". Adding or removing a step changes the number of holds.
        Assert.Equal(["down", "hold", "hold", "begin", "drag", "hold", "up", "end"], rec.Events);
    }

    [Fact]
    public void ThePointerIsOverTheInterfaceOnlyAboveARaycastTarget()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("b", 0, 0, 100, 100, clicks);
        // This image covers the second point at (550, 550), so the false result below comes from
        // its RaycastTarget flag and not from empty space.
        f.Element("decor", 500, 500, 100, 100).AddComponent<Image>(i => i.RaycastTarget = false);
        f.Move(50, 50);
        Assert.True(f.Events.IsPointerOverUI);
        f.Move(550, 550);
        Assert.False(f.Events.IsPointerOverUI);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = f.Button("b", 0, 0, 100, 100, clicks);
        // The throwing listener sits between the one that records "b" and the one that records
        // "after", so "after" can only appear if the exception is caught for each listener
        // separately.
        b.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        b.OnClick.AddListener(() => clicks.Add("after"));
        f.Tap(50, 50);
        Assert.Equal(["b", "after"], clicks);
        Assert.Single(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ButtonsTintAndShrinkWhilePressed()
    {
        using var f = new UiFixture();
        var b = f.Button("b", 0, 0, 200, 100, []);
        var image = b.GetComponent<Image>()!;
        f.Down(100, 50);
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(b.Colors.PressedColor, image.TintColor);
        // The press scale shows up in the screen rectangle as well as in the drawing, so the
        // measured width is the 200 px layout width times PressScale.
        Assert.Equal(200 * b.PressScale, b.GetComponent<UIRect>()!.ScreenRect.Width, 3);
        f.Up(100, 50);
        Assert.Equal(200f, b.GetComponent<UIRect>()!.ScreenRect.Width, 3);
        // Only Pressed is ruled out, because the pointer is still above the button after the
        // release and the test leaves open which state follows.
        Assert.NotEqual(SelectionState.Pressed, b.CurrentState);
    }

    [Fact]
    public void DrawListGoesBackToFrontAcrossCanvases()
    {
        using var f = new UiFixture(sortingOrder: 2);
        // Made first but on the canvas with order 2, so it must come last in the list. Creation
        // order and draw order differ on purpose.
        var top = f.Element("top", 0, 0, 10, 10).AddComponent<Image>();
        var back = f.NewCanvas("Back", 0);
        var under = f.Element("under", 0, 0, 10, 10, back.SceneObject).AddComponent<Image>();
        var child = f.Element("child", 0, 0, 10, 10, under.SceneObject).AddComponent<Image>();
        var hidden = f.Element("hidden", 0, 0, 10, 10).AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        var list = new List<Graphic>();
        f.Events.CollectDrawList(list);
        // The lower canvas comes first, a parent comes before its child, and the inactive image is
        // left out.
        Assert.Equal<Graphic>([under, child, top], list);
    }

    [Fact]
    public void RoutingThePointerAllocatesNothingPerFrame()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // Thirty rows of 60 px fill the screen from 0 to 1800, each with its own group, so the hit
        // test has many candidates and ancestors to go through. The slider strip at 1900 stays
        // clear of them.
        for (var i = 0; i < 30; i++)
        {
            var panel = f.Element("panel" + i, 0, i * 60, 1080, 60);
            panel.AddComponent<CanvasGroup>();
            f.Button("b" + i, 0, 0, 500, 60, clicks, panel);
        }
        var sliderObj = f.Element("slider", 0, 1900, 1080, 20);
        sliderObj.AddComponent<Image>();
        sliderObj.AddComponent<Slider>();

        // One press on a button with small moves, then one drag along the slider from x = 10 to
        // 770. The point (100, 100) falls in the second row, which spans 60 to 120.
        void Cycle()
        {
            f.Down(100, 100);
            for (var i = 0; i < 20; i++)
            {
                f.Move(100 + i, 100);
            }
            f.Up(120, 100);
            f.Down(10, 1910);
            for (var i = 0; i < 20; i++)
            {
                f.Move(10 + i * 40, 1910);
            }
            f.Up(900, 1910);
        }

        // The warm-up run takes the one-time costs, such as buffers growing to their working size,
        // so that the measured run shows only what recurs. It must follow the same path as the
        // second run, or first-use allocations would be counted.
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
