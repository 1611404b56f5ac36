namespace Mowfield.Game.Presentation.ComponentEnableDisable;

/// <summary>Enables the listed components at the chosen moment.</summary>
public sealed class ComponentEnabler : TimedAction
{
    public ComponentsStr[] objects = [];

    public override void Act() => CommonMethods.Switch(this, objects, true);
}
