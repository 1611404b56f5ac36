/*
 * Passes each text to PanelText.Set, which ignores a label that is null, and closes through the
 * shared exit effect, which also disables the parent object holding this panel.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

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
