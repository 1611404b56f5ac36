/*
 * Writes the translated prefix and suffix into the CoinsValueSetter on the same object, on each
 * enable and again from the late-frame check when Texts.Current differs from the language last
 * applied.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Presentation;

/// <summary>Keeps a price text's prefix and suffix ("Pay", "coins") in the chosen language.</summary>
public sealed class LocalisedAffixes : Component
{
    public string prefixKey = "";
    public string suffixKey = "";

    private Customisation.CoinsValueSetter? _setter;
    private Languages _language = (Languages)(-1);

    protected override void OnEnabled() => Apply();

    protected override void OnLateFrame()
    {
        if (Texts.Current != _language)
        {
            Apply();
        }
    }

    private void Apply()
    {
        _setter ??= GetComponent<Customisation.CoinsValueSetter>();
        // Recorded before the null check, so an object without a setter is not searched again
        // until the language changes or the component is enabled anew.
        _language = Texts.Current;
        if (_setter == null)
        {
            return;
        }
        if (prefixKey.Length > 0)
        {
            _setter.prefix = Texts.Get(prefixKey, _language);
        }
        if (suffixKey.Length > 0)
        {
            _setter.suffix = Texts.Get(suffixKey, _language);
        }
    }
}
