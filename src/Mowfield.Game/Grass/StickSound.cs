using Mowfield.Engine;
using Mowfield.Engine.UI;

namespace Mowfield.Game;

/// <summary>Plays the cutting sound while the level's joystick is held and the machine is moving.</summary>
public sealed class StickSound : Component
{
    public GameManagerGrass? manager;
    public Joystick? joystick;
    private bool _playing;

    protected override void OnStart()
    {
        joystick ??= GetComponent<Joystick>();
        manager?.DisableRustlingGrass();
    }

    protected override void OnFrame()
    {
        var moving = joystick != null && joystick.IsPressed && joystick.Direction != System.Numerics.Vector2.Zero;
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
