/*
 * Drives UINavigator, which lets keys and a gamepad work a touch interface, by feeding input into
 * a UiFixture and stepping its host. Tests lay out buttons by x, y, width and height, with y
 * growing downwards, step once so the controls are known, then send input and check which control
 * has the focus, whether the focus ring shows and which clicks arrived. Input is read in a step,
 * so setting a key does nothing until the host runs. Click lists are shared by the buttons of a
 * test, so they show the order of presses as well as their number. Positions and sizes matter:
 * they decide the main action and which way an arrow leads.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>Records what a hold control is told, as the story's shoot control hears it.</summary>
    private sealed class HoldRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Calls = [];

        public void OnPointerDown(PointerEventData data) => Calls.Add("down");

        public void OnPointerUp(PointerEventData data) => Calls.Add("up");

        public void OnPointerClick(PointerEventData data) => Calls.Add("click");
    }

    private static UINavigator Nav(UiFixture f) => f.World.GetSystem<UINavigator>();

    /// <summary>
    /// A full press over two frames, one with the key down and one after it is let go. The second
    /// is needed because buttons click on release.
    /// </summary>
    private static void Key(UiFixture f, Key key)
    {
        f.Input.SetKey(key, true);
        f.Host.Step();
        f.Input.SetKey(key, false);
        f.Host.Step();
    }

    /// <summary>
    /// The gamepad's counterpart of Key, with the same frame for the press and frame for the
    /// release.
    /// </summary>
    private static void Pad(UiFixture f, PadButton button)
    {
        f.Input.SetPadButton(button, true);
        f.Host.Step();
        f.Input.SetPadButton(button, false);
        f.Host.Step();
    }

    /// <summary>
    /// A menu: a big Play in the middle, a row of three under it, one small corner button.
    ///   [corner]
    ///        [   play   ]
    ///   [left] [mid] [right]
    /// </summary>
    private static List<string> Menu(UiFixture f)
    {
        // Each button adds its own name here when clicked, so callers can check both who was
        // pressed and in what order.
        var clicks = new List<string>();
        f.Button("corner", 20, 20, 120, 120, clicks);
        f.Button("play", 240, 700, 600, 220, clicks);
        f.Button("left", 100, 1100, 250, 150, clicks);
        f.Button("mid", 415, 1100, 250, 150, clicks);
        f.Button("right", 730, 1100, 250, 150, clicks);
        // Without this step the navigator would not have seen the buttons when the first key
        // arrives.
        f.Host.Step();
        return clicks;
    }

    /// <summary>
    /// Focus starts on play, so the first arrow already moves from there. Down, Left, Up goes mid,
    /// left, play. A second Up and a Left at the corner find nothing further that way and leave the
    /// focus alone. Two Tabs end on mid, which fits a walk through play, left, mid.
    /// </summary>
    [Theory]
    [InlineData(new[] { Engine.Input.Key.DownArrow }, "mid")]
    [InlineData(new[] { Engine.Input.Key.DownArrow, Engine.Input.Key.LeftArrow }, "left")]
    [InlineData(new[] { Engine.Input.Key.DownArrow, Engine.Input.Key.RightArrow, Engine.Input.Key.RightArrow }, "right")]
    [InlineData(new[] { Engine.Input.Key.DownArrow, Engine.Input.Key.LeftArrow, Engine.Input.Key.UpArrow }, "play")]
    [InlineData(new[] { Engine.Input.Key.UpArrow }, "corner")]
    [InlineData(new[] { Engine.Input.Key.UpArrow, Engine.Input.Key.UpArrow, Engine.Input.Key.LeftArrow }, "corner")]
    [InlineData(new[] { Engine.Input.Key.Tab, Engine.Input.Key.Tab }, "mid")]
    public void ArrowsMoveTheFocusToTheNearestControlThatWayStartingOnTheMainAction(Key[] keys, string expected)
    {
        using var f = new UiFixture();
        Menu(f);
        // The ring stays hidden until a key or the pad is used; a touch player never needs it.
        Assert.False(Nav(f).ShowsFocus);
        foreach (var k in keys)
        {
            Key(f, k);
        }
        Assert.True(Nav(f).ShowsFocus);
        Assert.Equal(expected, Nav(f).Focused!.SceneObject.Name);
    }

    [Fact]
    public void ThePadMovesTheFocusWithTheDpadOrAPushOfTheStickAndPressesWithA()
    {
        using var f = new UiFixture();
        var clicks = Menu(f);
        Pad(f, PadButton.DpadDown);
        Assert.Equal("mid", Nav(f).Focused!.SceneObject.Name);
        // The stick is pushed and not let go for 11 frames in all, too short for a repeat.
        f.Input.SetPadAxis(PadAxis.LeftX, 0.9f);
        f.Host.Step();
        // Held on: one step, then repeats only after a pause.
        f.Host.RunFrames(10);
        Assert.Equal("right", Nav(f).Focused!.SceneObject.Name);
        // Centre the stick first, so that the press of A is the only input in its frames.
        f.Input.SetPadAxis(PadAxis.LeftX, 0f);
        f.Host.Step();
        Pad(f, PadButton.South);
        Assert.Equal(["right"], clicks);
        Assert.Equal(InputDevice.Gamepad, Nav(f).Device);
    }

    [Fact]
    public void EnterClicksTheFocusedButtonOnceWhenLetGoAndATapWithinAFrameClicksToo()
    {
        using var f = new UiFixture();
        var clicks = Menu(f);
        // Enter works without an arrow before it: play has the focus from the start, even while no
        // ring is shown.
        f.Input.SetKey(Engine.Input.Key.Enter, true);
        f.Host.RunFrames(3);
        var play = (Button)Nav(f).Focused!;
        Assert.True(play.IsPressed);
        // Holding only presses the button. The click comes on release, as it does with a finger.
        Assert.Empty(clicks);
        f.Input.SetKey(Engine.Input.Key.Enter, false);
        f.Host.Step();
        Assert.Equal(["play"], clicks);
        Assert.False(play.IsPressed);

        // TapKey puts press and release into the same frame, so a single step has to deliver the
        // whole click.
        f.Input.TapKey(Engine.Input.Key.Space);
        f.Host.Step();
        Assert.Equal(["play", "play"], clicks);
    }

    [Fact]
    public void AMarkedDefaultWinsAndADisabledOrHiddenControlNeverTakesTheFocus()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // The three unusable buttons are each larger than the usable ones, so choosing by size
        // alone would land on one of them: one is not interactable, one fully transparent, one
        // inactive.
        f.Button("big", 100, 100, 800, 400, clicks).Interactable = false;
        f.Button("faded", 100, 600, 800, 300, clicks).SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        f.Button("off", 100, 1000, 700, 300, clicks).SceneObject.SetActive(false);
        f.Button("small", 100, 1400, 200, 100, clicks);
        // At 150 by 100 this is the smallest button, so only its hint can make it the default.
        f.Button("marked", 400, 1400, 150, 100, clicks).SceneObject.AddComponent<NavigationHint>(h => h.DefaultFocus = true);
        f.Host.Step();
        Key(f, Engine.Input.Key.Enter);
        Assert.Equal(["marked"], clicks);
        // What lies above are the three unusable buttons, so Up finds no target and the focus
        // stays.
        Key(f, Engine.Input.Key.UpArrow);
        Assert.Equal("marked", Nav(f).Focused!.SceneObject.Name);
        Key(f, Engine.Input.Key.LeftArrow);
        Assert.Equal("small", Nav(f).Focused!.SceneObject.Name);
    }

    [Fact]
    public void UntilThePlayerMovesItTheFocusFollowsTheMainActionAsItWakes()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // A screen whose buttons wake one after another (a short lock-out after it opens).
        var play = f.Button("play", 240, 700, 600, 220, clicks);
        play.Interactable = false;
        f.Button("back", 20, 20, 150, 150, clicks);
        f.Host.Step();
        // F1 has no direction and presses nothing here, so it brings in the keyboard without
        // counting as a move by the player.
        Key(f, Engine.Input.Key.F1);
        Assert.Equal("back", Nav(f).Focused!.SceneObject.Name);
        play.Interactable = true;
        // The default is looked for again only every few frames, so a single step might not be
        // enough to see the change.
        f.Host.RunFrames(12);
        Assert.Equal("play", Nav(f).Focused!.SceneObject.Name);

        // Moved by the player, it stays where it was put.
        Key(f, Engine.Input.Key.UpArrow);
        // Larger than play, this button would win the default if the navigator were still
        // choosing. The Up before it counts as the player's choice and ends that.
        f.Button("bigger", 100, 1300, 880, 400, clicks);
        f.Host.RunFrames(12);
        Assert.Equal("back", Nav(f).Focused!.SceneObject.Name);
    }

    [Fact]
    public void ADialogOverTheScreenTakesTheFocusAndKeepsItUntilItCloses()
    {
        using var f = new UiFixture();
        var clicks = Menu(f);
        Key(f, Engine.Input.Key.DownArrow);
        Assert.Equal("mid", Nav(f).Focused!.SceneObject.Name);

        // A dimmed backdrop over everything, a card with two buttons.
        var backdrop = f.Element("Backdrop", 0, 0, 1080, 1920);
        backdrop.AddComponent<Image>();
        f.Button("YesButton", 150, 900, 300, 150, clicks, backdrop);
        f.Button("NoButton", 630, 900, 300, 150, clicks, backdrop);
        f.Host.Step();
        // One step is enough here: the focused mid button is now covered, so the focus moves into
        // the dialog at once.
        Assert.Equal("YesButton", Nav(f).Focused!.SceneObject.Name);
        // Right is left out because it would properly lead to NoButton. In the other three
        // directions there are only covered menu buttons, which must not be reached.
        foreach (var k in new[] { Engine.Input.Key.DownArrow, Engine.Input.Key.UpArrow, Engine.Input.Key.LeftArrow })
        {
            Key(f, k);
            Assert.Equal("YesButton", Nav(f).Focused!.SceneObject.Name);
        }
        // Escape is the dialog's No.
        Key(f, Engine.Input.Key.Escape);
        // Escape presses No although the focus is on Yes, so it doesn't go through the focused
        // control.
        Assert.Equal(["NoButton"], clicks);

        backdrop.SetActive(false);
        f.Host.RunFrames(12);
        // The focus goes back to the main action and not to mid, where it was before the dialog.
        Assert.Equal("play", Nav(f).Focused!.SceneObject.Name);
    }

    [Fact]
    public void EscapeBAndStartPressTheNewestScreensBackThenPause()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // No NavigationHint marks this button, so take care when renaming or moving it: Escape and
        // Start must still find it.
        f.Button("PauseButton", 20, 20, 120, 120, clicks);
        f.Button("Play", 240, 700, 600, 220, clicks);
        f.Host.Step();
        Key(f, Engine.Input.Key.Escape);
        Assert.Equal(["PauseButton"], clicks);
        // The pad's Start is where a player looks for pause.
        Pad(f, PadButton.Start);
        Assert.Equal(["PauseButton", "PauseButton"], clicks);
        // The list is cut back to one entry, so the later checks read as one press for each step
        // of the test.
        clicks.Clear();
        clicks.Add("PauseButton");

        var lawn = f.Button("Lawn", 200, 20, 200, 120, clicks);
        // The hint makes Lawn the screen's back control, and it then comes before the pause
        // button.
        lawn.SceneObject.AddComponent<NavigationHint>(h => h.Back = true);
        f.Host.Step();
        Pad(f, PadButton.East);
        Assert.Equal(["PauseButton", "Lawn"], clicks);

        // A sub-screen opened later: its own back goes first.
        f.Button("ModeBackButton", 20, 1700, 150, 150, clicks);
        f.Host.Step();
        Key(f, Engine.Input.Key.Escape);
        // ModeBackButton has no hint, yet it wins over the hinted Lawn because it appeared later.
        Assert.Equal(["PauseButton", "Lawn", "ModeBackButton"], clicks);
    }

    [Fact]
    public void AShortcutHoldsItsControlAsLongAsTheKeyAndTapsItWithinAFrame()
    {
        using var f = new UiFixture();
        var shoot = f.Element("Shoot", 700, 1500, 300, 300);
        shoot.AddComponent<Image>();
        var hold = shoot.AddComponent<HoldRecorder>();
        shoot.AddComponent<ControlShortcut>(c =>
        {
            c.Keys = [Engine.Input.Key.Space];
            c.Pads = [PadButton.RightTrigger];
        });
        f.Host.Step();

        f.Input.SetPadButton(PadButton.RightTrigger, true);
        f.Host.RunFrames(20);
        // After 20 frames of holding there is still a single "down": a held shortcut doesn't
        // repeat, and no click comes before release.
        Assert.Equal(["down"], hold.Calls);
        f.Input.SetPadButton(PadButton.RightTrigger, false);
        f.Host.Step();
        Assert.Equal(["down", "up", "click"], hold.Calls);

        hold.Calls.Clear();
        f.Input.TapKey(Engine.Input.Key.Space);
        f.Host.Step();
        // Press and release in one frame must still give the three calls in order, or a quick tap
        // would be lost.
        Assert.Equal(["down", "up", "click"], hold.Calls);

        // Covered by a panel, it is out of reach for keys as for a finger; hidden while held, it lets go.
        hold.Calls.Clear();
        f.Input.SetKey(Engine.Input.Key.Space, true);
        f.Host.Step();
        // Added after the control and as large as the screen, so it lies on top while the key is
        // still down.
        var cover = f.Element("Cover", 0, 0, 1080, 1920);
        cover.AddComponent<Image>();
        f.Host.Step();
        // Being covered ends the hold with an "up" but no "click": the player did not let go on
        // the control.
        Assert.Equal(["down", "up"], hold.Calls);
        f.Input.SetKey(Engine.Input.Key.Space, false);
        f.Host.Step();
        f.Input.TapKey(Engine.Input.Key.Space);
        f.Host.Step();
        // Neither the late release of the held key nor a new tap gets through the cover, so the
        // list is unchanged.
        Assert.Equal(["down", "up"], hold.Calls);
    }

    [Fact]
    public void SpaceAndAGoToAShortcutOnScreenAndEnterStillPressesTheFocus()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("PauseButton", 20, 20, 120, 120, clicks);
        var write = f.Button("Write", 100, 1600, 400, 170, clicks);
        write.SceneObject.AddComponent<ControlShortcut>(c =>
        {
            c.Keys = [Engine.Input.Key.Space];
            c.Pads = [PadButton.South];
        });
        f.Button("Stop", 580, 1600, 400, 170, clicks).SceneObject.AddComponent<ControlShortcut>(c =>
        {
            c.Keys = [Engine.Input.Key.S];
            c.Pads = [PadButton.West];
        });
        f.Host.Step();
        // Moves the focus to a button without a shortcut, so the presses below show whether a key
        // went to its shortcut or to the focus.
        Key(f, Engine.Input.Key.UpArrow);
        Assert.Equal("PauseButton", Nav(f).Focused!.SceneObject.Name);
        Key(f, Engine.Input.Key.Space);
        Pad(f, PadButton.West);
        Pad(f, PadButton.South);
        Key(f, Engine.Input.Key.Enter);
        // Space, West and South go to Write, Stop and Write by shortcut, although PauseButton has
        // the focus. Only Enter, which no shortcut here claims, reaches it. Enter also comes last
        // so that the keyboard is the device in the next check.
        Assert.Equal(["Write", "Stop", "Write", "PauseButton"], clicks);

        // The prompts follow the device last used; none for the mouse.
        Assert.Equal(InputDevice.Keyboard, Nav(f).Device);
        Assert.Equal(["Space", "S"], Nav(f).VisibleShortcuts.Select(s => s.GlyphFor(Nav(f).Device)));
        Pad(f, PadButton.DpadUp);
        // The same shortcuts now give their pad names: South reads A and West reads X.
        Assert.Equal(["A", "X"], Nav(f).VisibleShortcuts.Select(s => s.GlyphFor(Nav(f).Device)));
        // The tap lands on empty screen, so it clicks nothing and only changes the device, which
        // hides the ring.
        f.Tap(1000, 900);
        Assert.Equal(InputDevice.Pointer, Nav(f).Device);
        Assert.False(Nav(f).ShowsFocus);
    }

    [Fact]
    public void WhileAStickIsOnScreenTheArrowsSteerAndTheRingWaitsForTheDpad()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("PauseButton", 20, 20, 120, 120, clicks);
        f.Button("Boost", 800, 1500, 200, 200, clicks);
        // The stick's area spans the lower part of the screen, including the place of Boost, so
        // the order of siblings decides which of the two is on top.
        var area = f.Element("Stick", 0, 600, 1080, 1320);
        area.AddComponent<Joystick>();
        // The stick's area lies behind the buttons.
        area.Transform.SetAsFirstSibling();
        f.Host.Step();

        f.Input.SetKey(Engine.Input.Key.UpArrow, true);
        // 40 frames is long enough for a held arrow to repeat, so this also shows that repeats
        // don't move the focus while steering.
        f.Host.RunFrames(40);
        f.Input.SetKey(Engine.Input.Key.UpArrow, false);
        Key(f, Engine.Input.Key.Enter);
        Assert.True(Nav(f).Steering);
        Assert.False(Nav(f).ShowsFocus);
        // Without a ring Enter must not press anything, or a player who is steering would set off
        // a button they can't see is chosen.
        Assert.Empty(clicks);

        Pad(f, PadButton.DpadUp);
        // Unlike the arrows and the stick, the D-pad is not used for steering, so it can still
        // bring up the ring.
        Assert.True(Nav(f).ShowsFocus);
        Pad(f, PadButton.DpadUp);
        Assert.Equal("PauseButton", Nav(f).Focused!.SceneObject.Name);
        Pad(f, PadButton.South);
        Assert.Equal(["PauseButton"], clicks);
    }

    [Fact]
    public void AStickPushedWhileTheLevelLoadsLeavesNoRingOnceTheLevelSteers()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("PauseButton", 20, 20, 120, 120, clicks);
        f.Button("Boost", 800, 1500, 200, 200, clicks);
        f.Host.Step();
        // Pushed before the stick is up: that moves the focus, as on any screen.
        f.Input.SetPadAxis(PadAxis.LeftY, 1f);
        // The stick is never centred in this test. The same push first moves the focus and then,
        // once the Joystick exists, must count as steering and take the ring away.
        f.Host.RunFrames(5);
        Assert.True(Nav(f).ShowsFocus);
        var area = f.Element("Stick", 0, 600, 1080, 1320);
        area.AddComponent<Joystick>();
        area.Transform.SetAsFirstSibling();
        f.Host.RunFrames(5);
        Assert.True(Nav(f).Steering);
        Assert.False(Nav(f).ShowsFocus);
    }

    [Fact]
    public void LeftAndRightStepAFocusedSliderAndUpAndDownLeaveIt()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var obj = f.Element("Volume", 140, 800, 800, 80);
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>(s => s.Value = 0.5f);
        // The hint puts the focus on the slider, so the first Right already changes its value.
        slider.SceneObject.AddComponent<NavigationHint>(h => h.DefaultFocus = true);
        f.Button("Below", 340, 1100, 400, 150, clicks);
        f.Host.Step();
        Key(f, Engine.Input.Key.RightArrow);
        Key(f, Engine.Input.Key.RightArrow);
        // Each press moves the value by 0.1: two to the right from 0.5 give 0.7, and one to the
        // left gives 0.6.
        Assert.Equal(0.7f, slider.Value, 3);
        Key(f, Engine.Input.Key.LeftArrow);
        Assert.Equal(0.6f, slider.Value, 3);
        // Enter on a slider is no press at its middle.
        Key(f, Engine.Input.Key.Enter);
        // A press at the middle would set 0.5, so starting from 0.6 makes an unwanted one visible.
        Assert.Equal(0.6f, slider.Value, 3);
        Key(f, Engine.Input.Key.DownArrow);
        Assert.Equal("Below", Nav(f).Focused!.SceneObject.Name);
    }

    [Fact]
    public void SteadyFramesWithTheRingUpAHeldShortcutAndAHeldArrowAllocateNothing()
    {
        using var f = new UiFixture();
        Menu(f);
        var shoot = f.Element("Shoot", 700, 1500, 300, 300);
        shoot.AddComponent<Image>();
        shoot.AddComponent<HoldRecorder>();
        shoot.AddComponent<ControlShortcut>(c => c.Keys = [Engine.Input.Key.Space]);
        f.Host.Step();
        // This move is the player's own, so the navigator stops looking for a default here; the
        // second fixture below covers that search.
        Key(f, Engine.Input.Key.DownArrow);
        f.Input.SetKey(Engine.Input.Key.Space, true);
        f.Input.SetKey(Engine.Input.Key.RightArrow, true);
        // A warm-up with both keys already held, so first-time work and the start of the hold and
        // repeat stay out of the measurement.
        f.Host.RunFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the ring really was up during the measured frames; without it the zero
        // would prove less.
        Assert.True(Nav(f).ShowsFocus);

        // Left where the screen put it: the default is looked for again every few frames.
        using var g = new UiFixture();
        Menu(g);
        Key(g, Engine.Input.Key.F1);
        // Again a warm-up, long enough for the repeated search for the default to have run before
        // counting starts.
        g.Host.RunFrames(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The focus is still the navigator's own choice, so the measured frames did include that
        // search.
        Assert.Equal("play", Nav(g).Focused!.SceneObject.Name);
    }
}
