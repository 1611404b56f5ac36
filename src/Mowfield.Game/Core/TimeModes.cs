namespace Mowfield.Game.Core;

/// <summary>What a level initialiser does to time when it is enabled.</summary>
public enum TimeModes
{
    None = 0,
    StopTime = 1,
    NormalizeTime = 2,
}
