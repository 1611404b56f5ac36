using Mowfield.Game.Combat;
using EnemySpecies = Mowfield.Game.Combat.EnemyManager.EnemySpecies;

namespace Mowfield.Content.Story;

/// <summary>One enemy of a wave, placed relative to its cover (x across, z ahead of the wall; facing the player unless turned).</summary>
public sealed record WaveEnemy(int Genre, EnemySpecies Specie, float X, float Z, EnemyDefaultBehaviour Idle, EnemyVictoryBehaviour Victory = EnemyVictoryBehaviour.Victory1,
    float Health = 0f, float Yaw = 180f, int Bonus = 0);

/// <summary>One cover point of a level: its wall's place in the level and its wave.</summary>
public sealed record CoverStop(float X, float Z, WaveEnemy[] Wave);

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
public sealed record StoryLevel(int Id, string Description, StoryEnvironmentId Environment, params CoverStop[] Covers)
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
        new(Id: 1, Description: "Town square: first steps", Environment: StoryEnvironmentId.TownSquare,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: -1.5f, Z: 11f, Idle: EnemyDefaultBehaviour.Talk1),
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: 2f, Z: 12f, Idle: EnemyDefaultBehaviour.Talk2, Victory: EnemyVictoryBehaviour.Victory2),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: -1f, Z: 10f, Idle: EnemyDefaultBehaviour.Wave),
                new(Genre: 1, Specie: EnemySpecies.Seek, X: 0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.NervouslyLookingAround),
            ]))
        {
            AlertEachOther = false,
        },
        new(Id: 2, Description: "Town square: the lookout", Environment: StoryEnvironmentId.TownSquare,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: -2f, Z: 11f, Idle: EnemyDefaultBehaviour.Idle2),
                new(Genre: 1, Specie: EnemySpecies.Seek, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.NervouslyLookingAround),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: 0f, Z: 10f, Idle: EnemyDefaultBehaviour.Cheering),
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 12f, Idle: EnemyDefaultBehaviour.Shuffling, Victory: EnemyVictoryBehaviour.Victory2),
                new(Genre: 1, Specie: EnemySpecies.Seek, X: 0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.Surprised),
            ])),
        new(Id: 3, Description: "Town square: market crowd", Environment: StoryEnvironmentId.TownSquare,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: -2f, Z: 10f, Idle: EnemyDefaultBehaviour.ChickenDance),
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: 2f, Z: 11f, Idle: EnemyDefaultBehaviour.SillyDancing),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Seek, X: -0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.Idle3),
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: 1f, Z: 10f, Idle: EnemyDefaultBehaviour.AirSquat, Victory: EnemyVictoryBehaviour.Victory4),
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: 3f, Z: 13f, Idle: EnemyDefaultBehaviour.WarmingUp),
            ]),
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: -1.5f, Z: 11f, Idle: EnemyDefaultBehaviour.CanCan),
                new(Genre: 1, Specie: EnemySpecies.Shoot, X: 2f, Z: 12f, Idle: EnemyDefaultBehaviour.HokeyPokey, Victory: EnemyVictoryBehaviour.Victory3, Bonus: 25),
            ])),
        new(Id: 4, Description: "Warehouse yard: night shift", Environment: StoryEnvironmentId.WarehouseYard,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: -2f, Z: 11f, Idle: EnemyDefaultBehaviour.KettlebellSwing),
                new(Genre: 2, Specie: EnemySpecies.Seek, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.ShoulderRubbing),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 10f, Idle: EnemyDefaultBehaviour.Idle1),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 0f, Z: 12f, Idle: EnemyDefaultBehaviour.Talk1),
                new(Genre: 2, Specie: EnemySpecies.Seek, X: 0.5f, Z: 11f, Idle: EnemyDefaultBehaviour.DwarfIdle),
            ])),
        new(Id: 5, Description: "Warehouse yard: forklift alley", Environment: StoryEnvironmentId.WarehouseYard,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: -2f, Z: 10f, Idle: EnemyDefaultBehaviour.JabToElbowPunch),
                new(Genre: 2, Specie: EnemySpecies.ShootWalk, X: 2f, Z: 12f, Idle: EnemyDefaultBehaviour.WarmingUp),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Seek, X: -0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.NervouslyLookingAround),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 0f, Z: 11f, Idle: EnemyDefaultBehaviour.IdleHappy),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 3f, Z: 10f, Idle: EnemyDefaultBehaviour.Talk2),
            ]),
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.ShootWalk, X: -2f, Z: 11f, Idle: EnemyDefaultBehaviour.CrossJumpRotation),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 2f, Z: 12f, Idle: EnemyDefaultBehaviour.Cheering, Victory: EnemyVictoryBehaviour.Victory2),
            ])),
        new(Id: 6, Description: "Warehouse yard: loading bay", Environment: StoryEnvironmentId.WarehouseYard,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 11f, Idle: EnemyDefaultBehaviour.DwarfIdle2),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 0f, Z: 12f, Idle: EnemyDefaultBehaviour.Shuffling),
                new(Genre: 2, Specie: EnemySpecies.Seek, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.Surprised),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.ShootWalk, X: -2f, Z: 10f, Idle: EnemyDefaultBehaviour.SillyDancing2),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 2f, Z: 12f, Idle: EnemyDefaultBehaviour.Wave, Victory: EnemyVictoryBehaviour.Victory4),
            ]),
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Seek, X: -0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.Idle2),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 0f, Z: 10f, Idle: EnemyDefaultBehaviour.AirSquat),
                new(Genre: 2, Specie: EnemySpecies.ShootWalk, X: 3f, Z: 11f, Idle: EnemyDefaultBehaviour.HokeyPokey, Bonus: 25),
            ])),
        new(Id: 7, Description: "Warehouse yard: the foreman", Environment: StoryEnvironmentId.WarehouseYard,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: -2f, Z: 10f, Idle: EnemyDefaultBehaviour.Talk1),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 2f, Z: 11f, Idle: EnemyDefaultBehaviour.Talk2),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Seek, X: -0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.ShoulderRubbing),
                new(Genre: 2, Specie: EnemySpecies.ShootWalk, X: 0f, Z: 11f, Idle: EnemyDefaultBehaviour.KettlebellSwing),
                new(Genre: 2, Specie: EnemySpecies.Seek, X: 0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.NervouslyLookingAround),
            ]),
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 10f, Idle: EnemyDefaultBehaviour.Idle3),
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 0f, Z: 12f, Idle: EnemyDefaultBehaviour.Cheering),
                new(Genre: 2, Specie: EnemySpecies.ShootWalk, X: 2.5f, Z: 11f, Idle: EnemyDefaultBehaviour.WarmingUp),
            ]),
            new CoverStop(X: 8f, Z: 50f, Wave:
            [
                new(Genre: 2, Specie: EnemySpecies.Shoot, X: 0f, Z: 11f, Idle: EnemyDefaultBehaviour.JabToElbowPunch, Victory: EnemyVictoryBehaviour.Victory3, Health: 250f),
            ])),
        new(Id: 8, Description: "Night rooftop: the antenna", Environment: StoryEnvironmentId.NightRooftop,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -2f, Z: 11f, Idle: EnemyDefaultBehaviour.Idle1),
                new(Genre: 3, Specie: EnemySpecies.SeekWalk, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.NervouslyLookingAround),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 10f, Idle: EnemyDefaultBehaviour.Talk1),
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: 0f, Z: 12f, Idle: EnemyDefaultBehaviour.WarmingUp),
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: 2.5f, Z: 11f, Idle: EnemyDefaultBehaviour.Idle2),
            ]),
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.SeekWalk, X: -0.5f, Z: 12f, Idle: EnemyDefaultBehaviour.Surprised),
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: 0f, Z: 10f, Idle: EnemyDefaultBehaviour.AirSquat),
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: 3f, Z: 12f, Idle: EnemyDefaultBehaviour.IdleHappy),
            ])),
        new(Id: 9, Description: "Night rooftop: water towers", Environment: StoryEnvironmentId.NightRooftop,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: -2f, Z: 10f, Idle: EnemyDefaultBehaviour.CanCan),
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: 0f, Z: 12f, Idle: EnemyDefaultBehaviour.Cheering),
                new(Genre: 3, Specie: EnemySpecies.SeekWalk, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.ShoulderRubbing),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 11f, Idle: EnemyDefaultBehaviour.DwarfIdle),
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: 0f, Z: 10f, Idle: EnemyDefaultBehaviour.Shuffling),
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: 2.5f, Z: 12f, Idle: EnemyDefaultBehaviour.Talk2),
            ]),
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -3f, Z: 10f, Idle: EnemyDefaultBehaviour.JabToElbowPunch),
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: 1f, Z: 11f, Idle: EnemyDefaultBehaviour.SillyDancing),
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: 3f, Z: 12f, Idle: EnemyDefaultBehaviour.HokeyPokey, Bonus: 25),
            ])),
        new(Id: 10, Description: "Night rooftop: the penthouse", Environment: StoryEnvironmentId.NightRooftop,
            new CoverStop(X: 0f, Z: 8f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -2.5f, Z: 10f, Idle: EnemyDefaultBehaviour.Idle1),
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: 0f, Z: 12f, Idle: EnemyDefaultBehaviour.WarmingUp),
                new(Genre: 3, Specie: EnemySpecies.SeekWalk, X: 0.5f, Z: 11f, Idle: EnemyDefaultBehaviour.NervouslyLookingAround),
            ]),
            new CoverStop(X: 8f, Z: 22f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -3f, Z: 11f, Idle: EnemyDefaultBehaviour.KettlebellSwing),
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: 1f, Z: 12f, Idle: EnemyDefaultBehaviour.CrossJumpRotation),
                new(Genre: 3, Specie: EnemySpecies.SeekWalk, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.Surprised),
            ]),
            // The penthouse's own two, with a spotter keeping watch for them.
            new CoverStop(X: 0f, Z: 36f, Wave:
            [
                new(Genre: 3, Specie: EnemySpecies.Shoot, X: -1.5f, Z: 11f, Idle: EnemyDefaultBehaviour.Cheering, Victory: EnemyVictoryBehaviour.Victory4, Health: 260f),
                new(Genre: 3, Specie: EnemySpecies.ShootWalk, X: 1.5f, Z: 12f, Idle: EnemyDefaultBehaviour.SillyDancing2, Victory: EnemyVictoryBehaviour.Victory2, Health: 200f),
                new(Genre: 3, Specie: EnemySpecies.SeekWalk, X: 0.5f, Z: 13f, Idle: EnemyDefaultBehaviour.Idle2),
            ])),
        new(Id: WritingLevelId, Description: "Study room: the deadline", Environment: StoryEnvironmentId.StudyRoom)
        {
            Kind = StoryLevelKind.Writing,
            FailHint = "Write while the teacher looks away:\nfill the pages before the bell!",
        },
        new(Id: RaceLevelId, Description: "Country track: the derby", Environment: StoryEnvironmentId.CountryTrack)
        {
            Kind = StoryLevelKind.Race,
            FailHint = "Tap GALLOP faster\nto beat the rival to the line!",
        },
        new(Id: MuseumMissionId, Description: "Museum hall: the night watch", Environment: StoryEnvironmentId.MuseumHall)
        {
            Kind = StoryLevelKind.Mission,
            FailHint = MuseumFailHint,
        },
        new(Id: HarbourMissionId, Description: "Harbour docks: the signal fire", Environment: StoryEnvironmentId.HarbourDocks)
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
