/*
 * Opens the garage from the main menu in windows of several shapes and measures where its elements
 * land on screen. A run sets the screen size, loads the menu, steps a frame, then clicks the
 * garage button through the input system as a player would, and reads the rectangles after two
 * more frames. One test looks for overlaps and clipping, the other compares text height between a
 * window and the same window turned.
 */
using Mowfield.Content;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Tests.Content.Grass.Menu;

/// <summary>The garage's machine dots and card stay clear of the counters and buttons around them, and readable, in every window shape.</summary>
public class GarageLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    public void TheMachineDotsAndCardOverlapNothing(int width, int height)
    {
        using var world = new World(5);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        var input = world.GetSystem<InputSystem>();
        // The size is set before the scene loads, so that the layout is worked out for this window
        // from its first frame.
        input.SetScreenSize(width, height);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(MainMenuScene.Name);
        host.Step();
        var centre = UIRect.Of(world.Find("GarageButton")!).ScreenRect.Center;
        // Press and release fall in separate frames, so the interface sees the button held and
        // then let go.
        input.PointerDown(centre.X, centre.Y);
        host.Step();
        input.PointerUp(centre.X, centre.Y);
        host.RunFrames(2);

        var dots = UIRect.Of(world.Find("Machines")!).ScreenRect;
        // An upper limit of the width less the dots' own width keeps their right edge inside the
        // window too; the vertical position is not checked here.
        Assert.InRange(dots.X, 0f, width - dots.Width);
        foreach (var other in new[] { "GemCounter", "CoinCounter", "WatchVideoPanel", "Header", "BackButton", "PreviousButton", "NextButton" })
        {
            var r = UIRect.Of(world.Find(other)!).ScreenRect;
            // The comparisons are strict, so rectangles that merely touch do not count: dots
            // ending at 100 beside a button starting at 100 pass.
            var overlaps = dots.X < r.XMax && r.X < dots.XMax && dots.Y < r.YMax && r.Y < dots.YMax;
            Assert.False(overlaps, $"the machine dots {dots} overlap {other} {r}");
        }
        var card = UIRect.Of(world.Find("MachineCard")!).ScreenRect;
        Assert.True(card.X >= 0f && card.XMax <= width && card.Y >= 0f && card.YMax <= height, $"the machine card {card} is cut off");
        foreach (var other in new[] { "BuyAllButton", "PreviousButton", "NextButton", "Machines" })
        {
            var r = UIRect.Of(world.Find(other)!).ScreenRect;
            var overlaps = card.X < r.XMax && r.X < card.XMax && card.Y < r.YMax && r.Y < card.YMax;
            Assert.False(overlaps, $"the machine card {card} overlaps {other} {r}");
        }
    }

    /// <summary>
    /// Takes the same path into the garage as the test above and returns the screen rectangle of
    /// the named element. The caller supplies a fresh world and disposes it.
    /// </summary>
    private static RectF OpenGarage(World world, int width, int height, string element)
    {
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        var input = world.GetSystem<InputSystem>();
        input.SetScreenSize(width, height);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(MainMenuScene.Name);
        host.Step();
        var centre = UIRect.Of(world.Find("GarageButton")!).ScreenRect.Center;
        input.PointerDown(centre.X, centre.Y);
        host.Step();
        input.PointerUp(centre.X, centre.Y);
        host.RunFrames(2);
        return UIRect.Of(world.Find(element)!).ScreenRect;
    }

    // The same window turned: the card may shrink to leave the machine in view, but its small
    // print must stay readable, not fall to a few pixels.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void TheMachineCardsTextKeepsMostOfItsSizeInLandscape(int shortSide, int longSide)
    {
        using var portrait = new World(5);
        using var landscape = new World(5);
        var upright = OpenGarage(portrait, shortSide, longSide, "Info1");
        // Width and height are swapped here, and a second world keeps the two layouts apart.
        var turned = OpenGarage(landscape, longSide, shortSide, "Info1");
        // Text 20 high in portrait must be at least 15.99 high in landscape; the 0.01 absorbs
        // rounding.
        Assert.True(turned.Height >= 0.8f * upright.Height - 0.01f, $"the card's text is {turned.Height / upright.Height:0.00} of its portrait size in landscape");
    }
}

