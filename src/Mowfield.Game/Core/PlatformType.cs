/*
 * Store platforms; PlatformObjectDisabler hides its objects when the build's setting matches.
 */
namespace Mowfield.Game.Core;

public enum PlatformType
{
    Android = 0,
    IOS = 1,
}
