using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>A language button of the settings: the language in use cannot be chosen again, so it shows as the chosen one.</summary>
public sealed class LanguageButton : Component
{
    public Languages language;

    private Button? _button;

    protected override void OnFrame()
    {
        _button ??= GetComponent<Button>();
        if (_button == null)
        {
            return;
        }
        var free = Texts.Current != language;
        if (_button.Interactable != free)
        {
            _button.Interactable = free;
        }
    }
}
