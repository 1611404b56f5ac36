using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;

namespace Mowfield.Game.Customisation;

/// <summary>
/// Frames the preview character: in a tall window above the card at the bottom, in a wide one
/// to the left of the card on the right.
/// </summary>
public sealed class PreviewFraming : Component
{
    public Vector3 portraitPosition = new(0f, 1.2f, -9.5f);
    public Vector3 portraitTarget = new(0f, -0.1f, 0f);
    public Vector3 landscapePosition = new(1.75f, 1.15f, -6.6f);
    public Vector3 landscapeTarget = new(1.75f, 0.75f, 0f);

    // Close on the head and shoulders, for the add-on tabs.
    public Vector3 portraitCloseUpPosition = new(0f, 1.9f, -3.9f);
    public Vector3 portraitCloseUpTarget = new(0f, 1.4f, 0f);
    public Vector3 landscapeCloseUpPosition = new(0.6f, 1.8f, -3.2f);
    public Vector3 landscapeCloseUpTarget = new(0.6f, 1.58f, 0f);

    /// <summary>Frames the head and shoulders rather than the whole character.</summary>
    public bool closeUp;

    private int _mode = -1;

    protected override void OnLateFrame()
    {
        var screen = World.GetSystem<InputSystem>().Screen;
        var mode = (screen.Width > screen.Height * 1.2f ? 1 : 0) + (closeUp ? 2 : 0);
        if (mode == _mode)
        {
            return;
        }
        _mode = mode;
        var (position, target) = mode switch
        {
            0 => (portraitPosition, portraitTarget),
            1 => (landscapePosition, landscapeTarget),
            2 => (portraitCloseUpPosition, portraitCloseUpTarget),
            _ => (landscapeCloseUpPosition, landscapeCloseUpTarget),
        };
        Transform.Position = position;
        Transform.LookAt(target);
    }
}
