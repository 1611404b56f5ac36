using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

internal static class PanelText
{
    public static void Set(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    // The dialog slides out and then its parent (the dimmed backdrop holding it) goes too.
    public static void Close(SceneObject panel) => GameSettings.ExitEffectWithLeanTransform(panel, PostAction.DisableParent);
}
