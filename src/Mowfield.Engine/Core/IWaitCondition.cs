namespace Mowfield.Engine.Core;

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Frames,
    PhysicsStep,
    Child,
    Condition,
}

/// <summary>Anything a routine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
