namespace Mowfield.Engine.Input;

/// <summary>
/// Gamepad buttons by position, so one layout fits every pad: South is the bottom face button
/// (A on most pads, cross on others), East the right one.
/// </summary>
public enum PadButton
{
    None = 0,
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select, LeftStick, RightStick,
}

/// <summary>Gamepad sticks, -1..1, with y up (pushing the stick away from you is positive).</summary>
public enum PadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
}

/// <summary>What the player touched last, so the screen can show that device's prompts.</summary>
public enum InputDevice
{
    /// <summary>Nothing yet, or the mouse / a finger: no prompts.</summary>
    Pointer = 0,
    Keyboard = 1,
    Gamepad = 2,
}
