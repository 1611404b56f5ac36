using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;

namespace Mowfield.Engine.UI;

/// <summary>
/// Keys and pad buttons that press this control wherever the focus is (held as long as they are
/// held, so a hold control holds), and the prompt drawn beside it for the device last used.
/// With no keys and no buttons it only shows its prompts (the stick, steered by the named axes).
/// </summary>
public sealed class ControlShortcut : Component
{
    public Key[] Keys { get; set; } = [];

    public PadButton[] Pads { get; set; } = [];

    /// <summary>The keyboard prompt; the first key's name unless set.</summary>
    public string? KeyGlyph { get; set; }

    /// <summary>The pad prompt; the first button's usual letter unless set.</summary>
    public string? PadGlyph { get; set; }

    /// <summary>Where the prompt sits on the control's rectangle: 0..1 each way, from the top left.</summary>
    public Vector2 GlyphAnchor { get; set; } = new(0.5f, 0f);

    /// <summary>An element the prompt goes beside instead of the control (a hint that says what the control does).</summary>
    public UIRect? GlyphBeside { get; set; }

    /// <summary>The rectangle the prompt is placed on, in screen pixels.</summary>
    public RectF GlyphRect => GlyphBeside is { IsGone: false } beside ? beside.ScreenRect : UIRect.Of(SceneObject).ScreenRect;

    internal bool Held { get; set; }

    public string GlyphFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard => KeyGlyph ?? (Keys.Length > 0 ? KeyName(Keys[0]) : ""),
        InputDevice.Gamepad => PadGlyph ?? (Pads.Length > 0 ? PadName(Pads[0]) : ""),
        _ => "",
    };

    public static string KeyName(Key key) => key switch
    {
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.LeftCtrl or Key.RightCtrl => "Ctrl",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.Escape => "Esc",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    public static string PadName(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DpadUp => "D-Up",
        PadButton.DpadDown => "D-Down",
        PadButton.DpadLeft => "D-Left",
        PadButton.DpadRight => "D-Right",
        PadButton.Select => "Back",
        PadButton.LeftStick => "LS",
        PadButton.RightStick => "RS",
        _ => button.ToString(),
    };

    protected internal override void OnEnabled() => World.GetSystem<UINavigator>().Register(this);

    protected internal override void OnDisabled() => World.FindSystem<UINavigator>()?.Unregister(this);
}
