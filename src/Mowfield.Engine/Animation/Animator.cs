/*
 * Runs layered animation state machines on a humanoid rig, steered by parameters, triggers and
 * direct jumps to a state. Evaluate is the centre: it advances the layers one after another, mixes
 * their poses into the bones, moves the root and ends with the IK pass. Setters write parameter
 * values into arrays by slot; transitions, blend trees and state rates read them back during the
 * update. BuildRuntime sizes those arrays and makes the layer state, so it has to run whenever the
 * controller changes. State times are normalised, with 1 meaning one full play, while cross-fades
 * are counted in seconds.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Animation;

/// <summary>
/// The mode decides which of AnimationSystem's two lists holds the animator, so changing it on a
/// registered animator means moving it from one list to the other.
/// </summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame in scaled time.</summary>
    Normal = 0,
    /// <summary>In every physics step (root motion that drives a physics body).</summary>
    AnimatePhysics = 1,
    /// <summary>Once per frame in real time (menus while the game is paused).</summary>
    UnscaledTime = 2,
}

/// <summary>
/// The number of values matches the length of the goal array that OnCloned allocates; keep the two
/// in step when adding one.
/// </summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

/// <summary>A component on the animator's object that sets inverse-kinematics goals during the IK pass.</summary>
public interface IAnimatorIK
{
    /// <summary>Called after the pose of a layer with <see cref="AnimatorLayer.IKPass"/> has been written.</summary>
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Plays an <see cref="AnimationController"/> on a humanoid rig below its object: keeps the
/// parameter values, runs each layer's states and transitions, samples the clips with their
/// cross-fades after the frame steps, writes the bones, moves the root when
/// <see cref="ApplyRootMotion"/> is on, then runs the inverse-kinematics pass.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>
    /// Null goes together with empty parameter and layer arrays, which turns loops over the layers
    /// into no-ops.
    /// </summary>
    private AnimationController? _controller;
    private Avatar? _avatar;
    /// <summary>
    /// Slot i belongs to parameter i of the controller. Bools and triggers live here too, as 1 or
    /// 0.
    /// </summary>
    private float[] _floats = [];
    /// <summary>
    /// Has the same length as _floats, so one index serves both; conditions on Int parameters read
    /// this array.
    /// </summary>
    private int[] _ints = [];
    private LayerRuntime[] _layers = [];
    /// <summary>
    /// Hashes of problems already logged: parameter hashes, and hashes of event functions prefixed
    /// with "event:". BuildRuntime empties it, so a new controller reports afresh.
    /// </summary>
    private HashSet<int> _warned = [];
    /// <summary>
    /// Failed lookups are cached as null as well, so an object added later under such a path is not
    /// found until Rebind clears the map.
    /// </summary>
    private Dictionary<string, Transform?> _paths = new(StringComparer.Ordinal);
    private bool _warnedNoController;

    /// <summary>
    /// Indexed by the HumanBone value; null where the rig has no such bone.
    /// </summary>
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    /// <summary>
    /// Base for the sampled rotations, which are applied relative to it. Filled by EnsureBound for
    /// the bones it finds.
    /// </summary>
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _restPositions = new Vector3[HumanBones.Count];
    private bool _bound;
    /// <summary>
    /// Set by the first Evaluate after its bone search. From then on a search that finds nothing
    /// still counts as bound, which ends the repeated searching.
    /// </summary>
    private bool _played;

    private Pose _final = new();
    /// <summary>
    /// Holds the pose of the state being faded into while the layer's own Pose holds the state
    /// being left.
    /// </summary>
    private Pose _scratch = new();
    /// <summary>
    /// Holds a blend tree's second child. It is separate from _scratch because SampleState may be
    /// filling _scratch with a blend tree at that moment.
    /// </summary>
    private Pose _blendScratch = new();
    private List<IAnimatorIK> _ikHandlers = [];

    /// <summary>
    /// Index in AnimationSystem's list, or -1 when not registered. The system rewrites it when it
    /// moves the last animator into a freed slot.
    /// </summary>
    internal int SystemSlot = -1;

    /// <summary>The animation set being played. Setting another keeps the rig; parameters and states start afresh.</summary>
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again must not reset parameters and states.
            if (ReferenceEquals(value, _controller))
            {
                return;
            }
            // Exit callbacks go out while the old controller and layers are still in place,
            // because the state info they receive is worked out from the old parameters.
            ExitAllStates();
            _controller = value;
            BuildRuntime();
        }
    }

    /// <summary>The bone map of the rig; setting it binds the bones again.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            // Bone names and rest poses can both come from the avatar, so the next EnsureBound has
            // to collect them again.
            _bound = false;
        }
    }

    /// <summary>The clips move the object (their root velocity) instead of leaving that to code.</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set
        {
            if (_updateMode == value)
            {
                return;
            }
            // Stored before registering again because Add picks its list by the mode. Remove still
            // finds the old list, since it compares the animator at its slot and does not go by
            // mode.
            _updateMode = value;
            if (SystemSlot >= 0)
            {
                var system = World.GetSystem<AnimationSystem>();
                // Remove must come first: Add returns at once while SystemSlot is 0 or more.
                system.Remove(this);
                system.Add(this);
            }
        }
    }

    private AnimatorUpdateMode _updateMode;

    /// <summary>Playback rate of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Animation events on clips call their methods when set.</summary>
    public bool FireEvents { get; set; } = true;

    public int LayerCount => _layers.Length;

    public bool HasController => _controller != null;

    /// <summary>Seconds of the last update (for behaviours).</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>The travel the root motion produced in the last update, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    // ---- lifecycle -------------------------------------------------------------------------

    protected internal override void OnEnabled() => World.GetSystem<AnimationSystem>().Add(this);

    /// <summary>
    /// Leaves the update list and nothing else: parameters, state times and an unfinished
    /// cross-fade stay, and go on from there when the component is enabled again.
    /// </summary>
    protected internal override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy gets its own run-time state; the controller and avatar assets stay shared.
        SystemSlot = -1;
        // With both flags cleared the copy looks for bones below its own object, and may search
        // again if its rig is not complete yet.
        _bound = false;
        _played = false;
        _final = new Pose();
        _scratch = new Pose();
        _blendScratch = new Pose();
        _ikHandlers = [];
        _warned = [];
        _paths = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        Array.Clear(_bones);
        _ik = new IKGoal[4];
        // Parameters return to the controller's defaults and layers to their default states, so
        // the source's present values and playing states are not carried over.
        BuildRuntime();
    }

    // ---- parameters ------------------------------------------------------------------------

    public void SetFloat(string name, float value) => WriteFloat(Index(name, AnimatorParameterType.Float), value);

    public void SetFloat(int hash, float value) => WriteFloat(Index(hash, AnimatorParameterType.Float), value);

    /// <summary>Moves the float towards <paramref name="value"/> with a smoothing time, as a stick-driven speed wants.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var i = Index(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            var current = _floats[i];
            // The share of the remaining gap closed by this call. With dampTime 0.2 and deltaTime
            // 0.05 it is 0.25, so a value of 0 heading for 4 becomes 1. A dampTime of zero or
            // less, or a step as long as dampTime, lands on the target at once.
            var k = dampTime <= 0f ? 1f : MathUtil.Clamp01(deltaTime / dampTime);
            _floats[i] = current + (value - current) * k;
        }
    }

    public float GetFloat(string name) => ReadFloat(Index(name, AnimatorParameterType.Float));

    public float GetFloat(int hash) => ReadFloat(Index(hash, AnimatorParameterType.Float));

    public void SetBool(string name, bool value) => SetFlag(Index(name, AnimatorParameterType.Bool), value);

    public void SetBool(int hash, bool value) => SetFlag(Index(hash, AnimatorParameterType.Bool), value);

    public bool GetBool(string name) => GetFlag(Index(name, AnimatorParameterType.Bool));

    public bool GetBool(int hash) => GetFlag(Index(hash, AnimatorParameterType.Bool));

    public void SetInteger(string name, int value) => SetInt(Index(name, AnimatorParameterType.Int), value);

    public void SetInteger(int hash, int value) => SetInt(Index(hash, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => GetInt(Index(name, AnimatorParameterType.Int));

    public int GetInteger(int hash) => GetInt(Index(hash, AnimatorParameterType.Int));

    /// <summary>Sets a trigger: it stays set until a transition that needs it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetFlag(Index(name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int hash) => SetFlag(Index(hash, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetFlag(Index(name, AnimatorParameterType.Trigger), false);

    public void ResetTrigger(int hash) => SetFlag(Index(hash, AnimatorParameterType.Trigger), false);

    /// <summary>
    /// Reading does not use the trigger up; it is cleared by a transition that is taken or by
    /// ResetTrigger.
    /// </summary>
    public bool GetTrigger(string name) => GetFlag(Index(name, AnimatorParameterType.Trigger));

    /// <summary>
    /// Asks without logging, unlike the getters and setters. The type is not compared, so a
    /// parameter of another type also gives true.
    /// </summary>
    public bool HasParameter(string name) => _controller != null && _controller.IndexOfParameter(Animator.Hash(name)) >= 0;

    public bool HasParameter(int hash) => _controller != null && _controller.IndexOfParameter(hash) >= 0;

    /// <summary>
    /// Takes its slot from Index, as the helpers below do: -1 turns a write into nothing and a read
    /// into 0 or false.
    /// </summary>
    private void WriteFloat(int i, float value)
    {
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    private float ReadFloat(int i) => i >= 0 ? _floats[i] : 0f;

    private void SetFlag(int i, bool value)
    {
        if (i >= 0)
        {
            _floats[i] = value ? 1f : 0f;
        }
    }

    private bool GetFlag(int i) => i >= 0 && _floats[i] != 0f;

    private void SetInt(int i, int value)
    {
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    private int GetInt(int i) => i >= 0 ? _ints[i] : 0;

    private int Index(string name, AnimatorParameterType type) => Index(Animator.Hash(name), type, name);

    private int Index(int hash, AnimatorParameterType type) => Index(hash, type, null);

    /// <summary>The parameter's slot; a missing or mistyped parameter is reported once per animator and ignored.</summary>
    private int Index(int hash, AnimatorParameterType type, string? name)
    {
        if (_controller == null)
        {
            // Without an object nothing is logged and the flag stays clear, so a later call can
            // still give the warning.
            if (!_warnedNoController && SceneObjectOrNull != null)
            {
                _warnedNoController = true;
                World.Log.Warning($"Animator on '{Name}' has no animation controller");
            }
            return -1;
        }
        var i = _controller.IndexOfParameter(hash);
        // The type has to match because values are stored by type: SetFloat on an Int parameter
        // would write _floats, while conditions read that parameter from _ints.
        if (i >= 0 && _controller.Parameters[i].Type == type)
        {
            return i;
        }
        if (_warned.Add(hash) && SceneObjectOrNull != null)
        {
            // A call by name shows the caller's own text. A call by hash shows the parameter's
            // name when it exists with another type, and otherwise whatever name NameOf gives for
            // the hash.
            var label = name ?? (i >= 0 ? _controller.Parameters[i].Name : Animator.NameOf(hash));
            World.Log.Warning(i >= 0
                ? $"Parameter '{label}' of '{_controller.Name}' is not a {type}"
                : $"Parameter '{label}' does not exist in '{_controller.Name}'");
        }
        return -1;
    }

    // ---- layers and states -----------------------------------------------------------------

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>
    /// An index out of range is ignored. On layer 0 the weight scales the object tracks alone,
    /// since WritePose takes that layer's pose at full strength.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layers.Length)
        {
            _layers[layer].Weight = MathUtil.Clamp01(weight);
        }
    }

    /// <summary>
    /// The first layer with that name wins; -1 when there is none.
    /// </summary>
    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Layer.Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// The index must be in range; an invalid one throws.
    /// </summary>
    public string GetLayerName(int layer) => _layers[layer].Layer.Name;

    /// <summary>
    /// During a cross-fade this is still the state being left. The destination takes its place when
    /// the fade ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length)
        {
            return default;
        }
        var l = _layers[layer];
        return Info(l.Current, l.Time);
    }

    /// <summary>The state being faded into, or an empty info when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Next == null)
        {
            return default;
        }
        var l = _layers[layer];
        return Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Next != null;

    /// <summary>Jumps to a state at once (on every layer that has it when <paramref name="layer"/> is -1).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(Animator.Hash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>Fades into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(Animator.Hash(stateName), seconds, layer, normalizedTime, stateName);

    public void CrossFade(int stateHash, float seconds, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(stateHash, seconds, layer, normalizedTime, null);

    /// <summary>
    /// A jump is a cross-fade of zero seconds, which StartTransition carries out as an immediate
    /// switch.
    /// </summary>
    private void Play(int hash, int layer, float normalizedTime, string? name) => CrossFade(hash, 0f, layer, normalizedTime, name);

    private void CrossFade(int hash, float seconds, int layer, float normalizedTime, string? name)
    {
        var found = false;
        for (var i = 0; i < _layers.Length; i++)
        {
            // A negative layer tries them all, so a state with the same name on two layers starts
            // on both.
            if (layer >= 0 && i != layer)
            {
                continue;
            }
            var l = _layers[i];
            var state = l.Layer.FindState(hash);
            if (state == null)
            {
                continue;
            }
            found = true;
            // Sends the default state's pending Enter first. Otherwise a Play before the first
            // update would send that state an Exit without an Enter.
            EnterPending(l, i);
            StartTransition(l, i, state, seconds, normalizedTime);
        }
        // Reached with found still false when no layer tried has the state, which includes a layer
        // index past the end.
        if (!found && SceneObjectOrNull != null)
        {
            World.Log.Warning($"Animator on '{Name}' has no state {name ?? Animator.NameOf(hash)}");
        }
    }

    /// <summary>The first behaviour of that type on any state, this animator's own instance.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        // Searches by layer, then by state, then in factory order. BuildRuntime makes new
        // instances, so a reference kept by a caller is out of date after the controller changes.
        foreach (var l in _layers)
        {
            foreach (var list in l.Behaviours)
            {
                foreach (var b in list)
                {
                    if (b is T t)
                    {
                        return t;
                    }
                }
            }
        }
        return null;
    }

    // ---- bones -----------------------------------------------------------------------------

    /// <summary>The rig's object for a bone, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        // Binds on demand, so bones can be asked for before the first update.
        EnsureBound();
        return _bones[(int)bone];
    }

    /// <summary>Finds the bones again (after the rig under the object was rebuilt).</summary>
    public void Rebind()
    {
        // Once the animator has played, the next search is final even if it finds nothing, so the
        // rebuilt rig should be in place before the next update or bone query.
        _bound = false;
        _paths.Clear();
    }

    private void EnsureBound()
    {
        if (_bound || SceneObjectOrNull == null)
        {
            return;
        }
        var root = Transform;
        var found = false;
        for (var i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            // The avatar's name for the bone comes first; the standard name is used when there is
            // no avatar or it has no entry.
            var boneName = _avatar?.BoneName(bone) ?? HumanBones.NameOf(bone);
            // The animator's own object can itself be a bone, which FindOwnBone would miss because
            // it starts at the children.
            var t = root.SceneObject.Name == boneName ? root : FindOwnBone(root, boneName);
            _bones[i] = t;
            if (t == null)
            {
                continue;
            }
            // One bone is enough for the rig to count as bound; the missing ones stay null and are
            // skipped when the pose is written.
            found = true;
            if (_avatar != null && _avatar.TryGetRest(bone, out var p, out var r))
            {
                _restPositions[i] = p;
                _restRotations[i] = r;
            }
            else
            {
                // The present local pose becomes the rest pose here, so the rig should be standing
                // at rest when it is bound.
                _restPositions[i] = t.LocalPosition;
                _restRotations[i] = t.LocalRotation;
            }
        }
        // A rig still being assembled may not have its bones yet: look again until it has played.
        _bound = found || _played;
    }

    /// <summary>
    /// A bone of this rig by name: a child that carries an animator of its own (a rider in a
    /// saddle, a pet on a shoulder) is another rig, and its bones are not looked at.
    /// </summary>
    private static Transform? FindOwnBone(Transform parent, string name)
    {
        // Goes depth first and tests a child before its descendants, so of two objects with the
        // same name the first one met is used.
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // Skips the child and everything below it. The search starts at the children, so the
            // animator on the root itself does not stop it.
            if (child.SceneObject.GetComponent<Animator>() != null)
            {
                continue;
            }
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            if (FindOwnBone(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    // ---- run-time state --------------------------------------------------------------------

    private sealed class LayerRuntime
    {
        public required AnimatorLayer Layer;
        /// <summary>
        /// Kept within 0 to 1 by BuildRuntime and SetLayerWeight.
        /// </summary>
        public float Weight;
        /// <summary>
        /// Worked out afresh in WritePose: Weight, reduced while the layer fades to or from an
        /// empty state, and 1 for layer 0.
        /// </summary>
        public float EffectiveWeight;
        /// <summary>
        /// Remains the state being left for the whole of a cross-fade. Null when the layer has no
        /// default state and nothing has been played on it.
        /// </summary>
        public AnimatorState? Current;
        /// <summary>
        /// Normalised and not wrapped: 2.25 is a quarter of the way through the third loop.
        /// </summary>
        public float Time;
        /// <summary>
        /// Where Time stood before the last step. The span from here to Time decides which events
        /// and exit times were crossed.
        /// </summary>
        public float PrevTime;
        /// <summary>
        /// True until the state's first step, which then places PrevTime just below the start so
        /// that an event exactly at the start counts as crossed.
        /// </summary>
        public bool CurrentFresh;
        /// <summary>
        /// Non-null exactly while a cross-fade runs.
        /// </summary>
        public AnimatorState? Next;
        public float NextTime;
        public float PrevNextTime;
        public bool NextFresh;
        /// <summary>
        /// Seconds since the fade began, compared with Duration. Playback speed does not change it.
        /// </summary>
        public float Elapsed;
        public float Duration;
        /// <summary>
        /// Whether the starting state has had its Enter callback, which is held back until the
        /// first update or the first Play or CrossFade that reaches this layer.
        /// </summary>
        public bool Entered;
        /// <summary>
        /// Indexed by the state's Index, then by factory order.
        /// </summary>
        public StateBehaviour[][] Behaviours = [];
        public readonly Pose Pose = new();
    }

    private void BuildRuntime()
    {
        _warned.Clear();
        _warnedNoController = false;
        if (_controller == null)
        {
            _floats = [];
            _ints = [];
            _layers = [];
            return;
        }
        var parameters = _controller.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            // Defaults are stored as floats for every type: a non-zero one makes a bool true, and
            // an Int default loses its fraction, so 2.9 becomes 2.
            _floats[i] = parameters[i].DefaultValue;
            _ints[i] = (int)parameters[i].DefaultValue;
        }
        var layers = _controller.Layers;
        _layers = new LayerRuntime[layers.Count];
        for (var i = 0; i < layers.Count; i++)
        {
            // Layer 0 is the base and starts at weight 1 whatever its DefaultWeight. No Enter is
            // sent here, as Entered stays false until the layer is first used.
            var layer = layers[i];
            var runtime = new LayerRuntime
            {
                Layer = layer,
                Weight = i == 0 ? 1f : MathUtil.Clamp01(layer.DefaultWeight),
                Current = layer.DefaultState,
                CurrentFresh = true,
                Behaviours = new StateBehaviour[layer.States.Count][],
            };
            for (var s = 0; s < layer.States.Count; s++)
            {
                // Stored by the state's position in the layer, while Notify looks up by
                // state.Index, so the two have to agree.
                var factories = layer.States[s].BehaviourFactories;
                var list = new StateBehaviour[factories.Count];
                for (var b = 0; b < list.Length; b++)
                {
                    list[b] = factories[b]();
                }
                runtime.Behaviours[s] = list;
            }
            _layers[i] = runtime;
        }
    }

    private void ExitAllStates()
    {
        if (SceneObjectOrNull == null)
        {
            return;
        }
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // A layer that never sent an Enter sends no Exit either, which keeps the callbacks
            // paired.
            if (!l.Entered)
            {
                continue;
            }
            // In a cross-fade both states have been entered, so both need their Exit.
            if (l.Next != null)
            {
                Notify(l, i, l.Next, l.NextTime, Phase.Exit);
            }
            if (l.Current != null)
            {
                Notify(l, i, l.Current, l.Time, Phase.Exit);
            }
        }
    }

    /// <summary>
    /// Seconds that one unit of normalised time takes at speed 1; RateOf divides by it.
    /// </summary>
    private float LengthOf(AnimatorState state)
    {
        if (state.Clip != null)
        {
            return state.Clip.Length;
        }
        if (state.BlendTree is { } tree)
        {
            var (a, b, t) = tree.Locate(BlendValue(tree));
            if (a < 0)
            {
                return 1f;
            }
            var la = tree.Children[a].Clip.Length;
            var lb = tree.Children[b].Clip.Length;
            // The length is mixed like the pose. Children of 1 and 0.6 seconds at t 0.5 give 0.8,
            // and since both are sampled at the same normalised time, their cycles stay in step.
            return la + (lb - la) * t;
        }
        // A state without a clip or blend tree lasts one second, so its clock still runs and exit
        // times on it can be reached.
        return 1f;
    }

    private float BlendValue(BlendTree1D tree)
    {
        var i = _controller!.IndexOfParameter(tree.ParameterHash);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>
    /// Normalised time per second: a 2-second clip with state speed 1 and animator speed 1.5
    /// advances 0.75 each second. A missing speed parameter leaves the rate unscaled, and a
    /// negative product plays backwards.
    /// </summary>
    private float RateOf(AnimatorState state)
    {
        var speed = state.Speed * Speed;
        if (state.SpeedParameter != null)
        {
            var i = _controller!.IndexOfParameter(state.SpeedParameterHash);
            if (i >= 0)
            {
                speed *= _floats[i];
            }
        }
        return speed / LengthOf(state);
    }

    private AnimatorStateInfo Info(AnimatorState? state, float time) =>
        state == null ? default : new AnimatorStateInfo(state, time, LengthOf(state), state.Speed * Speed);

    /// <summary>
    /// The member names end up in the failure label that Notify builds, so renaming one changes the
    /// reported text.
    /// </summary>
    private enum Phase
    {
        Enter,
        Update,
        Exit,
    }

    /// <summary>
    /// The time is passed in because, when an Exit is sent, the layer's fields may already describe
    /// the state that follows.
    /// </summary>
    private void Notify(LayerRuntime l, int layerIndex, AnimatorState state, float time, Phase phase)
    {
        var list = l.Behaviours[state.Index];
        if (list.Length == 0)
        {
            return;
        }
        var info = Info(state, time);
        foreach (var b in list)
        {
            // Caught for each behaviour separately, so a failing one stops neither the others nor
            // the update.
            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        b.OnStateEnter(this, info, layerIndex);
                        break;
                    case Phase.Update:
                        b.OnStateUpdate(this, info, layerIndex);
                        break;
                    case Phase.Exit:
                        b.OnStateExit(this, info, layerIndex);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(phase), phase, null);
                }
            }
            catch (Exception e)
            {
                World.StepFailed(this, $"{b.GetType().Name}.OnState{phase}", e);
            }
        }
    }

    private void EnterPending(LayerRuntime l, int layerIndex)
    {
        if (l.Entered || l.Current == null)
        {
            return;
        }
        // Set before the callback, so a Play made inside OnStateEnter does not enter the same
        // state twice.
        l.Entered = true;
        Notify(l, layerIndex, l.Current, l.Time, Phase.Enter);
    }

    private void StartTransition(LayerRuntime l, int layerIndex, AnimatorState destination, float duration, float offset)
    {
        // A layer holds one fade at a time. If C is requested during a fade from A to B, A exits
        // now, B becomes the source and the fade from B to C begins.
        if (l.Next != null)
        {
            FinishTransition(l, layerIndex);
        }
        if (duration <= 0f || l.Current == null)
        {
            var old = l.Current;
            var oldTime = l.Time;
            // The layer is switched before the callbacks, so a behaviour that queries the animator
            // from its Exit already sees the new state as current. Exit of the old state comes
            // before Enter of the new one.
            l.Current = destination;
            l.Time = offset;
            l.CurrentFresh = true;
            if (old != null)
            {
                Notify(l, layerIndex, old, oldTime, Phase.Exit);
            }
            Notify(l, layerIndex, destination, offset, Phase.Enter);
            return;
        }
        // The destination is entered now but the source exits when the fade ends, so both get
        // updates in between.
        l.Next = destination;
        l.NextTime = offset;
        l.NextFresh = true;
        l.Elapsed = 0f;
        l.Duration = duration;
        Notify(l, layerIndex, destination, offset, Phase.Enter);
    }

    /// <summary>
    /// Needs a running fade, since both Current and Next are used. The old state's time is kept
    /// aside for its Exit callback.
    /// </summary>
    private void FinishTransition(LayerRuntime l, int layerIndex)
    {
        var old = l.Current!;
        var oldTime = l.Time;
        l.Current = l.Next;
        l.Time = l.NextTime;
        // The step's starting point moves over with the state, so the transition check that
        // follows in the same update measures exit times on the new state's own span.
        l.PrevTime = l.PrevNextTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = null;
        Notify(l, layerIndex, old, oldTime, Phase.Exit);
    }

    // ---- the update ------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, writes the pose and runs the IK pass.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller == null || SceneObjectOrNull == null)
        {
            return;
        }
        LastDeltaTime = deltaTime;
        // Comes before _played is set, so the first update may find no bones and still leave the
        // search open for the next.
        EnsureBound();
        _played = true;
        // The layers are advanced before any pose is written, so parameters and layer weights
        // changed by their callbacks already count in this update's pose.
        for (var i = 0; i < _layers.Length; i++)
        {
            UpdateLayer(_layers[i], i, deltaTime);
        }
        WritePose();
        // The IK pass comes last because it adjusts the bones written by WritePose, with the root
        // already where this step leaves it.
        MoveRoot(deltaTime);
        RunIKPass();
    }

    private void UpdateLayer(LayerRuntime l, int layerIndex, float dt)
    {
        EnterPending(l, layerIndex);
        if (l.Current == null)
        {
            return;
        }
        // Advance the playing states; a fresh state counts its starting instant as crossed.
        l.PrevTime = l.CurrentFresh ? l.Time - 1e-5f : l.Time;
        l.CurrentFresh = false;
        // Each state runs at its own rate, so two clips of different length in a fade do not share
        // a clock.
        l.Time += dt * RateOf(l.Current);
        if (l.Next != null)
        {
            l.PrevNextTime = l.NextFresh ? l.NextTime - 1e-5f : l.NextTime;
            l.NextFresh = false;
            l.NextTime += dt * RateOf(l.Next);
            l.Elapsed += dt;
        }

        if (FireEvents)
        {
            // Events go out before a finished fade is closed, so the state being left still
            // reports its last span.
            FireClipEvents(l.Current, l.PrevTime, l.Time);
            if (l.Next != null)
            {
                FireClipEvents(l.Next, l.PrevNextTime, l.NextTime);
            }
        }

        if (l.Next != null && l.Elapsed >= l.Duration)
        {
            // Closing the fade before looking for transitions lets the new current state take one
            // of its own in the same update.
            FinishTransition(l, layerIndex);
        }

        var transition = FindTransition(l);
        if (transition != null)
        {
            // Cleared before the callbacks of StartTransition, so a trigger that a behaviour sets
            // again on entering survives for a later transition.
            ConsumeTriggers(transition);
            StartTransition(l, layerIndex, transition.Destination, transition.Duration, transition.Offset);
        }

        if (l.Current != null)
        {
            Notify(l, layerIndex, l.Current, l.Time, Phase.Update);
        }
        if (l.Next != null)
        {
            Notify(l, layerIndex, l.Next, l.NextTime, Phase.Update);
        }
    }

    private AnimatorTransition? FindTransition(LayerRuntime l)
    {
        var playing = l.Next ?? l.Current!;
        // Tested before the state's own transitions and even during a fade, so these can interrupt
        // one. The first that holds wins.
        foreach (var t in l.Layer.AnyStateTransitions)
        {
            // During a fade the destination counts as playing. Without this test a condition that
            // stays true would restart the same state on every update.
            if (t.Destination == playing && !t.CanTransitionToSelf)
            {
                continue;
            }
            if (Holds(t, l.Current!, l.PrevTime, l.Time))
            {
                return t;
            }
        }
        if (l.Next != null)
        {
            return null; // a cross-fade finishes before the new state's own transitions are looked at
        }
        foreach (var t in l.Current!.Transitions)
        {
            if (Holds(t, l.Current, l.PrevTime, l.Time))
            {
                return t;
            }
        }
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState source, float prev, float now)
    {
        if (t.HasExitTime)
        {
            var exit = t.ExitTime;
            bool reached;
            if (exit < 1f && source.Loop)
            {
                // Reached once in each loop, in the update that crosses it. With exit 0.75, a step
                // from 1.7 to 1.8 gives floor(1.05) = 1 against floor(0.95) = 0. The conditions
                // must hold in that same update, or the next chance comes a loop later.
                reached = MathF.Floor(now - exit) > MathF.Floor(prev - exit);
            }
            else
            {
                // For a state that does not loop, or an exit time of 1 or more, the test stays
                // true once passed, so a condition met later still takes the transition.
                reached = now >= exit;
            }
            if (!reached)
            {
                return false;
            }
        }
        else if (t.Conditions.Count == 0)
        {
            return false; // neither exit time nor conditions: never taken
        }
        // Conditions are joined by "and"; one whose parameter is missing blocks the transition.
        foreach (var c in t.Conditions)
        {
            var i = _controller!.IndexOfParameter(c.ParameterHash);
            if (i < 0)
            {
                return false;
            }
            var type = _controller.Parameters[i].Type;
            // Bools and triggers are read as 1 or 0. Ints are compared as floats, which is exact
            // up to 16777216, and Equals on a Float parameter allows no tolerance.
            var value = type == AnimatorParameterType.Int ? _ints[i] : _floats[i];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > c.Threshold,
                AnimatorConditionMode.Less => value < c.Threshold,
                AnimatorConditionMode.Equals => value == c.Threshold,
                AnimatorConditionMode.NotEqual => value != c.Threshold,
                _ => throw new ArgumentOutOfRangeException(nameof(t), c.Mode, "unknown condition mode"),
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Layers update in order, so a trigger used by one layer is already clear for the layers after
    /// it in the same update.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var i = _controller!.IndexOfParameter(c.ParameterHash);
            if (i >= 0 && _controller.Parameters[i].Type == AnimatorParameterType.Trigger)
            {
                _floats[i] = 0f;
            }
        }
    }

    private void FireClipEvents(AnimatorState state, float prev, float now)
    {
        var clip = ClipOf(state);
        // A paused state, or one playing backwards, fires no events.
        if (clip == null || clip.Events.Count == 0 || now <= prev)
        {
            return;
        }
        var events = clip.Events;
        for (var n = 0; n < events.Count; n++)
        {
            var e = events[n];
            int times;
            if (clip.Loop)
            {
                // Counts the crossings in the step. An event at 0.25 with a step from 0.9 to 2.3
                // gives floor(2.05) - floor(0.65) = 2, for the passes at 1.25 and 2.25.
                times = (int)(MathF.Floor(now - e.Time) - MathF.Floor(prev - e.Time));
            }
            else
            {
                // The start of the span is excluded and its end included, so an event on the
                // border between two updates fires once.
                times = prev < e.Time && now >= e.Time ? 1 : 0;
            }
            // At most four calls for one event in one update, so a very long step over a short
            // clip cannot cause a flood of calls.
            for (var k = 0; k < Math.Min(times, 4); k++)
            {
                // The message is sent first, and a missing receiver is logged once per function
                // name. The "event:" prefix keeps these hashes apart from those of parameters with
                // the same name.
                if (SceneObject.SendMessage(e.FunctionName, e.Argument) == 0 && _warned.Add(Animator.Hash("event:" + e.FunctionName)))
                {
                    World.Log.Error($"Animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{Name}'");
                }
                // The called method may have destroyed or switched off this animator; the clip's
                // remaining events are then dropped.
                if (IsGone || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    /// <summary>The state's clip, or the blend tree's heavier child.</summary>
    private AnimationClip? ClipOf(AnimatorState state)
    {
        if (state.Clip != null)
        {
            return state.Clip;
        }
        if (state.BlendTree is { } tree)
        {
            var (a, b, t) = tree.Locate(BlendValue(tree));
            // An even split of 0.5 goes to the second child. Events and object tracks of a blend
            // come from this one clip, while the bones use both.
            return a < 0 ? null : tree.Children[t < 0.5f ? a : b].Clip;
        }
        return null;
    }

    /// <summary>The clip a layer plays now (for a blend, its heavier child).</summary>
    public AnimationClip? GetCurrentClip(int layer) =>
        layer >= 0 && layer < _layers.Length && _layers[layer].Current is { } state ? ClipOf(state) : null;

    private Transform? ResolvePath(string path)
    {
        if (!_paths.TryGetValue(path, out var t))
        {
            // An empty path means the animator's own object.
            t = path.Length == 0 ? Transform : Transform.Find(path) ?? Transform.FindDeep(path);
            _paths[path] = t;
        }
        return t;
    }

    /// <summary>Writes a clip's object channels, moved from their present values by <paramref name="weight"/>.</summary>
    private void ApplyObjectTracks(AnimatorState state, float time, float weight)
    {
        var clip = ClipOf(state);
        if (clip == null || weight <= 0f)
        {
            return;
        }
        var tracks = clip.ObjectTracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var t = ResolvePath(track.Path);
            // A track without a target is skipped and the clip's other tracks still apply.
            if (t == null)
            {
                continue;
            }
            switch (track.Channel)
            {
                case AnimationClip.ObjectChannel.Rotation:
                    var r = track.SampleRotation(time, clip.Loop);
                    // A partial weight starts from the value the transform holds now, including
                    // what a lower layer has just written, so the order of calls affects the
                    // result.
                    t.LocalRotation = weight >= 1f ? r : Quaternion.Slerp(t.LocalRotation, r, weight);
                    break;
                case AnimationClip.ObjectChannel.Position:
                    var p = track.SampleVector(time, clip.Loop);
                    t.LocalPosition = weight >= 1f ? p : Vector3.Lerp(t.LocalPosition, p, weight);
                    break;
                case AnimationClip.ObjectChannel.Scale:
                    var s = track.SampleVector(time, clip.Loop);
                    t.LocalScale = weight >= 1f ? s : Vector3.Lerp(t.LocalScale, s, weight);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(state), track.Channel, "unknown channel");
            }
        }
    }

    /// <summary>
    /// Overwrites the target pose. It must not be given _blendScratch, which is used here for the
    /// second child.
    /// </summary>
    private void SampleState(AnimatorState state, float time, Pose into)
    {
        if (state.Clip != null)
        {
            state.Clip.Sample(time, into);
            return;
        }
        if (state.BlendTree is { } tree)
        {
            var (a, b, t) = tree.Locate(BlendValue(tree));
            if (a < 0)
            {
                into.Reset();
                return;
            }
            tree.Children[a].Clip.Sample(time, into);
            // The second child is left out when it would add nothing: at the ends of the tree's
            // range, or exactly on a child.
            if (b != a && t > 0f)
            {
                tree.Children[b].Clip.Sample(time, _blendScratch);
                into.BlendTowards(_blendScratch, t);
            }
            return;
        }
        into.Reset();
    }

    private static bool IsEmpty(AnimatorState? state) => state == null || (state.Clip == null && state.BlendTree == null);

    /// <summary>
    /// Works in four passes: sample a pose per layer, combine them from the base upwards, write the
    /// bones, then write the object tracks.
    /// </summary>
    private void WritePose()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            l.EffectiveWeight = i == 0 ? 1f : l.Weight;
            if (l.Current == null)
            {
                l.Pose.Reset();
                continue;
            }
            // The destination's share, from 0 to 1: 0.1 seconds into a 0.4-second fade gives 0.25.
            var fade = l.Next == null ? 0f : l.Duration <= 0f ? 1f : MathUtil.Clamp01(l.Elapsed / l.Duration);
            if (i > 0 && IsEmpty(l.Current))
            {
                // An empty state on an upper layer lets the layers below show through.
                if (l.Next == null || IsEmpty(l.Next))
                {
                    l.EffectiveWeight = 0f;
                    continue;
                }
                SampleState(l.Next, l.NextTime, l.Pose);
                // Fading out of an empty state has no source pose to blend with, so the fade goes
                // into the layer's weight: 0.8 at fade 0.25 counts as 0.2.
                l.EffectiveWeight *= fade;
                continue;
            }
            SampleState(l.Current, l.Time, l.Pose);
            if (l.Next != null)
            {
                if (i > 0 && IsEmpty(l.Next))
                {
                    // The reverse case: the source pose stays whole while its weight sinks, so 0.8
                    // at fade 0.25 counts as 0.6.
                    l.EffectiveWeight *= 1f - fade;
                    continue;
                }
                SampleState(l.Next, l.NextTime, _scratch);
                l.Pose.BlendTowards(_scratch, fade);
            }
        }
        if (_layers.Length == 0)
        {
            return;
        }
        // The upper layers are mixed into a separate pose, which leaves the base layer's own
        // sample unchanged.
        _final.CopyFrom(_layers[0].Pose);
        for (var i = 1; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var weight = l.EffectiveWeight;
            if (weight <= 0f || l.Current == null)
            {
                continue;
            }
            // Bit b stands for the bone with index b.
            var mask = l.Layer.BoneMask;
            if (l.Layer.Blending == AnimatorLayerBlending.Additive)
            {
                for (var b = 0; b < HumanBones.Count; b++)
                {
                    if ((mask & (1UL << b)) != 0)
                    {
                        // The slerp from identity scales the added rotation by the weight.
                        // Multiplying on the right applies it in the frame the lower layers have
                        // already turned, and normalising keeps rounding errors from building up.
                        _final.Rotations[b] = Quaternion.Normalize(_final.Rotations[b] * Quaternion.Slerp(Quaternion.Identity, l.Pose.Rotations[b], weight));
                    }
                }
                // The hips offset follows bit 0 of the mask.
                if ((mask & 1UL) != 0)
                {
                    _final.HipsOffset += l.Pose.HipsOffset * weight;
                }
            }
            else
            {
                _final.BlendTowards(l.Pose, weight, mask);
            }
        }
        for (var b = 0; b < HumanBones.Count; b++)
        {
            var t = _bones[b];
            if (t == null)
            {
                continue;
            }
            // Poses are relative to rest, so an identity rotation leaves the bone at its rest
            // rotation.
            t.LocalRotation = _restRotations[b] * _final.Rotations[b];
            // The hips alone get a position from the pose; other bones keep their local position
            // and thus their lengths.
            if (b == (int)HumanBone.Hips)
            {
                t.LocalPosition = _restPositions[b] + _final.HipsOffset;
            }
        }
        // Comes after the bones, so where a track and a bone share a transform the track has the
        // last word. Weight is used here, not EffectiveWeight, so layer 0 can be turned down too.
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.Current == null || l.Weight <= 0f)
            {
                continue;
            }
            ApplyObjectTracks(l.Current, l.Time, l.Weight);
            if (l.Next != null)
            {
                // Blended over what the current state has just written: at layer weight 1 and fade
                // 0.25 the value ends a quarter of the way towards the destination's.
                ApplyObjectTracks(l.Next, l.NextTime, l.Weight * (l.Duration <= 0f ? 1f : MathUtil.Clamp01(l.Elapsed / l.Duration)));
            }
        }
    }

    private void MoveRoot(float dt)
    {
        // Cleared before the early returns, so an update without root motion reports no travel
        // instead of the previous one.
        DeltaPosition = Vector3.Zero;
        if (!ApplyRootMotion || _layers.Length == 0 || dt <= 0f)
        {
            return;
        }
        // Root motion comes from the base layer alone; upper layers do not move the object.
        var l = _layers[0];
        if (l.Current == null)
        {
            return;
        }
        var fade = l.Next == null ? 0f : MathUtil.Clamp01(l.Duration <= 0f ? 1f : l.Elapsed / l.Duration);
        // The two shares add up to 1: speeds of 2 and 6 at fade 0.25 give 1.5 + 1.5 = 3.
        var velocity = RootVelocityOf(l.Current) * (1f - fade);
        var turn = RootTurnOf(l.Current) * (1f - fade);
        if (l.Next != null)
        {
            velocity += RootVelocityOf(l.Next) * fade;
            turn += RootTurnOf(l.Next) * fade;
        }
        var rotation = Transform.Rotation;
        // Root velocity is in the object's own space. It is turned into world space with the
        // rotation held before this step's turn.
        DeltaPosition = Vector3.Transform(velocity * Speed * dt, rotation);
        Transform.Position += DeltaPosition;
        if (turn != 0f)
        {
            // The turn stands on the left, so it goes around the world's y axis even when the
            // object is tilted.
            Transform.Rotation = MathUtil.Euler(0f, turn * Speed * dt, 0f) * rotation;
        }
    }

    /// <summary>
    /// Includes the state's speed; the animator's Speed is applied once in MoveRoot. A state
    /// without a clip or blend tree stands still.
    /// </summary>
    private Vector3 RootVelocityOf(AnimatorState state)
    {
        if (state.Clip != null)
        {
            return state.Clip.RootVelocity * state.Speed;
        }
        if (state.BlendTree is { } tree)
        {
            var (a, b, t) = tree.Locate(BlendValue(tree));
            return a < 0 ? Vector3.Zero : Vector3.Lerp(tree.Children[a].Clip.RootVelocity, tree.Children[b].Clip.RootVelocity, t) * state.Speed;
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// Resolves the state in the same way as RootVelocityOf, so travel and turn come from the same
    /// clips with the same blend.
    /// </summary>
    private float RootTurnOf(AnimatorState state)
    {
        if (state.Clip != null)
        {
            return state.Clip.RootTurnSpeed * state.Speed;
        }
        if (state.BlendTree is { } tree)
        {
            var (a, b, t) = tree.Locate(BlendValue(tree));
            return a < 0 ? 0f : MathUtil.Lerp(tree.Children[a].Clip.RootTurnSpeed, tree.Children[b].Clip.RootTurnSpeed, t) * state.Speed;
        }
        return 0f;
    }
}
