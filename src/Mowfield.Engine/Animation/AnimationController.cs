using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Animation;

public sealed partial class Animator
{
    private static readonly Dictionary<int, string> Names = [];
    private static readonly Lock NamesGate = new();

    /// <summary>
    /// The stable id of a parameter, state or tag name (32-bit FNV-1a over the UTF-16 code units),
    /// the same in every run and on every machine, so it can be kept in static fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        var hash = Hash(name);
        lock (NamesGate)
        {
            // Remembered so a warning about a hash can name it.
            Names.TryAdd(hash, name);
        }
        return hash;
    }

    /// <summary>The same hash without remembering the name: for calls that pass the name anyway.</summary>
    internal static int Hash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ (byte)c) * 16777619u;
                h = (h ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>The name a hash was made from, when it went through <see cref="StringToHash"/> in this process.</summary>
    public static string NameOf(int hash)
    {
        lock (NamesGate)
        {
            return Names.TryGetValue(hash, out var name) ? name : hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

/// <summary>How a layer combines with the layers below it.</summary>
public enum AnimatorLayerBlending
{
    Override = 0,
    Additive = 1,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The starting value (bools and triggers: non-zero is true).</summary>
    public float DefaultValue { get; }
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>A move from one state to another, taken when all its conditions hold (and its exit time has come).</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = [];

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may be taken; below 1 it comes round every loop.</summary>
    public float ExitTime { get; set; } = 0.75f;

    /// <summary>Cross-fade length in seconds (0: at once).</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);

    public AnimatorTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);

    public AnimatorTransition Greater(string parameter, float threshold) => When(AnimatorConditionMode.Greater, parameter, threshold);

    public AnimatorTransition Less(string parameter, float threshold) => When(AnimatorConditionMode.Less, parameter, threshold);

    public AnimatorTransition EqualTo(string parameter, float value) => When(AnimatorConditionMode.Equals, parameter, value);

    public AnimatorTransition NotEqualTo(string parameter, float value) => When(AnimatorConditionMode.NotEqual, parameter, value);

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}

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

/// <summary>
/// Logic attached to an animation state: told when an animator enters it, on every update while
/// it plays, and when the animator has left it (at the end of the cross-fade out).
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    public AnimatorState? State { get; }

    /// <summary>Whole part: completed loops; fraction: progress through the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds the state's clip (or blend) lasts at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop => State?.Loop ?? false;

    public int ShortNameHash => State?.Hash ?? 0;

    public int FullPathHash => State?.FullPathHash ?? 0;

    public int TagHash => State?.TagHash ?? 0;

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (State == null)
        {
            return false;
        }
        var hash = Animator.Hash(name);
        return hash == State.Hash || hash == State.FullPathHash;
    }

    public bool IsTag(string tag) => State != null && State.TagHash == Animator.Hash(tag);
}

/// <summary>
/// Animation sets by resource path ("Animator/SitDrive"). Content registers controllers (or
/// factories, built on first load and then shared) when the game starts.
/// </summary>
public static class AnimationResources
{
    private static readonly Dictionary<string, Func<AnimationController>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimationController> Loaded = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static void Register(string path, AnimationController controller)
    {
        lock (Gate)
        {
            Loaded[path] = controller;
            Factories.Remove(path);
        }
    }

    public static void Register(string path, Func<AnimationController> factory)
    {
        lock (Gate)
        {
            Factories[path] = factory;
            Loaded.Remove(path);
        }
    }

    public static bool Contains(string path)
    {
        lock (Gate)
        {
            return Loaded.ContainsKey(path) || Factories.ContainsKey(path);
        }
    }

    /// <summary>The controller registered under <paramref name="path"/>, or null with a warning.</summary>
    public static AnimationController? Load(string path)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(path, out var controller))
            {
                return controller;
            }
            if (Factories.Remove(path, out var factory))
            {
                controller = factory();
                Loaded[path] = controller;
                return controller;
            }
        }
        World.Current?.Log.Warning($"No animation controller at resource path: {path}");
        return null;
    }
}
