/*
 * Fades and lifts a world text frame by frame, then returns it to its pool or, failing that,
 * destroys it. Enabling it again restores the opening alpha, so one object can be shown
 * repeatedly.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>The floating hit text: rises and fades, then goes.</summary>
public class HitText : Component
{
    public TextMesh3D? _text;
    public float fadeSpeed = 3f;
    public float moveSpeed = 1.5f;

    /// <summary>
    /// Below zero means not captured yet. The first enable that finds a text stores its alpha, and
    /// later enables reuse that instead of the faded value.
    /// </summary>
    private float _startAlpha = -1f;

    protected override void OnEnabled()
    {
        _text ??= GetComponent<TextMesh3D>();
        if (_text == null)
        {
            return;
        }
        if (_startAlpha < 0f)
        {
            _startAlpha = _text.Color.A;
        }
        var c = _text.Color;
        _text.Color = new Color(c.R, c.G, c.B, _startAlpha);
    }

    protected override void OnFrame()
    {
        if (_text == null || _text.Color.A <= 0f)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var c = _text.Color;
        var alpha = MathUtil.Lerp(c.A, 0f, fadeSpeed * dt);
        _text.Color = new Color(c.R, c.G, c.B, alpha);
        Transform.Position += Transform.Up * (moveSpeed * dt);
        // Each lerp removes a share of what is left (6% for 0.02 s at speed 3), so the fade slows
        // near zero; 0.1 is the cut-off that ends it.
        if (alpha > 0.1f)
        {
            return;
        }
        if (GetComponent<PooledObject>() is { } pooled && pooled.ReturnToPool())
        {
            return;
        }
        World.Destroy(SceneObject);
    }
}
