/*
 * Picks the level list of the mode that is not open and scans its entries, stopping at the first
 * locked one.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>Answers, for the mode now open, whether the other mode's list has nothing locked either.</summary>
public sealed class LevelUnlockChecker : Component
{
    public LevelSelection? storyLevelSelection;
    public LevelSelection? casualLevelSelection;

    public bool AreAllLevelsUnlocked(GameModes activeGameMode)
    {
        var other = activeGameMode switch
        {
            GameModes.CasualMode => storyLevelSelection,
            GameModes.StoryMode => casualLevelSelection,
            _ => throw new ArgumentOutOfRangeException(nameof(activeGameMode), activeGameMode, null),
        };
        // An unassigned list counts as having nothing locked, and an empty one gives the same
        // answer by falling through the loop.
        if (other == null)
        {
            return true;
        }
        foreach (var level in other.levels)
        {
            if (level.isLocked)
            {
                return false;
            }
        }
        return true;
    }
}
