namespace Mowfield.Game.Core;

/// <summary>What happens to an object, or its parent, when a transition or timed action ends.</summary>
public enum PostAction
{
    None = 0,
    Disable = 1,
    DisableParent = 2,
    Destroy = 3,
    DestroyParent = 4,
}
