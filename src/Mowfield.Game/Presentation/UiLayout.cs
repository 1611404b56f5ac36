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

/// <summary>
/// Scales a panel down, never up, until it fits inside its parent with a margin: a panel made for
/// the tall portrait canvas still shows whole on the short landscape one.
/// </summary>
public sealed class FitInParent : Component
{
    public float margin = 30f;

    protected override void OnStart() => Apply();

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var rect = UIRect.Of(SceneObject);
        var parent = rect.ParentRect;
        if (parent == null)
        {
            return;
        }
        var room = parent.Size - new Vector2(2f * margin);
        var size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        var k = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (k <= 0f)
        {
            return;
        }
        var scale = new Vector3(k, k, 1f);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }
}
