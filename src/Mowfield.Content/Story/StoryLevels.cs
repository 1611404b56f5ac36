using Mowfield.Game.Combat;
using B = Mowfield.Game.Combat.EnemyDefaultBehaviour;
using S = Mowfield.Game.Combat.EnemyManager.EnemySpecies;
using V = Mowfield.Game.Combat.EnemyVictoryBehaviour;

namespace Mowfield.Content.Story;

/// <summary>One enemy of a wave, placed relative to its cover (x across, z ahead of the wall; facing the player unless turned).</summary>
public sealed record WaveEnemy(int Genre, S Specie, float X, float Z, B Idle, V Victory = V.Victory1, float Health = 0f, float Yaw = 180f);

/// <summary>One cover point of a level: its wall's place in the level and its wave.</summary>
public sealed record CoverStop(float X, float Z, params WaveEnemy[] Wave);

/// <summary>What a story level is played as: a chain of covers, or one of the mini-games.</summary>
public enum StoryLevelKind
{
    /// <summary>Run from cover to cover, lean out and shoot.</summary>
    Cover = 0,

    /// <summary>Write enough pages at a desk before the clock runs out.</summary>
    Writing = 1,

    /// <summary>Ride a mount down a track and reach the finish before the rival.</summary>
    Race = 2,

    /// <summary>Walk the level with the joystick and reach its mission places.</summary>
    Mission = 3,
}

/// <summary>One story level: the environment it is played in and its chain of covers (none for the mini-games).</summary>
public sealed record StoryLevel(int Id, string Description, int Environment, params CoverStop[] Covers)
{
    /// <summary>The failure panel's advice for a cover level.</summary>
    public const string CoverFailHint = "Hide when they shoot,\nstay out of the cones!";

    /// <summary>A cover level's advice after the player was shot while leaning out.</summary>
    public const string ShotFailHint = "Shot while leaning out:\nhide when a bar turns orange!";

    /// <summary>A cover level's advice after a lookout's cone caught the player.</summary>
    public const string CaughtFailHint = "Spotted by a lookout:\nwait until the cone turns away!";

    /// <summary>How the level is played; its player character is built to match.</summary>
    public StoryLevelKind Kind { get; init; } = StoryLevelKind.Cover;

    /// <summary>An enemy that starts seeking alerts the rest of its wave. Off on the first level, whose tutorial counts hits.</summary>
    public bool AlertEachOther { get; init; } = true;

    /// <summary>The failure panel's advice for this level, in English (the string tables translate it); unset: the cover levels' advice.</summary>
    public string? FailHint { get; init; }

    /// <summary>What the failure panel says after this level.</summary>
    public string FailureAdvice => FailHint ?? CoverFailHint;
}

/// <summary>
/// The shipped story levels, three in the sunny town square, four in the dusk warehouse yard and
/// three on the night rooftops, each a chain of covers 14 units apart (alternating sides, so the run
/// to the next cover never crosses the last one). Waves grow from two street toughs to four
/// rooftop agents; watchers (unarmed, with vision cones) come in from level 2.
/// </summary>
public static class StoryLevels
{
    public const int TownSquare = 1;
    public const int WarehouseYard = 2;
    public const int NightRooftop = 3;
    public const int StudyRoom = 4;
    public const int CountryTrack = 5;
    public const int MuseumHall = 6;
    public const int HarbourDocks = 7;

    /// <summary>The mini-game levels that follow the cover levels.</summary>
    public const string MuseumFailHint = "Wait behind cover\ntill the cones turn away!";
    public const string HarbourFailHint = "Mind the edge\nand the crane's crate!";

    public const int WritingLevelId = 11;
    public const int RaceLevelId = 12;
    public const int MuseumMissionId = 13;
    public const int HarbourMissionId = 14;

    /// <summary>The cover level with the most enemies at once (the story benchmark plays it).</summary>
    public const int BusiestCoverLevelId = 10;

    /// <summary>The distance between the walls of two covers in a chain.</summary>
    public const float CoverSpacing = 14f;

    public static readonly IReadOnlyList<StoryLevel> All =
    [
        new(1, "Town square: first steps", TownSquare,
            new CoverStop(0f, 8f, new WaveEnemy(1, S.Shoot, -1.5f, 11f, B.Talk1), new WaveEnemy(1, S.Shoot, 2f, 12f, B.Talk2, V.Victory2)),
            new CoverStop(8f, 22f, new WaveEnemy(1, S.Shoot, -1f, 10f, B.Wave), new WaveEnemy(1, S.Seek, 0.5f, 12f, B.NervouslyLookingAround)))
        {
            AlertEachOther = false,
        },
        new(2, "Town square: the lookout", TownSquare,
            new CoverStop(0f, 8f, new WaveEnemy(1, S.Shoot, -2f, 11f, B.Idle2), new WaveEnemy(1, S.Seek, 0.5f, 13f, B.NervouslyLookingAround)),
            new CoverStop(8f, 22f, new WaveEnemy(1, S.Shoot, 0f, 10f, B.Cheering), new WaveEnemy(1, S.Shoot, -2.5f, 12f, B.Shuffling, V.Victory2), new WaveEnemy(1, S.Seek, 0.5f, 12f, B.Surprised))),
        new(3, "Town square: market crowd", TownSquare,
            new CoverStop(0f, 8f, new WaveEnemy(1, S.Shoot, -2f, 10f, B.ChickenDance), new WaveEnemy(1, S.Shoot, 2f, 11f, B.SillyDancing)),
            new CoverStop(8f, 22f, new WaveEnemy(1, S.Seek, -0.5f, 12f, B.Idle3), new WaveEnemy(1, S.Shoot, 1f, 10f, B.AirSquat, V.Victory4), new WaveEnemy(1, S.Shoot, 3f, 13f, B.WarmingUp)),
            new CoverStop(0f, 36f, new WaveEnemy(1, S.Shoot, -1.5f, 11f, B.CanCan), new WaveEnemy(1, S.Shoot, 2f, 12f, B.HokeyPokey, V.Victory3))),
        new(4, "Warehouse yard: night shift", WarehouseYard,
            new CoverStop(0f, 8f, new WaveEnemy(2, S.Shoot, -2f, 11f, B.KettlebellSwing), new WaveEnemy(2, S.Seek, 0.5f, 13f, B.ShoulderRubbing)),
            new CoverStop(8f, 22f, new WaveEnemy(2, S.Shoot, -2.5f, 10f, B.Idle1), new WaveEnemy(2, S.Shoot, 0f, 12f, B.Talk1), new WaveEnemy(2, S.Seek, 0.5f, 11f, B.DwarfIdle))),
        new(5, "Warehouse yard: forklift alley", WarehouseYard,
            new CoverStop(0f, 8f, new WaveEnemy(2, S.Shoot, -2f, 10f, B.JabToElbowPunch), new WaveEnemy(2, S.ShootWalk, 2f, 12f, B.WarmingUp)),
            new CoverStop(8f, 22f, new WaveEnemy(2, S.Seek, -0.5f, 12f, B.NervouslyLookingAround), new WaveEnemy(2, S.Shoot, 0f, 11f, B.IdleHappy), new WaveEnemy(2, S.Shoot, 3f, 10f, B.Talk2)),
            new CoverStop(0f, 36f, new WaveEnemy(2, S.ShootWalk, -2f, 11f, B.CrossJumpRotation), new WaveEnemy(2, S.Shoot, 2f, 12f, B.Cheering, V.Victory2))),
        new(6, "Warehouse yard: loading bay", WarehouseYard,
            new CoverStop(0f, 8f, new WaveEnemy(2, S.Shoot, -2.5f, 11f, B.DwarfIdle2), new WaveEnemy(2, S.Shoot, 0f, 12f, B.Shuffling), new WaveEnemy(2, S.Seek, 0.5f, 13f, B.Surprised)),
            new CoverStop(8f, 22f, new WaveEnemy(2, S.ShootWalk, -2f, 10f, B.SillyDancing2), new WaveEnemy(2, S.Shoot, 2f, 12f, B.Wave, V.Victory4)),
            new CoverStop(0f, 36f, new WaveEnemy(2, S.Seek, -0.5f, 12f, B.Idle2), new WaveEnemy(2, S.Shoot, 0f, 10f, B.AirSquat), new WaveEnemy(2, S.ShootWalk, 3f, 11f, B.HokeyPokey))),
        new(7, "Warehouse yard: the foreman", WarehouseYard,
            new CoverStop(0f, 8f, new WaveEnemy(2, S.Shoot, -2f, 10f, B.Talk1), new WaveEnemy(2, S.Shoot, 2f, 11f, B.Talk2)),
            new CoverStop(8f, 22f, new WaveEnemy(2, S.Seek, -0.5f, 13f, B.ShoulderRubbing), new WaveEnemy(2, S.ShootWalk, 0f, 11f, B.KettlebellSwing), new WaveEnemy(2, S.Seek, 0.5f, 12f, B.NervouslyLookingAround)),
            new CoverStop(0f, 36f, new WaveEnemy(2, S.Shoot, -2.5f, 10f, B.Idle3), new WaveEnemy(2, S.Shoot, 0f, 12f, B.Cheering), new WaveEnemy(2, S.ShootWalk, 2.5f, 11f, B.WarmingUp)),
            new CoverStop(8f, 50f, new WaveEnemy(2, S.Shoot, 0f, 11f, B.JabToElbowPunch, V.Victory3, 250f))),
        new(8, "Night rooftop: the antenna", NightRooftop,
            new CoverStop(0f, 8f, new WaveEnemy(3, S.Shoot, -2f, 11f, B.Idle1), new WaveEnemy(3, S.SeekWalk, 0.5f, 13f, B.NervouslyLookingAround)),
            new CoverStop(8f, 22f, new WaveEnemy(3, S.Shoot, -2.5f, 10f, B.Talk1), new WaveEnemy(3, S.ShootWalk, 0f, 12f, B.WarmingUp), new WaveEnemy(3, S.Shoot, 2.5f, 11f, B.Idle2)),
            new CoverStop(0f, 36f, new WaveEnemy(3, S.SeekWalk, -0.5f, 12f, B.Surprised), new WaveEnemy(3, S.Shoot, 0f, 10f, B.AirSquat), new WaveEnemy(3, S.Shoot, 3f, 12f, B.IdleHappy))),
        new(9, "Night rooftop: water towers", NightRooftop,
            new CoverStop(0f, 8f, new WaveEnemy(3, S.ShootWalk, -2f, 10f, B.CanCan), new WaveEnemy(3, S.Shoot, 0f, 12f, B.Cheering), new WaveEnemy(3, S.SeekWalk, 0.5f, 13f, B.ShoulderRubbing)),
            new CoverStop(8f, 22f, new WaveEnemy(3, S.Shoot, -2.5f, 11f, B.DwarfIdle), new WaveEnemy(3, S.ShootWalk, 0f, 10f, B.Shuffling), new WaveEnemy(3, S.Shoot, 2.5f, 12f, B.Talk2)),
            new CoverStop(0f, 36f, new WaveEnemy(3, S.Shoot, -3f, 10f, B.JabToElbowPunch), new WaveEnemy(3, S.SeekWalk, -0.5f, 13f, B.Idle3), new WaveEnemy(3, S.Shoot, 1f, 11f, B.SillyDancing), new WaveEnemy(3, S.ShootWalk, 3f, 12f, B.HokeyPokey))),
        new(10, "Night rooftop: the penthouse", NightRooftop,
            new CoverStop(0f, 8f, new WaveEnemy(3, S.Shoot, -2.5f, 10f, B.Idle1), new WaveEnemy(3, S.ShootWalk, 0f, 12f, B.WarmingUp), new WaveEnemy(3, S.SeekWalk, 0.5f, 11f, B.NervouslyLookingAround)),
            new CoverStop(8f, 22f, new WaveEnemy(3, S.Shoot, -3f, 11f, B.KettlebellSwing), new WaveEnemy(3, S.Shoot, -1f, 10f, B.Talk1), new WaveEnemy(3, S.ShootWalk, 1f, 12f, B.CrossJumpRotation), new WaveEnemy(3, S.SeekWalk, 0.5f, 13f, B.Surprised)),
            new CoverStop(0f, 36f, new WaveEnemy(3, S.Shoot, -3f, 10f, B.AirSquat), new WaveEnemy(3, S.ShootWalk, -1f, 12f, B.ChickenDance), new WaveEnemy(3, S.Shoot, 1f, 11f, B.CanCan), new WaveEnemy(3, S.SeekWalk, 0.5f, 13f, B.Idle2)),
            new CoverStop(8f, 50f, new WaveEnemy(3, S.Shoot, -1.5f, 11f, B.Cheering, V.Victory4, 300f), new WaveEnemy(3, S.ShootWalk, 1.5f, 12f, B.SillyDancing2, V.Victory2, 200f))),
        new(WritingLevelId, "Study room: the deadline", StudyRoom)
        {
            Kind = StoryLevelKind.Writing,
            FailHint = "Write while the teacher looks away:\nfill the pages before the bell!",
        },
        new(RaceLevelId, "Country track: the derby", CountryTrack)
        {
            Kind = StoryLevelKind.Race,
            FailHint = "Tap GALLOP faster\nto beat the rival to the line!",
        },
        new(MuseumMissionId, "Museum hall: the night watch", MuseumHall)
        {
            Kind = StoryLevelKind.Mission,
            FailHint = MuseumFailHint,
        },
        new(HarbourMissionId, "Harbour docks: the signal fire", HarbourDocks)
        {
            Kind = StoryLevelKind.Mission,
            FailHint = HarbourFailHint,
        },
    ];

    public static int FinalLevelId => All[^1].Id;

    /// <summary>The first level with that id, or null.</summary>
    public static StoryLevel? Find(int id)
    {
        foreach (var level in All)
        {
            if (level.Id == id)
            {
                return level;
            }
        }
        return null;
    }
}
