namespace Mowfield.Engine.Core;

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    internal WaitPhysicsStep() { }
}
