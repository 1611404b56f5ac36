using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;

namespace Mowfield.Content.Shared.Ui;

/// <summary>The panels every level shows alike: pause, rate-us and the result cards with their keys.</summary>
public static partial class UiKit
{
    /// <summary>
    /// The short notice on <paramref name="canvas"/> that a link could not be opened (no
    /// browser): without it the rate, more-games and privacy buttons seem to do nothing.
    /// </summary>
    public static LinkNotice LinkNotice(SceneObject canvas)
    {
        // Under the top bar, a white card that stands out on the dark menus and the lawn alike.
        var card = Element(canvas, "LinkNoticeCard", Top, new Vector2(0f, -210f), new Vector2(860f, 130f));
        card.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 65f);
        Label(card, "Text", "Couldn't open the browser", UiTheme.BodySize, UiTheme.Ink, Centre, Vector2.Zero, new Vector2(800f, 110f));
        card.SetActive(false);
        return canvas.AddComponent<LinkNotice>(n => n.notice = card);
    }

    /// <summary>The size of a panel's full-width key (resume, next level, rate us).</summary>
    public static readonly Vector2 PanelButtonSize = new(560f, 140f);

    /// <summary>A full-width key on a panel's card, centred across it at height <paramref name="y"/>.</summary>
    public static Button PanelButton(SceneObject card, string name, string text, float y, ButtonStyle style, Action? onClick) =>
        Button(card, name, Centre, new Vector2(0f, y), PanelButtonSize, style, text, UIIcon.None, onClick);

    /// <summary>
    /// A closed result or pause panel: the navy card on its backdrop with its title across the top
    /// at <paramref name="titleY"/>.
    /// </summary>
    public static (SceneObject Panel, SceneObject Card) TitledPanel(SceneObject canvas, string name, Vector2 cardSize, string title, Color titleColour, float titleY,
        bool popIn = true)
    {
        var (panel, card) = Dialog(canvas, name, cardSize, UiTheme.Night, popIn);
        panel.SetActive(false);
        Label(card, "Title", title, UiTheme.TitleSize, titleColour, Centre, new Vector2(0f, titleY), new Vector2(cardSize.X - 40f, 130f));
        return (panel, card);
    }

    /// <summary>The pause panel of a level: resume, restart and home, wired by the caller. Closed.</summary>
    public static (SceneObject Panel, Button Resume, Button Restart, Button Home) PausePanel(SceneObject canvas)
    {
        var (panel, card) = Dialog(canvas, "PausePanel", new Vector2(760f, 900f), UiTheme.Night, popIn: false);
        panel.SetActive(false);
        Label(card, "Title", "Paused", UiTheme.TitleSize, UiTheme.Text, Centre, new Vector2(0f, 330f), new Vector2(700f, 120f));
        var resume = PanelButton(card, "ResumeButton", "Resume", 120f, UiTheme.Go, null);
        var restart = PanelButton(card, "RestartButton", "Restart", -60f, UiTheme.Sunny, null);
        var home = PanelButton(card, "HomeButton", "Home", -240f, UiTheme.Info, null);
        return (panel, resume, restart, home);
    }

    /// <summary>
    /// The rate-us dialog: five stars, rate and later. An opaque card on a dim backdrop, since it
    /// may open over a result panel that must not show through. Closed.
    /// </summary>
    public static SceneObject RateUsPanel(SceneObject canvas)
    {
        var (panel, card) = Dialog(canvas, "RateUsPanel", new Vector2(820f, 720f), UiTheme.Night);
        panel.SetActive(false);
        Label(card, "Title", "Enjoying Mowfield?", UiTheme.PromptSize, UiTheme.Text, Centre, new Vector2(0f, 240f), new Vector2(780f, 120f));
        for (var k = 0; k < 5; k++)
        {
            Icon(card, "Star", UIIcon.Star, UiTheme.Sun, Centre, new Vector2(-240f + k * 120f, 80f), 100f);
        }
        var dialog = panel.AddComponent<RateUsDialog>();
        PanelButton(card, "RateButton", "Rate us", -90f, UiTheme.Go, dialog.Rate);
        PanelButton(card, "LaterButton", "Later", -250f, UiTheme.Info, dialog.Later);
        return panel;
    }

    /// <summary>
    /// The completion card's news on the last level, in the reward's place: there is no next level
    /// and nothing more to pay, so the card says the story is done. Closed until the panel opens it.
    /// </summary>
    public static SceneObject StoryCompleteLine(SceneObject card, float y)
    {
        var line = Label(card, "StoryComplete", "Every story level won!", UiTheme.HeadingSize, UiTheme.Mint, Centre, new Vector2(0f, y), new Vector2(800f, 120f)).SceneObject;
        line.SetActive(false);
        return line;
    }

    /// <summary>The white pill of a result card with the coin and the reward, centred at height <paramref name="y"/>.</summary>
    public static SceneObject RewardPill(SceneObject card, float y, int reward)
    {
        var pill = Element(card, "Reward", Centre, new Vector2(0f, y), new Vector2(360f, 120f));
        pill.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 60f);
        Icon(pill, "Coin", UIIcon.Coin, UiTheme.Coin, Left, new Vector2(20f, 0f), 90f);
        Label(pill, "Amount", "+" + reward, UiTheme.HeadingSize, UiTheme.Ink, Right, new Vector2(-30f, 0f), new Vector2(200f, 110f));
        return pill;
    }
}
