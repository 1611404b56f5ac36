/*
 * Calls the condition afresh on each read and negates it, so true ends the wait.
 */
namespace Mowfield.Engine.Core;

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}
