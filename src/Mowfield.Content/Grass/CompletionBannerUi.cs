using System.Numerics;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass;

/// <summary>The "FIELD CLEAR!" banner of the level's interface: gold on deep navy, in the upper part of the screen.</summary>
public static class CompletionBannerUi
{
    public const string Text = "FIELD CLEAR!";

    /// <summary>
    /// Builds the banner on the level's canvas, drawn over the HUD but under
    /// <paramref name="firstPanel"/> and the panels after it, so pausing during the banner covers it.
    /// </summary>
    public static CompletionBanner Build(SceneObject canvasRoot, SceneObject firstPanel)
    {
        var holder = canvasRoot.Child("CompletionBanner");
        holder.Transform.SetSiblingIndex(firstPanel.Transform.GetSiblingIndex());
        var holderRect = holder.Add<UIRect>();
        holderRect.AnchorMin = Vector2.Zero;
        holderRect.AnchorMax = Vector2.One;
        holderRect.SizeDelta = Vector2.Zero;

        // Above the middle, clear of the machine under the follow camera.
        var plate = holder.Child("Banner");
        var rect = plate.Add<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.7f);
        rect.SizeDelta = new Vector2(900f, 230f);
        plate.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 60f;
            i.Color = UiTheme.Night;
            i.RaycastTarget = false;
        });
        var group = plate.Add<CanvasGroup>(g =>
        {
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        var edge = plate.Child("Edge");
        var edgeRect = edge.Add<UIRect>();
        edgeRect.AnchorMin = Vector2.Zero;
        edgeRect.AnchorMax = Vector2.One;
        edgeRect.SizeDelta = new Vector2(-24f, -24f);
        edge.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 48f;
            i.Color = UiTheme.Gold.WithAlpha(0.9f);
            i.RaycastTarget = false;
        });
        var inner = edge.Child("Inner");
        var innerRect = inner.Add<UIRect>();
        innerRect.AnchorMin = Vector2.Zero;
        innerRect.AnchorMax = Vector2.One;
        innerRect.SizeDelta = new Vector2(-16f, -16f);
        inner.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 42f;
            i.Color = UiTheme.Night;
            i.RaycastTarget = false;
        });
        var label = inner.Child("Text");
        var labelRect = label.Add<UIRect>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        label.AddComponent<TextLabel>(l =>
        {
            l.Text = Text;
            l.FontSize = UiTheme.BannerSize;
            l.Bold = true;
            l.Alignment = TextAlignment.MiddleCenter;
            l.Color = UiTheme.Gold;
            l.RaycastTarget = false;
        });
        plate.SetActive(false);
        return holder.Add<CompletionBanner>(b =>
        {
            b.banner = plate;
            b.group = group;
        });
    }
}
