/*
 * Turns the driving state into on and off calls to the manager, made only when that state changes.
 * OnStart silences the sound first, so that it agrees with _playing, which begins false.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;

namespace Mowfield.Game.Grass;

/// <summary>Plays the cutting sound while the machine is being driven (stick held, or keys on the desktop).</summary>
public sealed class StickSound : Component
{
    public GameManagerGrass? manager;
    public Joystick? joystick;
    public PlayerController? controller;
    private bool _playing;

    protected override void OnStart()
    {
        joystick ??= GetComponent<Joystick>();
        manager?.DisableRustlingGrass();
    }

    protected override void OnFrame()
    {
        // The controller decides alone when there is one, and a knock-back counts as standing
        // still; the joystick is read only without it.
        var moving = controller != null
            ? controller.IsMoving && !controller.KnockBackRunning
            : joystick != null && joystick.IsPressed && joystick.Direction != System.Numerics.Vector2.Zero;
        // A paused game, with a time scale of zero, silences the sound.
        moving &= Time.TimeScale > 0f;
        if (moving == _playing || manager == null)
        {
            return;
        }
        _playing = moving;
        if (moving)
        {
            manager.EnableRustlingGrass();
        }
        else
        {
            manager.DisableRustlingGrass();
        }
    }
}
