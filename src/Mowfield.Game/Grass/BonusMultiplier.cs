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

public enum CoinsType
{
    InLevel = 0,
    Storage = 1,
}

/// <summary>A gem label: shows the level's pay or the wallet in short form, rewritten only when the amount changes.</summary>
public sealed class CoinsInfo : Component
{
    public CoinsType coinsType;
    public TextLabel? coinsText;
    public int _currentCoins = int.MaxValue;

    protected override void OnFrame()
    {
        var amount = coinsType switch
        {
            CoinsType.InLevel => GameManagerGrass.InLevelGem,
            CoinsType.Storage => GameManagerGrass.StorageGem,
            _ => throw new ArgumentOutOfRangeException(nameof(coinsType), coinsType, "unknown gem amount"),
        };
        if (amount == _currentCoins)
        {
            return;
        }
        _currentCoins = amount;
        if (coinsText != null)
        {
            coinsText.Text = GameManagerGrass.ConvertNumber(amount);
        }
    }
}

/// <summary>A floating "+N" gain text: rises, fades after a second, then resets and hides itself for the next gain.</summary>
public sealed class DonorText : Component
{
    public TextLabel? text;
    /// <summary>A plate behind the text that fades with it, so the gain reads over sky and lawn alike.</summary>
    public Graphic? backdrop;
    public float upSpeed = 5f;
    public float destroyAfter = 2f;
    public float fadeSpeed = 5f;
    public float fadeStartAfterSeconds = 1f;
    public System.Numerics.Vector3 _defaultPosition;
    public float _timePassed;

    protected override void OnStart() => _defaultPosition = Transform.Position;

    protected override void OnEnabled() => Invoke(nameof(ResetText), destroyAfter);

    protected override void OnDisabled() => CancelInvoke(nameof(ResetText));

    public void SetTextValue(string txt)
    {
        if (text != null)
        {
            text.Text = "+" + txt;
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (_timePassed > fadeStartAfterSeconds)
        {
            if (text != null)
            {
                var c = text.Color;
                text.Color = c.WithAlpha(MathUtil.Lerp(c.A, 0f, fadeSpeed * dt));
                if (backdrop != null)
                {
                    backdrop.Color = backdrop.Color.WithAlpha(text.Color.A);
                }
            }
        }
        else
        {
            _timePassed += dt;
        }
        Transform.Position += Transform.Up * (upSpeed * dt);
    }

    public void ResetText()
    {
        Transform.Position = _defaultPosition;
        if (text != null)
        {
            text.Color = text.Color.WithAlpha(1f);
        }
        if (backdrop != null)
        {
            backdrop.Color = backdrop.Color.WithAlpha(1f);
        }
        _timePassed = 0f;
        SceneObject.SetActive(false);
    }
}
