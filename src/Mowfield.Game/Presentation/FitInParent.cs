using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Presentation;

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
