/*
 * Turns its own transform about one local axis flag's choice, by an angle scaled to the frame
 * time, for as long as either joystick axis is above zero.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Grass;

/// <summary>Spins a machine's tyre while the joystick pushes right or forward.</summary>
public sealed class TireRotation : Component
{
    public Joystick? floatingJoystick;
    public float speed = 10f;
    public bool isX;
    public bool isY;
    public bool isZ;

    protected override void OnFrame()
    {
        if (floatingJoystick == null || !(floatingJoystick.Horizontal > 0f || floatingJoystick.Vertical > 0f))
        {
            return;
        }
        var angle = speed * Time.DeltaTime;
        // The first flag set wins, in the order X, Y, Z; with none set the tyre stays still.
        if (isX)
        {
            Transform.Rotate(new Vector3(angle, 0f, 0f));
        }
        else if (isY)
        {
            Transform.Rotate(new Vector3(0f, angle, 0f));
        }
        else if (isZ)
        {
            Transform.Rotate(new Vector3(0f, 0f, angle));
        }
    }
}
