namespace Mowfield.Engine.Animation;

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
