using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Animation;

/// <summary>
/// An animation set: parameters, layers of states and transitions. One controller is shared by
/// every animator that plays it; each animator keeps its own parameter values and state.
/// </summary>
public sealed class AnimationController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorLayer> _layers = [];
    private readonly Dictionary<int, int> _parameterIndex = [];

    public AnimationController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimationController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        if (!_parameterIndex.TryAdd(p.Hash, _parameters.Count))
        {
            throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{name}'.");
        }
        _parameters.Add(p);
        return this;
    }

    public AnimationController Float(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);

    public AnimationController Int(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    public AnimationController Bool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public AnimationController Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(name, weight);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The index of the parameter with that name hash, or -1.</summary>
    public int IndexOfParameter(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    public override string ToString() => Name;
}
