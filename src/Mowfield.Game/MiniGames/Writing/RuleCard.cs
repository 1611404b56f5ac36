using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The level's rule, told before the clock starts: while the card is up the level stands still
/// (time stopped, so the clock and the invigilator wait too); its start key takes it away and lets
/// the level run. A pause and resume while it is up does not start the clock behind it.
/// </summary>
public sealed class RuleCard : Component
{
    /// <summary>True once the player has read the rule and started.</summary>
    public bool Started { get; private set; }

    protected override void OnEnabled()
    {
        if (!Started)
        {
            Time.TimeScale = 0f;
        }
    }

    protected override void OnFrame()
    {
        if (!Started && Time.TimeScale != 0f)
        {
            Time.TimeScale = 0f;
        }
    }

    /// <summary>The card's start key.</summary>
    public void Begin()
    {
        if (Started)
        {
            return;
        }
        Started = true;
        Time.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
