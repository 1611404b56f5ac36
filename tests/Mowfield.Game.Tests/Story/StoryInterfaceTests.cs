/*
 * Starts a whole StoryGame for each test, lets it run, and measures the interface where it lies in
 * the window, in pixels with Y growing downward. The layout tests repeat over three window shapes
 * and usually allow half a pixel where edges are compared. The others tap buttons through the game
 * and read the outcome from the settings, the weapon or the bullet. Slides and shots need frames
 * to arrive, so a test acts, runs the host on and only then measures.
 */
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Story;

/// <summary>The story level's interface in the three window shapes: it fits, reads and works.</summary>
public class StoryInterfaceTests
{
    /// <summary>
    /// Compared in window pixels, after the canvas has been scaled, so a button of one canvas size
    /// can pass in one window and fail in a narrower one.
    /// </summary>
    private const float MinTouchPixels = 44f;

    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 960, 540 }, { 1080, 2400 } };

    private static RectF Screen(SceneObject obj) => UIRect.Of(obj).ScreenRect;

    private static List<Selectable> Controls(StoryGame g)
    {
        var found = new List<Selectable>();
        foreach (var s in g.World.FindObjectsOfType<Selectable>())
        {
            if (s.IsActiveAndEnabled)
            {
                found.Add(s);
            }
        }
        return found;
    }

    /// <summary>
    /// Each control is checked against the window and then against those after it in the list, so a
    /// pair is compared once. Controls in skip are neither measured nor compared.
    /// </summary>
    private static void AssertControlsFitAndDoNotOverlap(StoryGame g, string view, int width, int height, ICollection<Selectable> skip)
    {
        var controls = Controls(g);
        controls.RemoveAll(skip.Contains);
        // Without this an interface that failed to appear would pass, as both loops would have
        // nothing to check.
        Assert.NotEmpty(controls);
        for (var i = 0; i < controls.Count; i++)
        {
            var r = Screen(controls[i].SceneObject);
            var name = controls[i].SceneObject.Name;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{view} at {width}x{height}: {name} leaves the window at {r}");
            Assert.True(r.Width >= MinTouchPixels && r.Height >= MinTouchPixels, $"{view} at {width}x{height}: {name} is {r.Width:0}x{r.Height:0} px");
            for (var j = i + 1; j < controls.Count; j++)
            {
                var o = Screen(controls[j].SceneObject);
                // Two controls overlap when they cross on both axes by more than half a pixel.
                // With r ending at X 100 and o starting at 99.6, 99.6 < 99.5 is false, so touching
                // buttons pass.
                var overlap = r.X < o.XMax - 0.5f && o.X < r.XMax - 0.5f && r.Y < o.YMax - 0.5f && o.Y < r.YMax - 0.5f;
                Assert.False(overlap, $"{view} at {width}x{height}: {name} {r} overlaps {controls[j].SceneObject.Name} {o}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheHudWithTheColourAndWeaponButtonsFitsClosedAndOpen(int width, int height)
    {
        using var g = new StoryGame(width: width, height: height);
        g.Host.RunSeconds(0.5f);
        var ui = g.Scene.Interface;
        // Closed, the swatches wait wholly below the window, where no finger reaches them.
        foreach (var swatch in ui.ColourButtons)
        {
            Assert.True(Screen(swatch.SceneObject).Y >= height - 0.5f, $"{swatch.SceneObject.Name} peeks in at {Screen(swatch.SceneObject)}");
        }
        // The closed swatches lie outside the window and would fail the fit check, so they are
        // skipped here; once open they are checked with the rest.
        AssertControlsFitAndDoNotOverlap(g, "HUD", width, height, ui.ColourButtons);

        g.Tap(ui.ColourToggle.SceneObject);
        g.Host.RunSeconds(1f);
        Assert.True(ui.BulletColours.switchOn);
        AssertControlsFitAndDoNotOverlap(g, "colours open", width, height, []);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheLevelPillKeepsClearOfTheCoinPillAndThePauseButton(int width, int height)
    {
        using var g = new StoryGame(width: width, height: height);
        var level = Screen(g.World.Find("LevelBacking")!);
        var coins = Screen(g.World.Find("CoinCounter")!);
        var pause = Screen(g.Scene.Interface.PauseButton.SceneObject);
        // Turns canvas units into window pixels. The scale follows the width against the reference
        // for the window's orientation, so a window twice as wide as its reference doubles the gap
        // asked for.
        var scale = width / (width > height ? UiTheme.LandscapeReference.X : UiTheme.PortraitReference.X);
        Assert.True(coins.X - level.XMax >= StoryUi.PillGap * scale - 0.5f, $"at {width}x{height} the level pill {level} comes within {coins.X - level.XMax:0.0} px of the coins {coins}");
        Assert.True(level.X - pause.XMax >= StoryUi.PillGap * scale - 0.5f, $"at {width}x{height} the level pill {level} crowds the pause button {pause}");
    }

    [Fact]
    public void EverySwatchAndTheirTogglesReadAtFourAndAHalfToOne()
    {
        using var g = new StoryGame();
        var ui = g.Scene.Interface;
        var buttons = new List<Button>(ui.ColourButtons) { ui.ColourToggle, ui.WeaponButton };
        // Two more than the catalogue's bullets, so a bullet colour without its swatch fails here
        // instead of going unmeasured.
        Assert.Equal(StoryCatalogue.Bullets.Count + 2, buttons.Count);
        foreach (var button in buttons)
        {
            var face = (Image)button.TargetGraphic!;
            var icon = button.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).First(i => i != face);
            var ratio = UiTheme.Contrast(face.Color, icon.IconColor);
            Assert.True(ratio >= 4.5, $"{button.SceneObject.Name}: {ratio:0.00}:1");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheTutorialTextWaitsOutOfSightAndSlidesInWhole(int width, int height)
    {
        using var g = new StoryGame(tutorialDone: false, width: width, height: height);
        // The run stops as soon as the tutorial is active, so the red text is measured before it
        // has had time to slide.
        Assert.True(g.RunUntil(() => CasualTutorial.Active != null, 20f));
        var tutorial = CasualTutorial.Active!;
        var red = Screen(tutorial.redText!.SceneObject);
        Assert.True(red.XMax <= 0.5f, $"at {width}x{height} the waiting red text shows at {red}");
        g.Host.RunFrames(60); // the slide, in real time while the level is frozen
        var green = Screen(tutorial.greenText!.SceneObject);
        Assert.True(green.X >= -0.5f && green.XMax <= width + 0.5f, $"at {width}x{height} the green text is cut off at {green}");
        var level = Screen(g.World.Find("LevelBacking")!);
        Assert.True(green.Y >= level.YMax, $"at {width}x{height} the green text {green} covers the level pill {level}");
    }

    [Fact]
    public void ASwatchTappedInTheLevelColoursTheNextBulletsAndTheWeaponButtonHandsTheNextWeapon()
    {
        using var g = new StoryGame();
        // The weapon button needs another weapon to move on to; the count below makes sure there
        // is one, or no change could show.
        GameSettings.UnlockAllWeapons();
        var ui = g.Scene.Interface;
        Assert.True(g.RunUntil(() => g.Player.canReceiveInput, 20f));
        g.Tap(ui.ColourToggle.SceneObject);
        g.Host.RunSeconds(1f);
        g.Tap(ui.ColourButtons[2].SceneObject);
        Assert.Equal(StoryCatalogue.Bullets[2].Id, GameSettings.SelectedBulletId);

        var player = g.Scene.Players.CurrentPlayer!.GetComponent<WeaponManager>()!;
        Assert.True(player.weapons.Length >= 2, $"{g.Scene.Players.CurrentPlayer!.Name} has {player.weapons.Length} weapons");
        var before = player.currentWeapon!.Value.weaponId;
        g.Tap(ui.WeaponButton.SceneObject);
        Assert.NotEqual(before, player.currentWeapon!.Value.weaponId);

        g.PressShoot();
        // Waits for a bullet that is the player's own and already moving, since the colours are
        // read from its mesh right after.
        Assert.True(g.RunUntil(() => g.World.FindObjectOfType<BulletScript>() is { playerBullet: true, canMove: true }, 5f));
        var bullet = g.World.FindObjectOfType<BulletScript>()!;
        var colour = StoryCatalogue.Bullets[2];
        Assert.Equal(colour.Back, bullet.bulletMesh!.SharedMaterials[0].Color);
        Assert.Equal(colour.Front, bullet.bulletMesh.SharedMaterials[1].Color);
    }

    [Fact]
    public void TheResultPanelsConfettiKeepsFallingWhileThePanelStopsTime()
    {
        using var game = new StoryGame(1);
        var confetti = game.World.FindObjectOfType<ConfetiPlay>()!;
        game.World.Time.TimeScale = 0f;
        confetti.PlayConfetti();
        game.Host.Step();
        // Sums the heights of the live particles, so one number is enough to see that they moved.
        float Height()
        {
            var sum = 0f;
            foreach (var p in confetti.ps[0].Particles)
            {
                sum += p.Position.Y;
            }
            return sum;
        }
        var before = Height();
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step();
        }
        // Checked first because a system whose particles had all gone would sum to 0 and pass the
        // next check as if it had moved.
        Assert.True(confetti.ps[0].ParticleCount > 0);
        Assert.NotEqual(before, Height());
    }
}
