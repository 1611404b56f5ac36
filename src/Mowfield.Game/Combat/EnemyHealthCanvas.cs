using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Combat;

/// <summary>An enemy's health bar (a canvas in the world): the fill, and the warning look while it shoots or sees.</summary>
public class EnemyHealthCanvas : Component
{
    public Image? healthImage;
    public Image? warningImage;
    public float fillValue;

    protected override void OnStart()
    {
        fillValue = 1f;
        if (healthImage != null)
        {
            healthImage.FillAmount = fillValue;
        }
    }

    public void HealthEffected(float currentHealthValue, float totalHealth)
    {
        fillValue = totalHealth > 0f ? currentHealthValue / totalHealth : 0f;
        if (healthImage != null)
        {
            healthImage.FillAmount = fillValue;
        }
    }

    public void EnableHealth()
    {
        SetAlpha(healthImage, 1f);
        SetAlpha(warningImage, 0f);
    }

    public void EnableWarning()
    {
        SetAlpha(healthImage, 0f);
        SetAlpha(warningImage, 1f);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null)
        {
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
