namespace Mowfield.Game.Core;

/// <summary>The moment a component performs its configured action by itself.</summary>
public enum InitiateMethod
{
    None = 0,
    Start = 1,
    Enable = 2,
    Disable = 3,
    Update = 4,
}
