using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// The moment-of-action rule the kit shares: Start when first run, Enable on every enable,
/// Disable on every disable; anything else never acts by itself.
/// </summary>
public abstract class TimedAction : Component
{
    public InitiateMethod initiateMethod = InitiateMethod.None;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            Act();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            Act();
        }
    }

    protected override void OnDisabled()
    {
        if (initiateMethod == InitiateMethod.Disable)
        {
            Act();
        }
    }

    /// <summary>The configured action, also for calling by hand.</summary>
    public abstract void Act();
}
