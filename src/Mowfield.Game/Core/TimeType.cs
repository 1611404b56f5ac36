namespace Mowfield.Game.Core;

/// <summary>Whether a duration follows the game's time scale.</summary>
public enum TimeType
{
    ScaledTime = 0,
    UnscaledTime = 1,
}
