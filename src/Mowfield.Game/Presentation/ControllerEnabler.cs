using Mowfield.Game.Story;

namespace Mowfield.Game.Presentation;

/// <summary>Shows the listed in-game control panels at its moment.</summary>
public sealed class ControllerEnabler : TimedAction
{
    public ControllerTypes[] controller = [];

    public override void Act()
    {
        // Outside a level scene there are no panels to show.
        if (Managers.Instance?.UIManager is not { } ui)
        {
            return;
        }
        foreach (var panel in controller)
        {
            ui.EnableController(panel);
        }
    }
}
