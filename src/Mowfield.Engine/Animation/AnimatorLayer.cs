namespace Mowfield.Engine.Animation;

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];

    internal AnimatorLayer(string name, float weight)
    {
        Name = name;
        DefaultWeight = weight;
    }

    public string Name { get; }

    /// <summary>Starting weight; the first layer always counts fully.</summary>
    public float DefaultWeight { get; set; }

    public AnimatorLayerBlending Blending { get; set; } = AnimatorLayerBlending.Override;

    /// <summary>Bit i set: the layer drives <see cref="HumanBone"/> i. All bones by default.</summary>
    public ulong BoneMask { get; set; } = ulong.MaxValue;

    /// <summary>Components on the animator's object that handle inverse kinematics are called for this layer.</summary>
    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked from whatever state the layer is in, before the state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(this, name, _states.Count) { Clip = clip, Speed = speed };
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState AddBlendState(string name, BlendTree1D tree)
    {
        var state = AddState(name);
        state.BlendTree = tree;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
        {
            if (s.Hash == hash || s.FullPathHash == hash)
            {
                return s;
            }
        }
        return null;
    }

    public AnimatorLayer Mask(params HumanBone[] bones)
    {
        ulong mask = 0;
        foreach (var b in bones)
        {
            mask |= 1UL << (int)b;
        }
        BoneMask = mask;
        return this;
    }
}
