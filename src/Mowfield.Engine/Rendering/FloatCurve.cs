/*
 * Copies the keys into an array sorted once at construction, which evaluation scans for the pair
 * around the requested time, holding the end values outside the keys.
 */
using System.Numerics;

namespace Mowfield.Engine.Rendering;

/// <summary>Float keys over 0..1, blended linearly (sizes and widths over a lifetime).</summary>
public sealed class FloatCurve
{
    private readonly Vector2[] _keys;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        _keys = new Vector2[Math.Max(1, keys.Length)];
        if (keys.Length == 0)
        {
            // With no keys the curve is 1 everywhere, and the array still has the first key that
            // Evaluate reads unchecked.
            _keys[0] = new Vector2(0f, 1f);
        }
        for (var i = 0; i < keys.Length; i++)
        {
            _keys[i] = new Vector2(keys[i].Time, keys[i].Value);
        }
        // Evaluate stops at the first key at or after t, which needs ascending times.
        Array.Sort(_keys, static (a, b) => a.X.CompareTo(b.X));
    }

    public static FloatCurve Constant(float value) => new((0f, value));

    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= _keys[0].X)
        {
            return _keys[0].Y;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].X)
            {
                var a = _keys[i - 1];
                var b = _keys[i];
                // Linear(2, 4) at 0.25 gives 2 + 2 * 0.25 = 2.5.
                return a.Y + (b.Y - a.Y) * ((t - a.X) / MathF.Max(1e-6f, b.X - a.X));
            }
        }
        return _keys[^1].Y;
    }
}
