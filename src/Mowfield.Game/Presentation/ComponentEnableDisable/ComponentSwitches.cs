using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation.ComponentEnableDisable;

/// <summary>Which component of a row's object to switch.</summary>
public enum ComponentTypos
{
    /// <summary>The row's own component reference.</summary>
    None = 0,

    /// <summary>The object's camera controller (its virtual camera).</summary>
    CameraController = 1,
}

/// <summary>One component to switch: the object that carries it and which one.</summary>
public sealed class ComponentsStr
{
    public string name = "";
    public SceneObject? obj;
    public ComponentTypos typeOf;

    /// <summary>The component itself, for rows of kind <see cref="ComponentTypos.None"/>.</summary>
    public Component? component;
}

public static class CommonMethods
{
    /// <summary>The component a row names, or null when its object has none.</summary>
    public static Component? ComponentFinder(ComponentsStr row) => row.typeOf switch
    {
        ComponentTypos.None => row.component,
        ComponentTypos.CameraController => row.obj?.GetComponent<FollowCamera>(),
        _ => throw new ArgumentOutOfRangeException(nameof(row), row.typeOf, null),
    };

    internal static void Switch(Component owner, ComponentsStr[] rows, bool on)
    {
        foreach (var row in rows)
        {
            var c = ComponentFinder(row);
            if (c == null)
            {
                owner.World.Log.Warning("No component to switch: " + row.name);
                continue;
            }
            c.Enabled = on;
        }
    }
}

/// <summary>Enables the listed components at the chosen moment.</summary>
public sealed class ComponentEnabler : TimedAction
{
    public ComponentsStr[] objects = [];

    public override void Act() => CommonMethods.Switch(this, objects, true);
}

/// <summary>Disables the listed components at the chosen moment.</summary>
public sealed class ComponentDisabler : TimedAction
{
    public ComponentsStr[] objects = [];

    public override void Act() => CommonMethods.Switch(this, objects, false);
}
