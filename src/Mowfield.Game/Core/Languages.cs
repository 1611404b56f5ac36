/*
 * Languages a player can choose; GameSettings saves the number, so renumbering breaks stored
 * choices.
 */
namespace Mowfield.Game.Core;

public enum Languages
{
    English = 0,
    Chinese = 1,
    Vietnamese = 2,
}
