namespace Mowfield.Engine.Core;

/// <summary>The vocabulary of waits for timed routines. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    public static readonly WaitPhysicsStep PhysicsStep = new();

    public static object? NextFrame => null;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitFrames Frames(int frames) => new(frames);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
