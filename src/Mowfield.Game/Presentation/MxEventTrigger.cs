/*
 * Invokes three public lists of actions, in list order, from the start, enable and disable
 * callbacks.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Runs its call lists when first run, when enabled and when disabled.</summary>
public class MxEventTrigger : Component
{
    public List<Action> onStartEvents = [];
    public List<Action> onEnableEvents = [];
    public List<Action> onDisableEvents = [];

    protected override void OnStart() => Run(onStartEvents);

    protected override void OnEnabled() => Run(onEnableEvents);

    protected override void OnDisabled() => Run(onDisableEvents);

    private static void Run(List<Action> calls)
    {
        // Count is read on every pass, so a call that appends to its own list has the added call
        // run too.
        for (var i = 0; i < calls.Count; i++)
        {
            calls[i]?.Invoke();
        }
    }
}
