/*
 * Resolves each row to a component and sets its Enabled flag, serving both the enabling and the
 * disabling timed actions.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Presentation.ComponentEnableDisable;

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
            // An unknown typeOf throws here, leaving earlier rows switched and later ones
            // untouched.
            var c = ComponentFinder(row);
            if (c == null)
            {
                // A missing component only costs its own row: the name is logged and the loop goes
                // on.
                owner.World.Log.Warning("No component to switch: " + row.name);
                continue;
            }
            c.Enabled = on;
        }
    }
}
