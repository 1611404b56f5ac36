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
