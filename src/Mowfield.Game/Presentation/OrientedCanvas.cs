using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Turns the canvas's reference round with the window, so its short side is always 1080 units:
/// a landscape window gets a 1920 x 1080 canvas instead of shrinking the portrait one to fit
/// its height, which left the controls a third of their size.
/// </summary>
public sealed class OrientedCanvas : Component
{
    protected override void OnCreate() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null)
        {
            return;
        }
        var screen = World.GetSystem<InputSystem>().Screen;
        var portrait = Canvas.DefaultReferenceResolution;
        canvas.ReferenceResolution = screen.Width > screen.Height ? new Vector2(portrait.Y, portrait.X) : portrait;
    }
}
