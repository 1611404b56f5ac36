using Mowfield.Content.Shared;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Desktop.Tests;

/// <summary>The not-saving notice sits where it hides no control of the screen behind it.</summary>
public class SaveNoticePlacementTests
{
    // About the size the window draws the two-line notice at 540x960.
    private const float CardWidth = 310;
    private const float CardHeight = 56;
    private const float Pad = 12;

    private static bool Overlaps(System.Numerics.Vector2 at, RectF c) =>
        c.X < at.X + CardWidth && c.XMax > at.X && c.Y < at.Y + CardHeight && c.YMax > at.Y;

    [Theory]
    [InlineData("CharacterSelection", 540, 960)]
    [InlineData("WeaponSelection", 540, 960)]
    [InlineData("MorvixUI", 540, 960)]
    [InlineData("MainMenu", 540, 960)]
    [InlineData("MorvixUI", 960, 540)]
    public void TheNoticeCoversNoControlOfTheScreen(string scene, int width, int height)
    {
        using var world = new World(5);
        world.Scenes.Catalogue = DesktopCatalogue.Create();
        world.GetSystem<InputSystem>().SetScreenSize(width, height);
        SplashScene.BuildRunObjects(world, nextScene: null);
        Assert.True(world.Scenes.LoadScene(scene));
        new HeadlessHost(world).RunFrames(60);
        var controls = new List<RectF>();
        SaveNoticeRenderer.CollectControls(world, [], controls);
        Assert.NotEmpty(controls);

        var at = SaveNoticeRenderer.Place(CardWidth, CardHeight, width, height, height, Pad, controls);
        Assert.InRange(at.Y, 0, height - CardHeight);
        foreach (var c in controls)
        {
            Assert.False(Overlaps(at, c), $"the notice at {at} covers a control at {c}");
        }
    }

    [Fact]
    public void WithNothingInTheWayTheNoticeKeepsTheBottomAndWithNoRoomLeftItStaysThere()
    {
        var bottom = SaveNoticeRenderer.Place(CardWidth, CardHeight, 540, 960, 960, Pad, []);
        Assert.Equal((540 - CardWidth) / 2f, bottom.X);
        Assert.Equal(960 - CardHeight - Pad * 1.5f, bottom.Y);
        // A bottom banner lifts it above the banner.
        Assert.Equal(850 - CardHeight - Pad * 1.5f, SaveNoticeRenderer.Place(CardWidth, CardHeight, 540, 960, 850, Pad, []).Y);
        // A screen that is all control leaves no free place: the bottom one is kept rather than none.
        Assert.Equal(bottom, SaveNoticeRenderer.Place(CardWidth, CardHeight, 540, 960, 960, Pad, [new RectF(0, 0, 540, 960)]));
    }
}
