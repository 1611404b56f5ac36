using Mowfield.Game.Story;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Hides in-game control panels at its moment: the listed kinds when <see cref="global"/>,
/// otherwise the panel of every <see cref="customController"/> row.
/// </summary>
public sealed class ControllerDisabler : TimedAction
{
    public bool global = true;
    public ControllerTypes[] controller = [];
    public CustomControllerStr?[] customController = [];

    public override void Act()
    {
        if (Managers.Instance?.UIManager is not { } ui)
        {
            return;
        }
        if (global)
        {
            foreach (var panel in controller)
            {
                ui.DisableController(panel);
            }
            return;
        }
        foreach (var row in customController)
        {
            if (row != null)
            {
                ui.DisableController(row.controller);
            }
        }
    }
}
