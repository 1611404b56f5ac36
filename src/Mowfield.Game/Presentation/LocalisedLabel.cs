using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Keeps the label on its object in the chosen language: it writes the text of its key, and
/// writes it again as soon as the language changes. When code puts another text on the label
/// that a table knows (a "SELECT" that becomes "SELECTED"), the label follows that key instead;
/// a text no table knows (a number, a name) is left as it is.
/// </summary>
public sealed class LocalisedLabel : Component
{
    /// <summary>The text's key; empty takes the key of the label's text when first run.</summary>
    public string key = "";

    /// <summary>Put in place of "{0}" in the text (a level number), or null.</summary>
    public string? argument;

    private TextLabel? _label;
    private string? _written;
    private Languages _language;
    private bool _sized;

    protected override void OnEnabled()
    {
        if (_label == null)
        {
            _label = GetComponent<TextLabel>();
            if (_label != null && (key.Length == 0 || (!_keyGiven && WrittenWhileAway(_label.Text))))
            {
                // Empty, or code put another text on the label before it first showed (the
                // garage's "SELECTED" on a button built as "SELECT"): that text is the one to keep.
                if (!Texts.TryFindKey(_label.Text, out key))
                {
                    key = "";
                }
                argument = null;
            }
            Apply();
            return;
        }
        Sync();
    }

    // Late, so a text that a component set this frame is already in place.
    protected override void OnLateFrame() => Sync();

    private void Sync()
    {
        if (_label == null)
        {
            return;
        }
        var text = _label.Text;
        if (!ReferenceEquals(text, _written) && text != _written)
        {
            // Someone else wrote the label: follow them if a table knows what they wrote.
            if (!Texts.TryFindKey(text, out var found))
            {
                _written = text;
                key = "";
                return;
            }
            key = found;
            argument = null;
            Apply();
            return;
        }
        if (key.Length > 0 && Texts.Current != _language)
        {
            Apply();
        }
    }

    private bool WrittenWhileAway(string text) =>
        argument == null && text != Texts.Get(key, Languages.English) && text != Texts.Get(key, Texts.Current);

    // A key handed over by code before the label first showed is the one to show, whatever text
    // the label was built with.
    private bool _keyGiven;

    /// <summary>Shows <paramref name="newKey"/> from now on.</summary>
    public void SetKey(string newKey, string? newArgument = null)
    {
        _keyGiven = true;
        key = newKey;
        argument = newArgument;
        Apply();
    }

    private void Apply()
    {
        _language = Texts.Current;
        if (_label == null || key.Length == 0)
        {
            _written = _label?.Text;
            return;
        }
        if (!_sized)
        {
            // Another language's words may be longer: the text shrinks to fit rather than run over.
            _sized = true;
            _label.MaxFontSize = _label.FontSize;
            _label.MinFontSize = _label.FontSize * 0.5f;
            _label.AutoSize = true;
        }
        var text = argument == null ? Texts.Get(key, _language) : Texts.Get(key, _language).Replace("{0}", argument, StringComparison.Ordinal);
        _label.Text = text;
        _written = _label.Text;
    }

    /// <summary>Puts a localised label on every label under <paramref name="root"/> whose text a table knows.</summary>
    public static int LocaliseAll(SceneObject root)
    {
        var added = 0;
        foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (label.SceneObject.GetComponent<LocalisedLabel>() != null || !Texts.TryFindKey(label.Text, out var found))
            {
                continue;
            }
            label.SceneObject.AddComponent<LocalisedLabel>(l => l.key = found);
            added++;
        }
        return added;
    }
}
