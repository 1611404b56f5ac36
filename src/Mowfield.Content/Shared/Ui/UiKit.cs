using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Presentation;

namespace Mowfield.Content.Shared.Ui;

/// <summary>
/// Builds interface elements for every screen, in the theme's look. The canvas is 1080 units on
/// its short side; placement is by anchors so corners stay in corners and centred things centred
/// in portrait and landscape windows alike.
/// </summary>
public static partial class UiKit
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A root canvas that turns with the window.</summary>
    public static SceneObject Canvas(World world, string name, int sortingOrder, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            c.MatchMode = ScreenMatchMode.Expand;
        });
        UIRect.Of(obj);
        obj.AddComponent<OrientedCanvas>();
        return obj;
    }

    /// <summary>An element placed by one anchor point, with its pivot there too.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.Child(name);
        var rect = UIRect.Of(obj);
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>An element between two anchors (a stretch along one axis), centred pivot.</summary>
    /// <summary>
    /// The floating stick: touching anywhere in the bottom <paramref name="heightShare"/> of
    /// <paramref name="parent"/> puts its ring under the finger; at rest the ring waits at
    /// <paramref name="restAnchor"/> of that area.
    /// </summary>
    public static Joystick FloatingJoystick(SceneObject parent, string name, float heightShare, Vector2 restAnchor)
    {
        var stickArea = Span(parent, name, new Vector2(0f, 0f), new Vector2(1f, heightShare), Vector2.Zero, Vector2.Zero);
        var ring = Span(stickArea, "Background", restAnchor, restAnchor, Vector2.Zero, new Vector2(300f, 300f));
        ring.Paint(UiTheme.Highlight.WithAlpha(0.5f), ImageShape.Ring, 0f);
        var knob = Span(ring, "Handle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(130f, 130f));
        knob.Paint(UiTheme.Highlight.WithAlpha(0.85f), ImageShape.Circle, 0f);
        // Keys and the pad's stick steer through the named axes; the prompt says which, where the ring rests.
        stickArea.AddComponent<ControlShortcut>(c =>
        {
            c.KeyGlyph = "WASD";
            c.PadGlyph = "L stick";
            c.GlyphAnchor = new Vector2(restAnchor.X, 1f - restAnchor.Y);
        });
        return stickArea.AddComponent<Joystick>(j =>
        {
            j.Type = JoystickType.Floating;
            j.Background = UIRect.Of(ring);
            j.Handle = UIRect.Of(knob);
            j.DeadZone = 0.05f;
        });
    }

    /// <summary>
    /// A key and a pad button that press <paramref name="control"/> wherever the focus is (held while
    /// they are held), with their prompts beside it once a key or the pad is in use.
    /// </summary>
    public static ControlShortcut Shortcut(SceneObject control, Key key, PadButton pad, PadButton alsoPad = PadButton.None) =>
        control.AddComponent<ControlShortcut>(c =>
        {
            c.Keys = [key];
            c.Pads = alsoPad == PadButton.None ? [pad] : [pad, alsoPad];
        });

    /// <summary>Marks the control the focus starts on, or the one Escape and the pad's B press, where the automatic choice is wrong.</summary>
    public static T Navigation<T>(this T control, bool defaultFocus = false, bool back = false) where T : Component
    {
        control.SceneObject.AddComponent<NavigationHint>(h =>
        {
            h.DefaultFocus = defaultFocus;
            h.Back = back;
        });
        return control;
    }

    public static SceneObject Span(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = parent.Child(name);
        var rect = UIRect.Of(obj);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An element that fills its parent, inset by margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var obj = parent.Child(name);
        UIRect.Of(obj).Stretch(left, bottom, right, top);
        return obj;
    }

    public static Image Paint(this SceneObject obj, Color color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 36f, bool catchesPointer = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, UIIcon icon, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var obj = Element(parent, name, anchor, position, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Color = Color.Clear;
        image.Icon = icon;
        image.IconColor = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A balance pill: the currency's icon at its left and the amount in the rest, a little clear
    /// of the icon; a long balance (five digits) shrinks within its place rather than run into it.
    /// </summary>
    public static TextLabel Counter(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width, Color plate,
        UIIcon icon, Color iconColour, string iconName, string textName, float fontSize, Color ink)
    {
        var pill = Element(parent, name, anchor, position, new Vector2(width, 130f));
        pill.Paint(plate, ImageShape.RoundedRectangle, 65f);
        Icon(pill, iconName, icon, iconColour, Left, new Vector2(16f, 0f), 90f);
        var amount = Label(pill, textName, "0", fontSize, ink, Right, new Vector2(-20f, 0f), new Vector2(width - 146f, 110f));
        amount.Wrap = false;
        amount.AutoSize = true;
        amount.MaxFontSize = fontSize;
        amount.MinFontSize = fontSize * 0.6f;
        return amount;
    }

    /// <summary>The price line of a not-enough dialog ("Costs 12600 coins"), which the purchase fills in.</summary>
    public static TextLabel ShortPrice(SceneObject card, string unitKey, string unit, Color ink)
    {
        var price = Label(card, "ShortPrice", "", UiTheme.LeadSize, ink, Centre, new Vector2(0f, -95f), new Vector2(820f, 80f));
        card.AddComponent<CoinsValueSetter>(c =>
        {
            c.coinsText = price;
            c.prefix = "Costs";
            c.suffix = unit;
        });
        card.AddComponent<LocalisedAffixes>(a =>
        {
            a.prefixKey = "dialog.costs";
            a.suffixKey = unitKey;
        });
        return price;
    }

    /// <summary>The gem, in the one gem colour.</summary>
    public static Image GemIcon(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size) =>
        Icon(parent, name, UIIcon.Gem, UiTheme.Gem, anchor, position, size);

    /// <summary>The gem on a white disc, for buttons whose face is not light enough to carry the pink gem.</summary>
    public static Image GemBadge(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var badge = Element(parent, name, anchor, position, new Vector2(size, size));
        badge.Paint(UiTheme.Card, ImageShape.Circle, 0f);
        return GemIcon(badge, "Gem", Centre, Vector2.Zero, size * 0.72f);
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
        label.RaycastTarget = false;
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
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A rounded button in one of the theme's styles, with an optional icon left of its caption
    /// (or alone, centred). It clicks, then does what it is for.
    /// </summary>
    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style, string caption,
        UIIcon icon, Action? onClick, float fontSize = UiTheme.ButtonSize)
    {
        var obj = Element(parent, name, anchor, position, size);
        var face = obj.Paint(style.Fill, ImageShape.RoundedRectangle, MathF.Min(size.Y * 0.35f, 60f), catchesPointer: true);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors.DisabledColor = UiTheme.DisabledTint;
        button.OnClick.AddListener(UiTheme.Click);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        var iconSize = size.Y * 0.5f;
        if (icon != UIIcon.None && caption.Length == 0)
        {
            Icon(obj, "Icon", icon, style.Ink, Centre, Vector2.Zero, iconSize);
        }
        else if (icon != UIIcon.None)
        {
            Icon(obj, "Icon", icon, style.Ink, Left, new Vector2(size.Y * 0.15f, 0f), iconSize);
            // One line: a longer word in another language shrinks rather than breaks in two.
            Caption(obj, caption, fontSize, style.Ink, left: size.Y * 0.2f + iconSize, right: size.Y * 0.12f).Wrap = false;
        }
        else if (caption.Length > 0)
        {
            Caption(obj, caption, fontSize, style.Ink, left: 24f, right: 24f).Wrap = false;
        }
        return button;
    }

    /// <summary>A round button holding one icon (pause, close).</summary>
    public static Button RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, ButtonStyle style, UIIcon icon, Action onClick)
    {
        var obj = Element(parent, name, anchor, position, new Vector2(size, size));
        var face = obj.Paint(style.Fill, ImageShape.Circle, 0f, catchesPointer: true);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(UiTheme.Click);
        button.OnClick.AddListener(onClick);
        Icon(obj, "Icon", icon, style.Ink, Centre, Vector2.Zero, size * 0.5f);
        return button;
    }

    /// <summary>
    /// A full-screen dim backdrop that swallows touches, holding a centred, opaque card that pops
    /// in each time it opens. Cards stay under 1080 units tall, so they fit a landscape window too.
    /// </summary>
    public static (SceneObject Backdrop, SceneObject Card) Dialog(SceneObject canvas, string name, Vector2 cardSize, Color cardColor, bool popIn = true)
    {
        var backdrop = Fill(canvas, name);
        backdrop.Paint(UiTheme.Dim, ImageShape.Rectangle, 0f, catchesPointer: true);
        var card = Element(backdrop, name + "Card", Centre, Vector2.Zero, cardSize);
        card.Paint(cardColor.WithAlpha(1f), ImageShape.RoundedRectangle, 56f, catchesPointer: true);
        if (popIn)
        {
            // Closing through the exit effect plays it backwards.
            card.AddComponent<LeanTransformChange>(t =>
            {
                t.isOnUI = true;
                t.useScale = true;
                t.setInitialScale = true;
                t.initialScale = new Vector3(0.7f);
                t.toScale = Vector3.One;
                t.scaleAnimationType = Ease.OutBack;
                t.scaleAnimationTime = 0.25f;
                t.initiateMethod = InitiateMethod.Enable;
                t.ignoreTimeScale = true;
            });
        }
        return (backdrop, card);
    }

    /// <summary>
    /// A 0..1 slider on <paramref name="track"/>: a rounded bar of <paramref name="barHeight"/> with its green
    /// fill, and a sky disc of <paramref name="handleSize"/> (the slider stretches the handle over the
    /// track's height, so <paramref name="handleInset"/> less keeps it round).
    /// </summary>
    public static Slider VolumeSlider(SceneObject track, float barHeight, float handleSize, float handleInset)
    {
        var hit = track.Paint(Color.Clear, ImageShape.Rectangle, 0f, catchesPointer: true);
        var bar = Span(track, "Bar", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, barHeight));
        bar.Paint(UiTheme.Muted, ImageShape.RoundedRectangle, barHeight / 2f);
        var fill = Fill(bar, "Fill");
        fill.Paint(UiTheme.DeepGreen, ImageShape.RoundedRectangle, barHeight / 2f);
        var handleArea = Fill(track, "HandleArea");
        var handle = Element(handleArea, "Handle", Centre, Vector2.Zero, new Vector2(handleSize, -handleInset));
        UIRect.Of(handle).Pivot = Centre;
        handle.Paint(UiTheme.Sky, ImageShape.Circle, 0f);
        var slider = track.AddComponent<Slider>(s =>
        {
            s.TargetGraphic = hit;
            s.MinValue = 0f;
            s.MaxValue = 1f;
        });
        slider.FillRect = UIRect.Of(fill);
        slider.HandleRect = UIRect.Of(handle);
        return slider;
    }
}
