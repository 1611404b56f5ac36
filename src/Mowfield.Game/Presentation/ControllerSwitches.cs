using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Presentation;

/// <summary>One named control panel to hide, with the moment a designer meant for it.</summary>
public sealed class CustomControllerStr
{
    public string name = "";
    public ControllerTypes controller;

    /// <summary>Kept for the designer; the disabler acts on every row at its own moment.</summary>
    public InitiateMethod initiateMethod = InitiateMethod.None;
}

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
