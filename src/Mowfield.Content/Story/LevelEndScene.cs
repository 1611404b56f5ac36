/*
 * Builds a camera, a canvas and two hidden dialogs, one for a completed level and one for a failed
 * one. Each dialog gets a panel component whose methods its buttons call. A LevelEndResult created
 * last holds both dialogs and is set to act at Start.
 */
using System.Numerics;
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
        world.CreateObject("Main Camera").AddComponent<Camera>(c =>
        {
            c.ClearToSky = false;
            c.BackgroundColor = UiTheme.Night;
        }).SceneObject.Tag = Camera.MainCameraTag;
        var canvas = UiKit.Canvas(world, "Level End Canvas", 10);

        var (completePanel, completeBox) = UiKit.Dialog(canvas, "LevelCompletePanel", new Vector2(860f, 900f), UiTheme.Night);
        // Hidden before the panel component is added, so neither dialog shows until it is
        // activated.
        completePanel.SetActive(false);
        UiKit.Label(completeBox, "Title", "Level Complete!", UiTheme.TitleSize, UiTheme.Sun, UiKit.Centre, new Vector2(0f, 330f), new Vector2(820f, 130f));
        var reward = UiKit.Element(completeBox, "Reward", UiKit.Centre, new Vector2(0f, 150f), new Vector2(360f, 120f));
        // The radius of 60 is half the height of 120, which rounds the ends fully.
        reward.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 60f);
        UiKit.Icon(reward, "Coin", UIIcon.Coin, UiTheme.Coin, UiKit.Left, new Vector2(20f, 0f), 90f);
        UiKit.Label(reward, "Amount", "+" + LevelCompletePanel.Reward, UiTheme.HeadingSize, UiTheme.Ink, UiKit.Right, new Vector2(-30f, 0f), new Vector2(200f, 110f));
        var complete = completePanel.Add<LevelCompletePanel>(p =>
        {
            p.asyncSceneSwitch = true;
            p.finalLevelId = StoryLevels.FinalLevelId;
        });
        // The panel component has to exist by now, because the buttons bind to its methods. This
        // button is also stored on the panel, unlike Restart and Home.
        complete.nextLevelButton = Button(completeBox, "NextButton", "Next level", new Vector2(0f, -40f), UiTheme.Go, complete.NextLevel);
        Button(completeBox, "RestartButton", "Restart", new Vector2(0f, -200f), UiTheme.Sunny, complete.RestartLevel);
        // Buttons are 140 high and 160 apart here, leaving gaps of 20. This one's lower edge is at
        // -430, just inside the 900-high dialog's -450.
        Button(completeBox, "HomeButton", "Home", new Vector2(0f, -360f), UiTheme.Info, complete.Home);

        var (failedPanel, failedBox) = UiKit.Dialog(canvas, "LevelFailedPanel", new Vector2(860f, 760f), UiTheme.Night);
        failedPanel.SetActive(false);
        UiKit.Label(failedBox, "Title", "Level Failed", UiTheme.TitleSize, Color.White, UiKit.Centre, new Vector2(0f, 250f), new Vector2(820f, 130f));
        // No final level id is passed here, as this dialog offers only a retry and the way home.
        var failed = failedPanel.Add<LevelFailedPanel>(p => p.asyncSceneSwitch = true);
        Button(failedBox, "RestartButton", "Try again", new Vector2(0f, 20f), UiTheme.Sunny, failed.RestartLevel);
        Button(failedBox, "HomeButton", "Home", new Vector2(0f, -160f), UiTheme.Info, failed.Home);

        // Comes after both dialogs because it takes references to them.
        world.CreateObject("Level End Result").AddComponent<LevelEndResult>(r =>
        {
            r.initiateMethod = InitiateMethod.Start;
            r.levelCompletedPanel = completePanel;
            r.levelFailedPanel = failedPanel;
        });
    }

    /// <summary>
    /// Fixes size, anchor and the lack of an icon for both dialogs, so a change here affects the
    /// spacing in each.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string text, Vector2 position, ButtonStyle style, Action onClick) =>
        UiKit.Button(parent, name, UiKit.Centre, position, new Vector2(560f, 140f), style, text, UIIcon.None, onClick);
}
