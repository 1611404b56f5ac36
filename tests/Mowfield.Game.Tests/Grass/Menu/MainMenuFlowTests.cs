/*
 * Plays the real main menu through the screen: a Player sets up a world with a given screen size,
 * and its Tap presses the middle of a named button through the input system. The first tests
 * follow whole journeys, such as buying a machine and driving it in the level, or earning gems
 * from a video. The later ones measure the layout in screen pixels at several sizes: buttons, the
 * offer's amount, and the machine turning in the garage. Tests load their own starting scene,
 * since the Player constructor does not. Gems are kept in the world's prefs, so they can be set
 * before a scene is loaded.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;

namespace Mowfield.Game.Tests.Grass.Menu;

/// <summary>The real "MainMenu" scene, played by taps on the screen.</summary>
public class MainMenuFlowTests
{
    private sealed class Player : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(5);
        public readonly HeadlessHost Host;
        /// <summary>
        /// Collects what the world logs, so that a journey can end by checking that no errors were
        /// written.
        /// </summary>
        public readonly LogCapture Log = new();
        private readonly InputSystem _input;

        public Player(int width, int height)
        {
            // Attached before anything else is set up, so that messages from creating the systems
            // and loading scenes are captured too.
            World.Log.AddSink(Log);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            _input = World.GetSystem<InputSystem>();
            _input.SetScreenSize(width, height);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
        }

        public int Gems
        {
            get => World.Prefs.GetInt("StorageGem", 0);
            set => World.Prefs.SetInt("StorageGem", value);
        }

        /// <summary>
        /// Find gives null for hidden objects, so Get fails with the object's name when something
        /// expected is not on screen. The tests use a null Find in the same way, to show that a
        /// panel is closed.
        /// </summary>
        public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not showing");

        /// <summary>Presses and releases the pointer on the middle of a visible button.</summary>
        public void Tap(string buttonName)
        {
            var button = Get(buttonName);
            // The name must belong to the object that carries the Button, not to a parent or to
            // its label.
            Assert.NotNull(button.GetComponent<Button>());
            var centre = UIRect.Of(button).ScreenRect.Center;
            _input.PointerDown(centre.X, centre.Y);
            // Press and release fall in separate frames, so the event system sees both. The
            // release is at the same point and so ends on the button it began on.
            Host.Step();
            _input.PointerUp(centre.X, centre.Y);
            Host.Step();
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void BuyAMachineChooseItAndPlay(int width, int height)
    {
        using var p = new Player(width, height);
        p.Gems = 300;
        p.World.Scenes.LoadScene(MainMenuScene.Name);
        p.Host.Step();

        Assert.True(p.Get("MainPanel").ActiveSelf);
        // The garage exists in the scene but is closed, so Find does not return it.
        Assert.Null(p.World.Find("GaragePanel"));
        Assert.True(p.Get("Machine1").ActiveInHierarchy);

        p.Tap("GarageButton");
        Assert.Null(p.World.Find("MainPanel"));
        Assert.Equal("Push Mower", p.Get("MachineName").GetComponent<TextLabel>()!.Text);
        // The machine in use says so from the first frame, in the one casing of the buttons.
        Assert.Equal("SELECTED", p.Get("SelectButton").GetComponentInChildren<TextLabel>()!.Text);
        Assert.False(p.Get("SelectButton").GetComponent<Button>()!.Interactable);

        p.Tap("NextButton");
        Assert.True(p.Get("Machine2").ActiveInHierarchy);
        // Passes whether the first machine is hidden from Find or returned but inactive.
        Assert.False(p.World.Find("Machine1")?.ActiveInHierarchy ?? false);
        Assert.True(p.Get("LockedUI").ActiveInHierarchy);

        p.Tap("BuyButton");
        Assert.Equal("Pay 250 gems", p.Get("PriceText").GetComponent<TextLabel>()!.Text);
        p.Tap("YesButton");
        // 300 gems less the price of 250 leaves 50.
        Assert.Equal(50, p.Gems);
        Assert.Null(p.World.Find("AreYouSurePopUp"));
        // The lock display is given a moment to follow the purchase.
        p.Host.RunSeconds(0.2f);
        Assert.True(p.Get("UnlockedUI").ActiveInHierarchy);
        Assert.Null(p.World.Find("LockedUI"));
        // Buying does not select: machine 1 stays in use until the select button is tapped.
        Assert.Equal(1, GameSettings.SelectedPlayerId);
        Assert.Equal("SELECT", p.Get("SelectButton").GetComponentInChildren<TextLabel>()!.Text);

        p.Tap("SelectButton");
        Assert.Equal(2, GameSettings.SelectedPlayerId);
        Assert.Equal("SELECTED", p.Get("SelectButton").GetComponentInChildren<TextLabel>()!.Text);

        p.Tap("BackButton");
        Assert.True(p.Get("MainPanel").ActiveSelf);
        Assert.True(p.Get("Machine2").ActiveInHierarchy);

        p.Tap("PlayButton");
        Assert.True(p.Get("Loading").ActiveSelf);
        // The level loads over several frames, so the test waits for it to become the active
        // scene. One more step then lets its objects start.
        Assert.True(p.Host.RunUntil(() => p.World.Scenes.ActiveScene.Name == "Gameplay", 120));
        p.Host.Step();

        // The level drives the machine bought and chosen in the garage.
        var chooser = p.World.FindObjectOfType<PlayerManagerGrass>();
        Assert.NotNull(chooser);
        Assert.Equal(2, chooser!._mId);
        foreach (var m in chooser.machine)
        {
            // Compares both ways: the machine with id 2 must be active and the others inactive.
            Assert.Equal(m.id == 2, m.associatedObject!.ActiveSelf);
        }
        Assert.Empty(p.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFreeGemsVideoPaysOnCloseAndTheCounterAndGainTextShowIt()
    {
        using var p = new Player(1080, 1920);
        var ads = new ScriptedAdNetwork { Loaded = AdType.RewardedVideo };
        p.World.Services.Register<IAdNetwork>(ads);
        // Starts from the first scene by index, not from the menu, and waits until it has led on
        // to the menu by itself.
        p.World.Scenes.LoadScene(0);
        p.Host.RunSeconds(5.5f);
        Assert.Equal(MainMenuScene.Name, p.World.Scenes.ActiveScene.Name);
        p.Gems = 1950;
        p.Host.Step();
        // The counter cuts down to whole thousands and does not round: 1950 shows as "1K" where
        // rounding would give "2K". After the reward, 2050 shows as "2K".
        Assert.Equal("1K", p.Get("GemText").GetComponent<TextLabel>()!.Text);

        p.Tap("FreeGemsButton");
        // The tap only starts the video. The 100 gems are added after it closes.
        Assert.Equal(1950, p.Gems);
        ads.CloseRewarded(watchedToEnd: true);
        p.Host.Step();

        Assert.Equal(2050, p.Gems);
        var gain = p.Get("GemGain");
        var gainText = gain.GetComponentInChildren<TextLabel>()!;
        var plate = gain.GetComponent<Image>()!;
        Assert.Equal("+100", gainText.Text);
        // Pink on its white plate reads wherever it floats; the two fade out together.
        Assert.True(UiTheme.Contrast(gainText.Color, plate.Color) >= 4.5, $"gain text contrast {UiTheme.Contrast(gainText.Color, plate.Color):0.00}");
        Assert.Equal("2K", p.Get("GemText").GetComponent<TextLabel>()!.Text);
        // The fade has begun by 1.3 seconds, and after 2.5 seconds in all the gain text is gone.
        // The label and its plate must have the same opacity on the way, to three decimals.
        p.Host.RunSeconds(1.3f);
        Assert.True(gainText.Color.A < 0.9f, "the gain text did not fade");
        Assert.Equal(gainText.Color.A, plate.Color.A, 3);
        p.Host.RunSeconds(1.2f);
        Assert.Null(p.World.Find("GemGain"));
    }

    [Fact]
    public void TooFewGemsShowTheNotEnoughPanel()
    {
        using var p = new Player(1080, 1920);
        // The second machine costs 250, so 100 gems fall short.
        p.Gems = 100;
        p.World.Scenes.LoadScene(MainMenuScene.Name);
        p.Host.Step();

        p.Tap("GarageButton");
        p.Tap("NextButton");
        p.Tap("BuyButton");

        // Said straight away: no confirmation for a purchase that cannot happen.
        Assert.Null(p.World.Find("AreYouSurePopUp"));
        Assert.Equal(100, p.Gems);
        Assert.True(p.Get("NotEnoughCoinsPanel").ActiveSelf);
        p.Tap("OkButton");
        Assert.Null(p.World.Find("NotEnoughCoinsPanel"));
        // After the panel is dismissed the machine is still locked, so the refused purchase left
        // nothing behind.
        Assert.True(p.Get("LockedUI").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1560)]
    public void EveryControlIsOnScreenLargeEnoughAndClearOfTheOthers(int width, int height)
    {
        using var p = new Player(width, height);
        p.World.Scenes.LoadScene(MainMenuScene.Name);
        p.Host.Step();
        var menu = p.World.FindObjectOfType<MainMenuController>()!;
        var purchases = p.World.FindObjectOfType<PlayerPurchases>()!;
        // A dialog covers everything else, so only its own controls count while it is open.
        var views = new (string Name, Action Open, string? Dialog)[]
        {
            ("main", menu.BackToMainMenu, null),
            ("garage, machine unlocked", menu.GarageBtn, null),
            ("garage, machine locked", () => p.World.FindObjectOfType<PlayersSelection>()!.SelectPlayer(5), null),
            ("confirmation", () =>
            {
                // Enough gems for the purchase to reach its confirmation, which is left unanswered
                // so that machine 5 stays locked.
                p.Gems = 99999;
                purchases.PurchasePlayerWithCoins();
            }, "AreYouSurePopUp"),
            ("not enough gems", () =>
            {
                // Closes the confirmation from the previous view first. With no gems left, the
                // same purchase call then leads to the other dialog.
                purchases.NotAgreedToPurchase();
                p.Gems = 0;
                purchases.PurchasePlayerWithCoins();
                p.Host.RunSeconds(0.5f);
            }, "NotEnoughCoinsPanel"),
        };
        foreach (var (view, open, dialog) in views)
        {
            open();
            p.Host.Step();
            // With no dialog, all active buttons count. With one, only those beneath it in the
            // hierarchy do.
            var scope = dialog == null ? null : p.Get(dialog).Transform;
            var rects = new List<(string Name, RectF Rect)>();
            foreach (var button in p.World.FindObjectsOfType<Button>())
            {
                if (button.IsActiveAndEnabled && (scope == null || IsUnder(button.Transform, scope)))
                {
                    rects.Add((button.SceneObject.Name, UIRect.Of(button.SceneObject).ScreenRect));
                }
            }
            // An empty list would pass all the checks below without testing anything.
            Assert.NotEmpty(rects);
            // Screen pixels for one canvas unit. At a scale of 0.5 a button must measure at least
            // 45 pixels on its shorter side, less half a pixel allowed for rounding.
            var scale = UIRect.Of(p.Get("MenuCanvas")).ChildPixelsPerUnit.Y;
            foreach (var (name, r) in rects)
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{view}: {name} leaves the screen at {r}");
                // Touch targets of at least 90 canvas units (a finger's width on a phone).
                Assert.True(MathF.Min(r.Width, r.Height) >= 90f * scale - 0.5f, $"{view}: {name} is too small ({r})");
            }
            for (var i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 checks each pair once and never a button against itself.
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, ra) = rects[i];
                    var (b, rb) = rects[j];
                    // Two rectangles overlap only if they do so on both axes. The comparisons are
                    // strict, so buttons that just touch, one ending at x 100 and the next
                    // starting there, are accepted.
                    var overlap = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                    Assert.False(overlap, $"{view}: {a} {ra} overlaps {b} {rb}");
                }
            }
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void TheVideoOfferAmountSitsBetweenItsGemAndTheButtonEdge(int width, int height)
    {
        using var p = new Player(width, height);
        p.World.Scenes.LoadScene(MainMenuScene.Name);
        p.Host.Step();
        var pill = p.Get("WatchVideoPanel").Transform;
        var gem = UIRect.Of(pill.FindDeep("Gem")!.SceneObject).ScreenRect;
        var button = UIRect.Of(pill.FindDeep("WatchButton")!.SceneObject).ScreenRect;
        var label = pill.FindDeep("Amount")!.SceneObject.GetComponent<TextLabel>()!;
        var r = label.Rect.ScreenRect;
        var scale = label.PixelsPerUnit;
        Assert.Equal("+100", label.Text);
        // Measures the laid-out text and not the label's box, since the box can fit while the text
        // runs out of it.
        foreach (var run in label.Layout.Runs)
        {
            // A run's position is relative to the label and in its own units, so it is scaled to
            // pixels and added to the label's left edge: 300 + 20 * 1.5 = 330.
            var left = r.X + run.X * scale;
            var right = left + run.Width * scale;
            Assert.True(left >= gem.XMax, $"'{run.Text}' starts at {left}, over the gem ending at {gem.XMax}");
            Assert.True(right <= button.XMax, $"'{run.Text}' ends at {right}, past the button at {button.XMax}");
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    [InlineData(1080, 1920)]
    public void InTheGarageTheTurningMachineStaysClearOfTheCardAndTheDots(int width, int height)
    {
        using var p = new Player(width, height);
        p.World.Scenes.LoadScene(MainMenuScene.Name);
        p.Host.Step();
        p.World.FindObjectOfType<MainMenuController>()!.GarageBtn();
        p.Host.Step();
        // The machine stands in the 3D scene and the card on the canvas, so the camera is needed
        // to bring both into screen pixels.
        var camera = p.World.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        var turntable = p.World.Find("Turntable")!.Transform.Position;
        var card = UIRect.Of(p.Get("MachineCard")).ScreenRect;
        var dots = UIRect.Of(p.Get("Machines")).ScreenRect;
        // Where the machine's wheels can be as it turns: a circle on the turntable, and its body above the middle.
        for (var k = 0; k <= 12; k++)
        {
            var a = k * MathF.Tau / 12f;
            // Steps 0 to 11 go round a circle of radius 0.9 in turns of 30 degrees, just above the
            // turntable; step 3, for example, is at (0, 0.05, 0.9). Step 12 is the single point
            // 0.6 above the middle.
            var offset = k == 12 ? new Vector3(0f, 0.6f, 0f) : new Vector3(0.9f * MathF.Cos(a), 0.05f, 0.9f * MathF.Sin(a));
            // Projected for the same width and height as the input system was given, so the points
            // can be compared with the ScreenRects.
            var s = camera.WorldToScreenPoint(turntable + offset, width, height);
            var at = new Vector2(s.X, s.Y);
            Assert.False(card.Contains(at), $"the card {card} covers the machine at {at}");
            Assert.False(dots.Contains(at), $"the dots {dots} cover the machine at {at}");
        }
    }

    /// <summary>
    /// Climbs from t through its parents until it meets root or runs out of them. The climb starts
    /// at t itself, so an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }
        return false;
    }
}
