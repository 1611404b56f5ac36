/*
 * Loads the real main menu in a headless world at four window shapes, opens the garage with a
 * simulated tap and compares the rectangle of the machine dots with seven neighbours. The screen
 * size is set before the scene loads, and the press and the release each get their own frame, so
 * the rectangles are read only after the garage has had frames to open.
 */
using Mowfield.Content;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Tests.Menu;

/// <summary>The garage's row of machine dots stays clear of the counters and buttons around it, in every window shape.</summary>
public class GarageLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    public void TheMachineDotsOverlapNothingAtTheTop(int width, int height)
    {
        using var world = new World(5);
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

        var dots = UIRect.Of(world.Find("Machines")!).ScreenRect;
        Assert.InRange(dots.X, 0f, width - dots.Width);
        foreach (var other in new[] { "GemCounter", "CoinCounter", "WatchVideoPanel", "Header", "BackButton", "PreviousButton", "NextButton" })
        {
            var r = UIRect.Of(world.Find(other)!).ScreenRect;
            // Rectangles overlap only if they cross on both axes. The strict comparisons allow
            // touching: dots ending at x 300 beside a button starting at 300 pass.
            var overlaps = dots.X < r.XMax && r.X < dots.XMax && dots.Y < r.YMax && r.Y < dots.YMax;
            Assert.False(overlaps, $"the machine dots {dots} overlap {other} {r}");
        }
    }
}
