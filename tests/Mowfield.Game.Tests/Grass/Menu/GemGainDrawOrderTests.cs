/*
 * Opens the real main menu at several screen sizes, shows the gem gain text by hand and looks up
 * its place in the list of graphics to be drawn. Later entries are painted over earlier ones, so
 * the text is in front when its index is higher than those of the title, buttons and counters.
 */
using Mowfield.Content;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass.Menu;

namespace Mowfield.Game.Tests.Grass.Menu;

/// <summary>The rising "+N" of a reward is drawn over the menu's panels, never hidden behind the title.</summary>
public class GemGainDrawOrderTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1080, 2400)]
    public void TheGainTextIsDrawnInFrontOfTheTitleAndButtons(int width, int height)
    {
        using var world = new World(5);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.GetSystem<InputSystem>().SetScreenSize(width, height);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(MainMenuScene.Name);
        host.Step();
        var gain = world.Find("MainMenuController")!.GetComponent<Mowfield.Game.Grass.Menu.MainMenuController>()!.donorText!;
        gain.SceneObject.SetActive(true);
        gain.SetTextValue("100");
        // A frame passes so that the newly shown text is in place before the draw list is
        // collected.
        host.Step();

        var list = new List<Graphic>();
        world.GetSystem<EventSystem>().CollectDrawList(list);
        // The last graphic of an element: its own face or one of its children's.
        int Last(string name) => list.FindLastIndex(g => g.SceneObject.Name == name || g.SceneObject.Transform.Parent?.SceneObject.Name == name);
        var plate = list.FindIndex(g => g.SceneObject.Name == "GemGain");
        Assert.True(plate >= 0, "the gain text is not drawn");
        foreach (var under in new[] { "TitlePlate", "StoryButton", "PlayButton", "GemCounter", "CoinCounter" })
        {
            // An index of -1 means the element is not drawn at all. That fails too, so a renamed
            // button cannot slip through unchecked.
            Assert.True(Last(under) is >= 0 and var u && u < plate, $"{under} is drawn over the gain text");
        }
    }
}
