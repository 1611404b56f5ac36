using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Story;

/// <summary>The failure panel.</summary>
public class LevelFailedPanel : LevelEndPanel
{
    /// <summary>The advice on the panel; with the two texts below set, it says what lost the level.</summary>
    public TextLabel? hint;
    public string? shotHint;
    public string? caughtHint;

    protected override void OnEnabled()
    {
        if (hint != null && Managers.Instance?.PlayerManager?.CurrentPlayerScript is { IsDead: true } player
            && (player.DiedShot ? shotHint : caughtHint) is { } advice)
        {
            // A label that follows the language is told the advice's key: it writes its own text
            // when it is first enabled, after this panel.
            if (hint.SceneObject.GetComponent<LocalisedLabel>() is { } localised && Texts.TryFindKey(advice, out var key))
            {
                localised.SetKey(key);
            }
            else
            {
                hint.Text = advice;
            }
        }
        if (hasRateUs)
        {
            EnableRateUs();
        }
    }
}
