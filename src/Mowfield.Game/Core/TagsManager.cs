/*
 * Answers tag questions through one shared comparison, TagChecker, to which the named checks pass
 * their constant from Tags.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

/// <summary>Tells objects apart by their tags.</summary>
public static class TagsManager
{
    public const string PlayerTag = Tags.Player;
    public const string AnimalTag = Tags.Animal;

    public static bool IsPlayer(SceneObject? objToCheck) => TagChecker(objToCheck, PlayerTag);

    public static bool IsAnimal(SceneObject? objToCheck) => TagChecker(objToCheck, AnimalTag);

    /// <summary>
    /// A null object yields false for any tag; the match is exact and case-sensitive, so "player"
    /// fails against "Player".
    /// </summary>
    public static bool TagChecker(SceneObject? objToCheck, string tag) => objToCheck != null && objToCheck.Tag == tag;
}
