using System.Collections;

namespace Mowfield.Engine.Core;

/// <summary>A running timed routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Kind;
    internal double WakeAt;
    internal int WakeFrame;
    internal Routine? Child;
    internal IWaitCondition? Condition;

    internal Routine(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }
}
