using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>
/// The small in-level panel that changes the colour of the player's bullets: a toggle slides the
/// colour buttons up from below, a colour button stores its bullet id and slides them away.
/// </summary>
public class ChangeBulletColor : Component
{
    /// <summary>Where the buttons rest while hidden, below the panel's edge.</summary>
    public const float HiddenY = -250f;

    public UIRect? colorButtons;
    public bool switchOn;

    protected override void OnEnabled()
    {
        if (colorButtons != null)
        {
            colorButtons.AnchoredPosition = new Vector2(0f, HiddenY);
        }
    }

    public void ToggleButtonClick()
    {
        if (colorButtons != null)
        {
            var to = new Vector2(colorButtons.AnchoredPosition.X, switchOn ? HiddenY : 0f);
            Tweens.MoveAnchored(colorButtons, to, 0.5f)
                .SetDelay(0.2f)
                .SetEase(switchOn ? Ease.OutSine : Ease.InBounce);
        }
        switchOn = !switchOn;
    }

    public void SelectColor(int colorId)
    {
        GameSettings.SelectedBulletId = colorId;
        ToggleButtonClick();
    }
}
