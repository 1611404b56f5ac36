using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Moves an interface element to a second place when its parent is clearly wider than tall, and
/// back when it is not: a landscape window has room beside the 3D scene, not under it. The place
/// it was built at is the portrait one; the element's pivot follows its anchor.
/// </summary>
public sealed class OrientationLayout : Component
{
    /// <summary>Width over height from which the landscape place is used.</summary>
    public float landscapeFrom = 1.2f;

    public Vector2 landscapeAnchor = new(0.5f, 0.5f);
    public Vector2 landscapePosition;

    /// <summary>Size in landscape relative to portrait (1 keeps it): the short canvas has less room.</summary>
    public float landscapeScale = 1f;

    /// <summary>Size in landscape (zero keeps the portrait size): a column can lay its parts side by side.</summary>
    public Vector2 landscapeSize;

    private Vector2 _portraitAnchor;
    private Vector2 _portraitPivot;
    private Vector2 _portraitPosition;
    private Vector3 _portraitScale;
    private Vector2 _portraitSize;
    private bool _captured;

    /// <summary>Whether the landscape place is the one in use.</summary>
    public bool InLandscape { get; private set; }

    protected override void OnStart() => Apply();

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var rect = UIRect.Of(SceneObject);
        if (!_captured)
        {
            _captured = true;
            _portraitAnchor = rect.AnchorMin;
            _portraitPivot = rect.Pivot;
            _portraitPosition = rect.AnchoredPosition;
            _portraitScale = Transform.LocalScale;
            _portraitSize = rect.SizeDelta;
        }
        var parent = rect.ParentRect;
        if (parent == null)
        {
            return;
        }
        var size = parent.Size;
        var landscape = size.Y > 0f && size.X / size.Y >= landscapeFrom;
        if (landscape == InLandscape)
        {
            return;
        }
        InLandscape = landscape;
        rect.SetAnchor(landscape ? landscapeAnchor : _portraitAnchor);
        rect.Pivot = landscape ? landscapeAnchor : _portraitPivot;
        rect.AnchoredPosition = landscape ? landscapePosition : _portraitPosition;
        Transform.LocalScale = landscape ? new Vector3(_portraitScale.X * landscapeScale, _portraitScale.Y * landscapeScale, _portraitScale.Z) : _portraitScale;
        if (landscapeSize != Vector2.Zero)
        {
            rect.SizeDelta = landscape ? landscapeSize : _portraitSize;
        }
    }
}
