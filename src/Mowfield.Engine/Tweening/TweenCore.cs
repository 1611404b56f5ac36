/*
 * Holds the state of a single tween, with the enums that say what it drives and how it repeats.
 * TweenSystem fills an instance, advances it each frame and, once Dead is set, resets it and pools
 * it for another tween. Values of every kind travel in a Vector4, with single numbers in X.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Plays alternate forwards and backwards.</summary>
    PingPong,
}

internal enum TweenKind
{
    Call,
    Position,
    LocalPosition,
    LocalAxis,
    Anchored,
    Rotation,
    LocalRotation,
    LocalScale,
    LocalScaleAxis,
    GraphicColor,
    GraphicAlpha,
    GroupAlpha,
    Float,
    ColorValue,
    VectorValue,
}

/// <summary>One running tween. Pooled: a <see cref="Tween"/> handle tells a reused one from its own by generation.</summary>
internal sealed class TweenCore
{
    public int Generation;
    public bool Dead;
    public bool Started;
    public bool HasFrom;
    public TweenKind Kind;
    public int Axis;
    public SceneObject? Owner;
    public Component? Target;
    public Vector4 From;
    public Vector4 To;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public Ease Ease;
    public bool Unscaled;
    /// <summary>
    /// Total plays: -1 repeats for ever, otherwise at least 1.
    /// </summary>
    public int Loops = 1;
    public int Played;
    public LoopType LoopType;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action<float>? FloatSetter;
    public Action<Color>? ColorSetter;
    public Action<Vector3>? VectorSetter;

    /// <summary>
    /// Runs both when a core is taken and when it goes back to the pool. Raising Generation makes
    /// older handles inert; clearing the references keeps a pooled core from holding on to objects
    /// and callbacks.
    /// </summary>
    public void Reset()
    {
        Generation++;
        Dead = false;
        Started = false;
        HasFrom = false;
        Kind = TweenKind.Call;
        Axis = 0;
        Owner = null;
        Target = null;
        From = To = default;
        Duration = Delay = Elapsed = 0f;
        Ease = Ease.Linear;
        Unscaled = false;
        Loops = 1;
        Played = 0;
        LoopType = LoopType.Restart;
        OnUpdate = OnComplete = null;
        FloatSetter = null;
        ColorSetter = null;
        VectorSetter = null;
    }
}
