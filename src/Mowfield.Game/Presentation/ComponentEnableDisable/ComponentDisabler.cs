namespace Mowfield.Game.Presentation.ComponentEnableDisable;

/// <summary>Disables the listed components at the chosen moment.</summary>
public sealed class ComponentDisabler : TimedAction
{
    public ComponentsStr[] objects = [];

    public override void Act() => CommonMethods.Switch(this, objects, false);
}
