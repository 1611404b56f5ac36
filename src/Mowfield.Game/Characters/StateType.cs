namespace Mowfield.Game.Characters;

/// <summary>Whether a character carries a weapon; the animation's "StateId".</summary>
public enum StateType
{
    Unarmed = 0,
    Armed = 1,
}
