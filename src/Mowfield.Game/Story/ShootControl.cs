using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Story;

/// <summary>
/// The single shoot control: press, hold (every frame while held) and release go to the level's
/// interface hub. A finger that slides off the control still releases it when lifted.
/// </summary>
public class ShootControl : Component, IPointerDownHandler, IPointerUpHandler
{
    public UIManager? uiManager;

    /// <summary>A ring round the button that fills while the player leans out; full means firing.</summary>
    public Image? leanRing;

    public bool IsHeld { get; private set; }

    private UIManager? Hub => uiManager ?? Managers.Instance?.UIManager;

    public void OnPointerDown(PointerEventData data) => Press();

    public void OnPointerUp(PointerEventData data) => Release();

    /// <summary>The press, as a finger or a test gives it.</summary>
    public void Press()
    {
        IsHeld = true;
        Hub?.OnShootButtonBegin();
    }

    /// <summary>The release.</summary>
    public void Release()
    {
        if (!IsHeld)
        {
            return;
        }
        IsHeld = false;
        Hub?.OnShootButtonUp();
    }

    protected override void OnFrame()
    {
        var hub = Hub;
        if (IsHeld && hub != null)
        {
            hub.OfferHeldPress();
            hub.OnShootBtnPressed();
        }
        if (leanRing != null)
        {
            var progress = IsHeld && hub != null ? hub.LeanOutProgress : 0f;
            leanRing.FillAmount = progress;
            leanRing.Enabled = progress > 0f;
        }
    }

    protected override void OnDisabled()
    {
        IsHeld = false;
        if (leanRing != null)
        {
            leanRing.Enabled = false;
        }
    }
}
