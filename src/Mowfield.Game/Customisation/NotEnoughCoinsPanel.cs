/*
 * Passes each text to its label through PanelText, which skips a label that is not set, and closes
 * by having the exit effect disable the dialog's parent, not just the dialog.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Customisation;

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
