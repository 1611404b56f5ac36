namespace Mowfield.Engine.Animation;

/// <summary>A one-dimensional blend of clips by a float parameter (walk, run, sprint on speed).</summary>
public sealed class BlendTree1D
{
    private readonly List<(float Threshold, AnimationClip Clip)> _children = [];

    public BlendTree1D(string parameter)
    {
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
    }

    public string Parameter { get; }
    public int ParameterHash { get; }

    public IReadOnlyList<(float Threshold, AnimationClip Clip)> Children => _children;

    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        _children.Add((threshold, clip));
        _children.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
        return this;
    }

    /// <summary>The two children either side of <paramref name="value"/> and the weight of the second.</summary>
    public (int A, int B, float T) Locate(float value)
    {
        var n = _children.Count;
        if (n == 0)
        {
            return (-1, -1, 0f);
        }
        if (n == 1 || value <= _children[0].Threshold)
        {
            return (0, 0, 0f);
        }
        if (value >= _children[n - 1].Threshold)
        {
            return (n - 1, n - 1, 0f);
        }
        var i = 1;
        while (_children[i].Threshold < value)
        {
            i++;
        }
        var a = _children[i - 1].Threshold;
        var b = _children[i].Threshold;
        return (i - 1, i, b - a <= 1e-6f ? 1f : (value - a) / (b - a));
    }
}
