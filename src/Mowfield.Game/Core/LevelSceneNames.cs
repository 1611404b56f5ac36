/*
 * Names five level scenes, numbered from 0, so Level1 is 0.
 */
namespace Mowfield.Game.Core;

public enum LevelSceneNames
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
    Level4 = 3,
    Level5 = 4,
}
