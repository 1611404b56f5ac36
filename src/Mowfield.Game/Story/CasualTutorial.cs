using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>
/// The first-play overlay: freezes the level until the first touch, freezes it again after the
/// first enemy hit, and ends (storing the flag) on the next hit.
/// </summary>
public class CasualTutorial : Component
{
    public int totalSteps = 2;
    public UIRect? greenText;
    public UIRect? redText;
    public SceneObject? greenHand;
    public SceneObject? redHand;
    public int count;
    public bool firstBulletFired;

    /// <summary>
    /// The shoot control, whatever drives it (a finger, a key or a pad): a player already holding it
    /// is doing what the first step asks, so that step neither freezes nor tells them to hold it.
    /// </summary>
    public ShootControl? shootControl;

    private bool _ended;

    /// <summary>
    /// Where a text waits off the left edge (texts are at most 900 units wide): far enough to be out
    /// of sight on a wide landscape canvas too, not just the portrait one.
    /// </summary>
    public const float OffScreen = -3000f;

    /// <summary>The overlay of the running scene while it is up, or null.</summary>
    public static CasualTutorial? Active =>
        GameState.Current?.Get<CasualTutorial>() is { IsActiveAndEnabled: true, _ended: false } t ? t : null;

    protected override void OnEnabled()
    {
        GameState.Of(World).Claim(this);
        Time.TimeScale = 0f;
    }

    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    protected override void OnStart()
    {
        count = 1;
        firstBulletFired = false;
        if (!ShootHeld)
        {
            ShowGreen();
        }
    }

    private bool ShootHeld => shootControl is { IsHeld: true };

    protected override void OnFrame()
    {
        var input = World.GetSystem<Engine.Input.InputSystem>();
        if ((input.Pointer.Pressed || (!firstBulletFired && ShootHeld)) && Time.TimeScale == 0f)
        {
            Time.TimeScale = 1f;
        }
        if (firstBulletFired && (input.Pointer.Released || (shootControl != null && !ShootHeld)))
        {
            Time.TimeScale = 1f;
        }
    }

    public void NextStep()
    {
        if (_ended)
        {
            return;
        }
        var old = count;
        count++;
        if (count > totalSteps)
        {
            End();
            return;
        }
        if (old == 0)
        {
            ShowGreen();
        }
        else if (count == 2)
        {
            Time.TimeScale = 0f;
            greenHand?.SetActive(false);
            Slide(greenText, OffScreen, 0f);
            Slide(redText, 0f, 0.2f);
            redHand?.SetActive(true);
        }
    }

    private void ShowGreen()
    {
        Slide(greenText, 0f, 0f);
        greenHand?.SetActive(true);
    }

    private void End()
    {
        _ended = true;
        Slide(redText, OffScreen, 0f);
        redHand?.SetActive(false);
        LevelManager.Current?.CompleteTutorial();
        World.Destroy(SceneObject, 0.5f);
    }

    private static void Slide(UIRect? text, float x, float delay)
    {
        if (text == null)
        {
            return;
        }
        Tweens.MoveAnchored(text, new System.Numerics.Vector2(x, text.AnchoredPosition.Y), 0.3f)
            .SetEase(Ease.Spring).SetIgnoreTimeScale().SetDelay(delay);
    }
}
