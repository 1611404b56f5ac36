using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Menu;

/// <summary>Gives a button's caption a quieter colour while the button cannot be pressed.</summary>
public sealed class ButtonText : Component
{
    public Color nonInteractableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Button? associatedButton;

    private TextLabel? _label;
    private Color _startColor;

    protected override void OnStart()
    {
        _label = GetComponent<TextLabel>();
        if (_label != null)
        {
            _startColor = _label.Color;
        }
    }

    protected override void OnFrame()
    {
        if (_label == null || associatedButton == null)
        {
            return;
        }
        // Interactable here and in the canvas groups above: a greyed-out panel greys its captions too.
        var wanted = associatedButton.IsInteractable() ? _startColor : nonInteractableColor;
        if (_label.Color != wanted)
        {
            _label.Color = wanted;
        }
    }
}
