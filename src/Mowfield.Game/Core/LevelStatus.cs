/*
 * Tells a won level from a lost one; GameSettings starts with Win.
 */
namespace Mowfield.Game.Core;

public enum LevelStatus
{
    Win = 0,
    Fail = 1,
}
