using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>The "are you sure?" dialog of a purchase.</summary>
public sealed class AreYouSurePanel : Component
{
    public TextLabel? title;
    public TextLabel? heading;
    public TextLabel? description;

    public void ChangeTitle(string text) => PanelText.Set(title, text);

    public void ChangeHeading(string text) => PanelText.Set(heading, text);

    public void ChangeDescription(string text) => PanelText.Set(description, text);

    public void ClosePanel() => PanelText.Close(SceneObject);
}

/// <summary>The dialog shown when the balance is short of a price.</summary>
public sealed class NotEnoughCoinsPanel : Component
{
    public TextLabel? title;
    public TextLabel? heading;
    public TextLabel? description;

    public void ChangeTitle(string text) => PanelText.Set(title, text);

    public void ChangeHeading(string text) => PanelText.Set(heading, text);

    public void ChangeDescription(string text) => PanelText.Set(description, text);

    public void ClosePanel() => PanelText.Close(SceneObject);
}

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
