/*
 * Looks up an enemy template by genre and species and puts an instance of it into the world.
 * SpawnEnemy asks FindEnemyIndex for a row of the enemies table, then instantiates that row's
 * template at the given transform. No lookup is cached, so a change to the table counts from the
 * next spawn.
 */
using System.Globalization;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>An enemy's state; each name but <see cref="Null"/> is also a bool animation parameter.</summary>
public enum EnemyAnimationStates
{
    Null = 0,
    Idle = 1,
    Seek = 2,
    Run = 3,
    Shoot = 4,
    Dead = 5,
}

/// <summary>The idle an enemy plays before it is alerted; "Default Behaviour" gets the value plus 1.</summary>
public enum EnemyDefaultBehaviour
{
    Idle1 = 0, Idle2 = 1, Idle3 = 2, IdleHappy = 3, Talk1 = 4, Talk2 = 5, Wave = 6, AirSquat = 7,
    CanCan = 8, Cheering = 9, ChickenDance = 10, CrossJumpRotation = 11, DwarfIdle = 12, DwarfIdle2 = 13, HokeyPokey = 14, JabToElbowPunch = 15,
    KettlebellSwing = 16, NervouslyLookingAround = 17, ShoulderRubbing = 18, Shuffling = 19, SillyDancing = 20, SillyDancing2 = 21, Surprised = 22, WarmingUp = 23,
}

public enum EnemyVictoryBehaviour
{
    None = 0,
    Victory1 = 1,
    Victory2 = 2,
    Victory3 = 3,
    Victory4 = 4,
}

/// <summary>The scene's catalogue of enemy templates.</summary>
public class EnemyManager : Component
{
    public const string NoEnemyLog = "No enemy found with Genre ID: ";

    public enum EnemySpecies
    {
        Seek = 0,
        Shoot = 1,
        SeekWalk = 2,
        ShootWalk = 3,
    }

    public struct EnemyStr
    {
        public string enemyName;
        public int genreId;
        public EnemySpecies specie;
        public ObjectTemplate? associateObject;
    }

    /// <summary>
    /// The pair of genreId and specie acts as the key. Keep it unique: the scan stops at the first
    /// match, so a later duplicate is not reached.
    /// </summary>
    public EnemyStr[] enemies = [];

    public SceneObject? SpawnEnemy(int genreId, EnemySpecies specie, Transform spawnPos, bool changeRot)
    {
        var index = FindEnemyIndex(genreId, specie);
        // A missing row and a row without a template end alike, with a log line and null, so
        // callers must check the result.
        if (index < 0 || enemies[index].associateObject is not { } template)
        {
            Log.Info(NoEnemyLog + genreId.ToString(CultureInfo.InvariantCulture) + " Specie: " + specie);
            return null;
        }
        // With changeRot false, null goes in place of a rotation and only the position comes from
        // spawnPos.
        var enemy = World.Instantiate(template, null, spawnPos.Position, changeRot ? spawnPos.Rotation : null);
        return enemy;
    }

    public int FindEnemyIndex(int genreId, EnemySpecies specie)
    {
        for (var i = 0; i < enemies.Length; i++)
        {
            if (enemies[i].genreId == genreId && enemies[i].specie == specie)
            {
                return i;
            }
        }
        return -1;
    }
}
