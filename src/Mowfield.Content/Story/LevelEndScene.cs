/*
 * Builds a scene from a backdrop camera, one canvas with a completion and a failure panel, and a
 * result object that refers to both. Register hands Build to the scene catalogue under Name, and
 * Build fills the world it is given. The order matters: panels first, then the buttons that call
 * their methods, and last the result object, which needs both panels.
 */
using System.Numerics;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Content.Story;

/// <summary>
/// The separate level-end scene, for builds whose completion type is <see cref="LevelCompletionType.SeparateScene"/>:
/// it opens the completion or failure panel after the last story level's result.
/// </summary>
public static class LevelEndScene
{
    public static readonly string Name = EnumNames.Of(CommonSceneNames.LevelEndScene);

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, Name, Build);

    public static void Build(World world)
    {
        SceneSound.AddFramework(world);
        // With the sky off, the flat Night colour is the backdrop behind the canvas.
        world.CreateObject("Main Camera").AddComponent<Camera>(c =>
        {
            c.ClearToSky = false;
            c.BackgroundColor = UiTheme.Night;
        }).SceneObject.Tag = Camera.MainCameraTag;
        var canvas = UiKit.Canvas(world, "Level End Canvas", 10);

        var (completePanel, completeBox) = UiKit.TitledPanel(canvas, "LevelCompletePanel", new Vector2(860f, 900f), "Level Complete!", UiTheme.Sun, 330f);
        // The pill and the story-complete line share one slot at height 150, so move them
        // together.
        var rewardPill = UiKit.RewardPill(completeBox, 150f, LevelCompletePanel.Reward);
        var storyComplete = UiKit.StoryCompleteLine(completeBox, 150f);
        var complete = completePanel.Add<LevelCompletePanel>(p =>
        {
            p.rewardDisplay = rewardPill;
            p.finalLevelLine = storyComplete;
            p.doneNextFace = UiTheme.Slate;
            p.asyncSceneSwitch = true;
            p.finalLevelId = StoryLevels.FinalLevelId;
        });
        // The button needs the panel's NextLevel as its handler, so the panel can only receive its
        // button here, after its own setup callback. The three keys step down by 160: -40, -200,
        // -360.
        complete.nextLevelButton = UiKit.PanelButton(completeBox, "NextButton", "Next level", -40f, UiTheme.Go, complete.NextLevel);
        UiKit.PanelButton(completeBox, "RestartButton", "Restart", -200f, UiTheme.Sunny, complete.RestartLevel);
        UiKit.PanelButton(completeBox, "HomeButton", "Home", -360f, UiTheme.Info, complete.Home);

        var (failedPanel, failedBox) = UiKit.TitledPanel(canvas, "LevelFailedPanel", new Vector2(860f, 760f), "Level Failed", UiTheme.Text, 250f);
        // Created before its buttons for the same reason, but it keeps no reference to them.
        var failed = failedPanel.Add<LevelFailedPanel>(p => p.asyncSceneSwitch = true);
        UiKit.PanelButton(failedBox, "RestartButton", "Try again", 20f, UiTheme.Sunny, failed.RestartLevel);
        UiKit.PanelButton(failedBox, "HomeButton", "Home", -160f, UiTheme.Info, failed.Home);

        world.CreateObject("Level End Result").AddComponent<LevelEndResult>(r =>
        {
            r.initiateMethod = InitiateMethod.Start;
            r.levelCompletedPanel = completePanel;
            r.levelFailedPanel = failedPanel;
        });
    }
}
