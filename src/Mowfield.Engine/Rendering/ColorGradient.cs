using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

/// <summary>A value that is either a constant or drawn at random between two bounds.</summary>
public readonly record struct MinMaxFloat(float Min, float Max, bool IsRandom)
{
    public static MinMaxFloat Constant(float value) => new(value, value, false);

    public static MinMaxFloat Between(float min, float max) => new(min, max, true);

    public static implicit operator MinMaxFloat(float value) => Constant(value);

    public float Sample(GameRandom random) => IsRandom ? random.Range(Min, Max) : Min;
}

/// <summary>A colour that is either a constant or drawn at random between two colours.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max, bool IsRandom)
{
    public static MinMaxColor Constant(Color value) => new(value, value, false);

    public static MinMaxColor Between(Color a, Color b) => new(a, b, true);

    public static implicit operator MinMaxColor(Color value) => Constant(value);

    public Color Sample(GameRandom random) => IsRandom ? Color.Lerp(Min, Max, random.Value) : Min;
}

/// <summary>Colour keys over 0..1, blended linearly; before the first key and after the last the end keys hold.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.Length == 0 ? [(0f, Color.White)] : [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static ColorGradient Constant(Color color) => new((0f, color));

    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public ReadOnlySpan<(float Time, Color Color)> Keys => _keys;

    public Color Start => _keys[0].Color;

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, (t - t0) / MathF.Max(1e-6f, t1 - t0));
            }
        }
        return _keys[^1].Color;
    }
}
