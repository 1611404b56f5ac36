using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// Keeps an object in the world from filling the screen when a camera comes close: past
/// <see cref="MaxScreenFraction"/> of the view's height it shrinks with the distance, so a bar
/// over a head stays a bar when the camera flies up to it. Its own scale is the size it has
/// further away.
/// </summary>
public sealed class ScreenSizeLimit : Component
{
    /// <summary>The object's height in the world at its own scale.</summary>
    public float WorldHeight { get; set; } = 0.3f;

    /// <summary>The most of the view's height it may take.</summary>
    public float MaxScreenFraction { get; set; } = 0.05f;

    private Vector3 _ownScale;
    private bool _haveScale;

    /// <summary>The factor applied to the object's own scale this frame (1 when far enough).</summary>
    public float Shrink { get; private set; } = 1f;

    protected internal override void OnStart()
    {
        _ownScale = Transform.LocalScale;
        _haveScale = true;
    }

    protected internal override void OnLateFrame()
    {
        if (!_haveScale || World.GetSystem<RenderWorld>().MainCamera is not { } camera)
        {
            return;
        }
        var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        var viewHeight = 2f * MathF.Max(distance, 1e-3f) * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        var fraction = WorldHeight / viewHeight;
        var shrink = fraction > MaxScreenFraction ? MaxScreenFraction / fraction : 1f;
        if (shrink != Shrink)
        {
            Shrink = shrink;
            Transform.LocalScale = _ownScale * shrink;
        }
    }
}
