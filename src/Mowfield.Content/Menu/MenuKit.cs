/*
 * Builds menu elements as scene objects: a canvas at the root, children placed by anchor or
 * stretched over a parent, and graphics added to those children. Element and Fill do the placing,
 * and the icon, label, caption, button and dialog helpers go through one of them before adding
 * their graphics. A caller makes a canvas first and then hands each returned object on as the
 * parent of the next. The helpers keep no state between calls; what they share is the palette of
 * fixed colours.
 */
using System.Numerics;
using Mowfield.Engine;
using Mowfield.Engine.UI;
using Mowfield.Game;

namespace Mowfield.Content.Menu;

/// <summary>The menu's palette: bright lawn greens, sunny yellow, sky blue and gem pink.</summary>
public static class MenuColors
{
    public static readonly Color Lawn = Color.FromHex("#5DBB3F");
    public static readonly Color DeepGreen = Color.FromHex("#2F7D32");
    public static readonly Color Mint = Color.FromHex("#B9F28B");
    public static readonly Color Sun = Color.FromHex("#FFC928");
    public static readonly Color Sky = Color.FromHex("#3D9BE9");
    public static readonly Color Gem = Color.FromHex("#E84393");
    public static readonly Color Cream = Color.FromHex("#FFF8E7");
    public static readonly Color Ink = Color.FromHex("#1E2A24");
    public static readonly Color Danger = Color.FromHex("#E5533D");
    public static readonly Color Grey = Color.FromHex("#8E9A93");
    /// <summary>
    /// The fourth value is opacity: at 0.7 the scene still shows faintly through a dialog's
    /// backdrop.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.1f, 0.06f, 0.7f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.94f);
}

/// <summary>
/// Builds interface elements for the 1080 x 1920 portrait canvas. Placement is by anchors so a
/// landscape window keeps corners in corners and centred things centred.
/// </summary>
public static class MenuKit
{
    public static SceneObject Canvas(World world, string name, int sortingOrder, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            // Halfway between following the width and following the height, so neither side of the
            // window sets the scale alone.
            c.MatchWidthOrHeight = 0.5f;
        });
        // Called for its effect: it gives the new object its rect, as Element and Fill also rely
        // on for a fresh child.
        UIRect.Of(obj);
        return obj;
    }

    /// <summary>An element placed by one anchor point, with its pivot there too.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.Child(name);
        var rect = UIRect.Of(obj);
        rect.SetAnchor(anchor);
        // With the pivot on the anchor, the position is the gap between matching points of parent
        // and element. Anchor (1, 0) with position (-60, 150) puts the element's bottom right
        // corner 60 left of and 150 above the parent's. Setting another pivot afterwards would
        // shift the element.
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>An element that fills its parent, inset by margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var obj = parent.Child(name);
        // The margins go in the order left, bottom, right, top, which Caption follows when it
        // passes zeros for bottom and top.
        UIRect.Of(obj).Stretch(left, bottom, right, top);
        return obj;
    }

    public static Image Paint(this SceneObject obj, Color color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 36f, bool catchesPointer = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        // Off unless asked for, so decoration does not take touches meant for what lies behind it;
        // Button and Dialog turn it on for their faces.
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, UIIcon icon, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var obj = Element(parent, name, anchor, position, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        // The image's own face is clear, so what shows is the glyph, coloured through IconColor.
        image.Color = Color.Clear;
        image.Icon = icon;
        image.IconColor = color;
        image.PreserveAspect = true;
        // An icon lies over its button's face, so it must let the press through to it.
        image.RaycastTarget = false;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true)
    {
        var obj = Element(parent, name, anchor, position, size);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A label filling its parent (a button's caption, a card's text).</summary>
    public static TextLabel Caption(SceneObject parent, string text, float fontSize, Color color, float left = 0f, float right = 0f, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = Fill(parent, "Caption", left, 0f, right, 0f);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = true;
        return label;
    }

    /// <summary>
    /// A large rounded button with an optional icon on its left and a caption. Touch targets are
    /// at least 140 units tall (about 9 mm on a phone).
    /// </summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption,
        UIIcon icon, Action onClick, Color? textColor = null, float fontSize = 64f)
    {
        var obj = Element(parent, name, anchor, position, size);
        // The corner radius grows with height up to a cap: a 140 tall button gets 49, while a 200
        // tall one would get 70 and is held at 60.
        var face = obj.Paint(color, ImageShape.RoundedRectangle, MathF.Min(size.Y * 0.35f, 60f), catchesPointer: true);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        // Every button made here gets the click sound as a listener of its own, so callers pass
        // just their action.
        button.OnClick.AddListener(ClickSound);
        button.OnClick.AddListener(onClick);
        var ink = textColor ?? Color.White;
        var iconSize = size.Y * 0.6f;
        // An empty caption, not a null one, means no text: null would throw here or in the last
        // test. An icon alone is centred, and with neither icon nor text the bare face remains.
        if (icon != UIIcon.None && caption.Length == 0)
        {
            Icon(obj, "Icon", icon, ink, new Vector2(0.5f, 0.5f), Vector2.Zero, iconSize);
        }
        else if (icon != UIIcon.None)
        {
            Icon(obj, "Icon", icon, ink, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.25f, 0f), iconSize);
            // The caption starts where the icon ends. On a 200 tall button the icon is inset 50
            // and 120 wide, so the text begins at 170 and stops 40 short of the right edge.
            Caption(obj, caption, fontSize, ink, left: size.Y * 0.25f + iconSize, right: size.Y * 0.2f);
        }
        else if (caption.Length > 0)
        {
            Caption(obj, caption, fontSize, ink, left: 24f, right: 24f);
        }
        return button;
    }

    /// <summary>
    /// Does nothing while no sound manager exists, so menus work without one.
    /// </summary>
    private static void ClickSound() => SoundManager.Instance?.PlayBtnSound();

    /// <summary>A full-screen dimmed backdrop that swallows touches, holding a centred card.</summary>
    public static (SceneObject Backdrop, SceneObject Card) Dialog(SceneObject canvas, string name, Vector2 cardSize, Color cardColor)
    {
        var backdrop = Fill(canvas, name);
        backdrop.Paint(MenuColors.Dim, ImageShape.Rectangle, 0f, catchesPointer: true);
        var card = Element(backdrop, name + "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        // The card catches touches as well, so a press on its empty parts lands on the card and
        // not on the backdrop behind it.
        card.Paint(cardColor, ImageShape.RoundedRectangle, 56f, catchesPointer: true);
        // Pops in each time it opens; closing through the exit effect plays it backwards.
        card.AddComponent<LeanTransformChange>(t =>
        {
            t.isOnUI = true;
            t.useScale = true;
            t.setInitialScale = true;
            // Starts at 70 percent of full size; the OutBack ease runs a little past full size
            // before settling.
            t.initialScale = new Vector3(0.7f);
            t.toScale = Vector3.One;
            t.scaleAnimationType = Ease.OutBack;
            t.scaleAnimationTime = 0.25f;
            t.initiateMethod = InitiateMethod.Enable;
            // A dialog may open while the game's time is stopped, and on scaled time it would then
            // stay at its small starting size.
            t.ignoreTimeScale = true;
        });
        // Show or hide the dialog through the backdrop, which carries the card as its child, and
        // add the contents to the card.
        return (backdrop, card);
    }
}
