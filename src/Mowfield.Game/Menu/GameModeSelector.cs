/*
 * Keeps the chosen game mode in GameSettings rather than in a field: SelectMode writes it and
 * SelectButtonPress reads it back to decide which level screen to open. Starting the component
 * selects casual, replacing whichever mode was stored.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>Story or casual: the chosen mode lights its highlight, and the select button opens that mode's level screen.</summary>
public sealed class GameModeSelector : Component
{
    public SceneObject? storyModeGlow;
    public SceneObject? casualModeGlow;
    public SceneObject? storyModeLevelSelection;
    public SceneObject? casualModeLevelSelection;

    protected override void OnStart() => SelectMode(GameModes.CasualMode);

    public void SelectCasualMode() => SelectMode(GameModes.CasualMode);

    public void SelectStoryMode() => SelectMode(GameModes.StoryMode);

    public void SelectMode(GameModes mode)
    {
        // Picked before anything changes, so an unknown mode throws with the stored mode and both
        // highlights untouched.
        var glow = mode switch
        {
            GameModes.CasualMode => casualModeGlow,
            GameModes.StoryMode => storyModeGlow,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
        GameSettings.SetCurrentMode(mode);
        // Both go dark first, which leaves at most the chosen one lit whichever was lit before.
        storyModeGlow?.SetActive(false);
        casualModeGlow?.SetActive(false);
        glow?.SetActive(true);
    }

    public void SelectButtonPress()
    {
        var screen = GameSettings.CurrentMode() switch
        {
            GameModes.CasualMode => casualModeLevelSelection,
            GameModes.StoryMode => storyModeLevelSelection,
            var other => throw new ArgumentOutOfRangeException(nameof(other), other, null),
        };
        screen?.SetActive(true);
        SceneObject.SetActive(false);
    }
}
