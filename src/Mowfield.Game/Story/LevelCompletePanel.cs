using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Story;

/// <summary>The completion panel: pays 50 coins and unlocks the next level each time it shows (not on the last level).</summary>
public class LevelCompletePanel : LevelEndPanel
{
    public const int Reward = 50;

    public Button? nextLevelButton;
    public int finalLevelId;

    /// <summary>The reward shown on the card ("+50"): hidden on the last level, which pays nothing.</summary>
    public SceneObject? rewardDisplay;

    /// <summary>Shown in the reward's place on the last level: the story is complete.</summary>
    public SceneObject? finalLevelLine;

    /// <summary>The next-level key's face on the last level, where it leads nowhere: plainly not a live key.</summary>
    public Color doneNextFace = new(0.35f, 0.38f, 0.45f);

    /// <summary>Carries the reward from the card to the coin counter.</summary>
    public CoinFlight? coinFlight;

    protected override void OnEnabled()
    {
        var final = GameSettings.SelectedLevelId == finalLevelId;
        rewardDisplay?.SetActive(!final);
        finalLevelLine?.SetActive(final);
        if (final)
        {
            if (nextLevelButton != null)
            {
                nextLevelButton.Interactable = false;
                if (nextLevelButton.TargetGraphic is { } face)
                {
                    face.Color = doneNextFace;
                }
            }
            return;
        }
        GameSettings.UnlockNextLevel();
        if (hasRateUs)
        {
            EnableRateUs();
        }
        GameSettings.AddCoins(Reward);
        UiSounds.Coin();
        coinFlight?.Play(Reward);
    }

    public void NextLevel()
    {
        EnableLoading();
        GameSettings.NextLevel();
    }
}
