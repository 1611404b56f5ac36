using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>
/// The small in-level panel that changes the colour of the player's bullets: a toggle slides the
/// colour buttons up from below, a colour button stores its bullet id and slides them away. The
/// colour in use wears its mark, and the toggle shows it.
/// </summary>
public class ChangeBulletColor : Component
{
    /// <summary>Where the buttons rest while hidden, below the panel's edge.</summary>
    public const float HiddenY = -250f;

    /// <summary>
    /// The slide's length, in seconds. Short, and with no wait before it: the buttons take taps
    /// where they are drawn, so a long slide left a tap at their place missing for half a second.
    /// </summary>
    public const float SlideSeconds = 0.12f;

    /// <summary>One colour button: its bullet id, its colour and the mark shown while it is the one in use.</summary>
    public sealed record ColorButton
    {
        public int id;
        public Color color = Color.White;

        /// <summary>The ink that reads on <see cref="color"/>.</summary>
        public Color ink = Color.Black;
        public SceneObject? selectedMark;
    }

    public UIRect? colorButtons;
    public bool switchOn;
    public ColorButton[] colors = [];

    /// <summary>The toggle's icon, in the ink that reads on the colour in use.</summary>
    public Image? toggleIcon;

    /// <summary>The toggle's face, painted the colour in use.</summary>
    public Image? toggleFace;

    protected override void OnEnabled()
    {
        if (colorButtons != null)
        {
            colorButtons.AnchoredPosition = new Vector2(0f, HiddenY);
        }
        ShowSelected();
    }

    public void ToggleButtonClick()
    {
        if (colorButtons != null)
        {
            var to = new Vector2(colorButtons.AnchoredPosition.X, switchOn ? HiddenY : 0f);
            Tweens.MoveAnchored(colorButtons, to, SlideSeconds).SetEase(switchOn ? Ease.InQuad : Ease.OutQuad);
        }
        switchOn = !switchOn;
    }

    public void SelectColor(int colorId)
    {
        GameSettings.SelectedBulletId = colorId;
        ShowSelected();
        ToggleButtonClick();
    }

    private void ShowSelected()
    {
        var selected = GameSettings.SelectedBulletId;
        foreach (var c in colors)
        {
            c.selectedMark?.SetActive(c.id == selected);
            if (c.id == selected)
            {
                // The toggle wears the colour in use, its star in the ink that reads on it.
                if (toggleFace != null)
                {
                    toggleFace.Color = c.color;
                }
                if (toggleIcon != null)
                {
                    toggleIcon.IconColor = c.ink;
                }
            }
        }
    }
}
