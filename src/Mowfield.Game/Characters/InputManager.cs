using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Characters;

/// <summary>Where the stick points: the on-screen joystick on phones, the named input axes otherwise.</summary>
public sealed class InputManager : Component
{
    public sealed class InputAxes
    {
        public string horizontalAxis = "Horizontal";
        public string verticalAxis = "Vertical";
        public string jumpAxis = "Jump";
    }

    public bool mobileControls = true;
    public Joystick? joyStick;
    public InputAxes inputAxes = new();

    /// <summary>
    /// With the joystick in use, the keys still steer while the stick is left alone (the desktop
    /// plays the phone game with both). Off by default.
    /// </summary>
    public bool keysWhileStickIdle;

    public Vector2 GetMovementAxes()
    {
        if (mobileControls)
        {
            var stick = joyStick != null && joyStick.IsActiveAndEnabled ? joyStick.Direction : Vector2.Zero;
            if (stick != Vector2.Zero || !keysWhileStickIdle)
            {
                return stick;
            }
        }
        var input = World.FindSystem<InputSystem>();
        return input == null ? Vector2.Zero : new Vector2(input.GetAxis(inputAxes.horizontalAxis), input.GetAxis(inputAxes.verticalAxis));
    }

    public bool JumpTriggered() => World.FindSystem<InputSystem>()?.GetButtonDown(inputAxes.jumpAxis) ?? false;

    public void EnableJoyStick() => joyStick?.SceneObject.SetActive(true);

    public void DisableJoyStick()
    {
        if (joyStick == null)
        {
            return;
        }
        joyStick.SceneObject.SetActive(false);
        joyStick.ResetInput();
    }

    public void SetJoyStickAxis(MovementAxis axisOptions)
    {
        if (joyStick != null)
        {
            joyStick.AxisOptions = axisOptions;
        }
    }
}
