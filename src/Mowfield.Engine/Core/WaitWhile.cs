/*
 * Calls the condition afresh on each read, so the first false ends the wait.
 */
namespace Mowfield.Engine.Core;

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}
