using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Diagnostics;

/// <summary>A health bar: its fill follows the health; clicking it flips it between the health and warning looks.</summary>
public sealed class HealthBar : Component, IPointerClickHandler
{
    public Image Fill = null!;
    public Canvas Canvas = null!;
    public Color HealthFill;
    public Color WarningFill;

    public bool Warning { get; private set; }

    public int Clicks { get; private set; }

    public void SetHealth(float fraction) => Fill.FillAmount = fraction;

    public void OnPointerClick(PointerEventData data)
    {
        Clicks++;
        Warning = !Warning;
        Fill.Color = Warning ? WarningFill : HealthFill;
    }
}
