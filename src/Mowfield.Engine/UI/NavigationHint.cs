using Mowfield.Engine.Core;

namespace Mowfield.Engine.UI;

/// <summary>
/// What a control means to keys and pads where the automatic choice is wrong: the control the
/// focus starts on when its screen opens, or the one Escape / the pad's B presses.
/// </summary>
public sealed class NavigationHint : Component
{
    /// <summary>The focus starts here when this control's screen comes up.</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>Escape and the pad's east button press this control (back, close, pause, resume).</summary>
    public bool Back { get; set; }

    protected internal override void OnEnabled() => World.GetSystem<UINavigator>().Register(this);

    protected internal override void OnDisabled() => World.FindSystem<UINavigator>()?.Unregister(this);
}
