using System.Globalization;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Grass;

/// <summary>
/// The level-complete panel's swinging multiplier: the needle's animation reports each zone it
/// enters, the claim button pays the level's gems times that zone (rounded up), and a no-thanks
/// button shows up after a short delay.
/// </summary>
public sealed class BonusMultiplier : Component
{
    public Button? happyWithoutClaimButton;
    public float showAfterSeconds = 2f;
    public float _timePassed;
    public Animator? animator;
    public TextLabel? multiplierText;
    public TextLabel? withoutMultiplierText;
    public float _multiplier = 5f;

    protected override void OnStart()
    {
        if (withoutMultiplierText != null)
        {
            withoutMultiplierText.Text = GameManagerGrass.InLevelGem.ToString(CultureInfo.CurrentCulture);
        }
        // The claim reads right before the needle's first zone event.
        ChangeMultiplier(_multiplier);
    }

    protected override void OnEnabled() => _timePassed = 0f;

    protected override void OnFrame()
    {
        if (happyWithoutClaimButton == null || happyWithoutClaimButton.SceneObject.ActiveSelf)
        {
            return;
        }
        if (_timePassed < showAfterSeconds)
        {
            _timePassed += Time.DeltaTime;
        }
        else
        {
            happyWithoutClaimButton.SceneObject.SetActive(true);
        }
    }

    /// <summary>Called by the needle's animation as it enters a zone.</summary>
    public void ChangeMultiplier(float val)
    {
        _multiplier = val;
        if (multiplierText != null)
        {
            multiplierText.Text = (val * GameManagerGrass.InLevelGem).ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>What a claim pays now: the product, rounded up.</summary>
    public int ClaimAmount => (int)MathF.Ceiling(_multiplier * GameManagerGrass.InLevelGem);

    public void Claim()
    {
        StopNeedle();
        var amount = ClaimAmount;
        GameManagerGrass.StorageGem += amount;
        World.Log.Debug("Claimed " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gems.");
        // The manager outlives the scene change, so the sound plays on into the next level.
        SoundManager.Instance?.CoinSound();
        NextLevel();
    }

    public void NoClaim()
    {
        StopNeedle();
        NextLevel();
    }

    private void StopNeedle()
    {
        if (animator != null)
        {
            animator.Enabled = false;
        }
    }

    private void NextLevel()
    {
        var manager = GameManagerGrass.Instance;
        if (manager != null)
        {
            manager.Next();
        }
        else
        {
            World.Log.Warning("No GameManagerGrass to load the next level");
        }
    }
}
