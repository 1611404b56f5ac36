namespace Mowfield.Engine.Animation;

/// <summary>One state of a layer: a clip or a blend tree, a speed, a tag, its outgoing transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<Func<StateBehaviour>> _behaviours = [];

    internal AnimatorState(AnimatorLayer layer, string name, int index)
    {
        Layer = layer;
        Name = name;
        Hash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Index = index;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public int Hash { get; }
    public int FullPathHash { get; }
    internal int Index { get; }

    public AnimationClip? Clip { get; set; }

    public BlendTree1D? BlendTree { get; set; }

    public float Speed { get; set; } = 1f;

    private string? _speedParameter;

    /// <summary>A float parameter multiplying <see cref="Speed"/>, when set.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            SpeedParameterHash = value == null ? 0 : Animator.StringToHash(value);
        }
    }

    internal int SpeedParameterHash { get; private set; }

    private string _tag = "";

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            TagHash = Animator.StringToHash(value);
        }
    }

    public int TagHash { get; private set; } = Animator.StringToHash("");

    public List<AnimatorTransition> Transitions { get; } = [];

    internal IReadOnlyList<Func<StateBehaviour>> BehaviourFactories => _behaviours;

    /// <summary>Loops when its clip (or, for a blend tree, its first clip) loops.</summary>
    public bool Loop => Clip?.Loop ?? (BlendTree is { Children.Count: > 0 } tree ? tree.Children[0].Clip.Loop : true);

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Each animator playing this controller gets its own instance of the behaviour.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new()
    {
        _behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateBehaviour> factory)
    {
        _behaviours.Add(factory);
        return this;
    }

    public override string ToString() => $"{Layer.Name}.{Name}";
}
