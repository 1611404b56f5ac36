/*
 * Starts level 3 with Chinese already in the store, reads the labels, then switches to Vietnamese
 * in the running game and reads them again. Showing the panels and changing the language are each
 * followed by a step, so the labels have a frame in which to take their text.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests.Story;

/// <summary>The story level's interface speaks the chosen language, from the first frame and on a change.</summary>
public class StoryLanguageTests
{
    private static string TextUnder(SceneObject root, string name) =>
        root.Transform.FindDeep(name)!.SceneObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void ALevelStartedInChineseShowsItsInterfaceInChineseAndFollowsASwitchToVietnamese()
    {
        using var game = new StoryGame(3, stored: new Dictionary<string, int> { ["Language"] = 1 });
        game.Host.RunSeconds(0.5f);
        var ui = game.Scene.Interface;
        Assert.Equal("第 3 关", ui.LevelLabel.Text);
        Assert.Equal("按住", TextUnder(ui.Canvas, "Caption"));
        // The end panels say it too once they show.
        ui.FailedPanel.SetActive(true);
        ui.CompletePanel.SetActive(true);
        game.Host.Step();
        Assert.Equal("关卡失败", TextUnder(ui.FailedPanel, "Title"));
        Assert.Equal("下一关", ui.NextButton.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal("再试一次", ui.FailedRestart.GetComponentInChildren<TextLabel>()!.Text);

        // The end panels stay open across the switch, so labels already on show have to change,
        // not just ones that appear later.
        GameSettings.SetLanguage(Languages.Vietnamese);
        game.Host.Step();
        Assert.Equal("Màn 3", ui.LevelLabel.Text);
        Assert.Equal("GIỮ", TextUnder(ui.Canvas, "Caption"));
        Assert.Equal("Thất bại", TextUnder(ui.FailedPanel, "Title"));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }
}
