/*
 * Checks the riding race's finish rules, gallop, camera and horse player in small worlds built by
 * hand. LevelFixture sets up a world whose ILevelOutcome service is a RecordingLevel, steps it
 * once, and then supplies mounts and finish triggers. Race uses it to lay out two lanes, each
 * finish reporting to its own HorseManager. The tests step the host until a mount meets a finish,
 * then read the recorded calls and HorseManager.enemyReached. That flag is static, so it is shared
 * by all managers and outlives a single world.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.MiniGames.Derby;

/// <summary>Stands in for the story level manager: records how the level was ended.</summary>
internal sealed class RecordingLevel : Component, ILevelOutcome
{
    /// <summary>
    /// Calls are kept in order, and a whole delay prints without decimals: LevelFailed(4f) is
    /// stored as "failed 4". Tests compare the entire list, so a second ending would fail them too.
    /// </summary>
    public readonly List<string> Calls = [];

    public void LevelComplete(float delay) => Calls.Add($"complete {delay}");

    public void LevelFailed(float delay) => Calls.Add($"failed {delay}");
}

/// <summary>A registry with a time manager and a recording level manager, and a mount maker.</summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// The outcome is registered before the first step, so no frame of this world runs without it.
    /// That step is done before a test adds its own objects.
    /// </summary>
    public LevelFixture()
    {
        F = new GameFixture();
        var managers = F.World.CreateObject("Managers");
        Level = managers.AddComponent<RecordingLevel>();
        Time = managers.AddComponent<TimeManager>();
        // Stands in for the story level manager, through the seam a scene without one uses.
        F.World.Services.Register<ILevelOutcome>(Level);
        Registry = managers.AddComponent<Managers>(m => m.timeManager = Time);
        F.Host.Step();
    }

    public GameFixture F { get; }
    public World World => F.World;
    public RecordingLevel Level { get; }
    public TimeManager Time { get; }
    public Managers Registry { get; }

    /// <summary>A mount with a kinematic body and a box collider, tagged "Animal", running down +z.</summary>
    public MountRunner Mount(string name, float x, float topSpeed, string tag = Tags.Animal)
    {
        var mount = QuadrupedRig.Build(World, name, MountLooks.Bay, MountClips.Controller).At(x, 0f, 0f).Tagged(tag);
        mount.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        mount.AddComponent<BoxCollider>(c =>
        {
            // The box reaches from 0.1 to 1.7 in height, within the finish's 0 to 2, and 0.8 ahead
            // of the mount's origin. A finish at z 30 begins at 29.5, so contact starts with the
            // mount near z 28.7.
            c.Size = new Vector3(0.6f, 1.6f, 1.6f);
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        return mount.AddComponent<MountRunner>(r =>
        {
            r.topSpeed = topSpeed;
            r.acceleration = 20f;
        });
    }

    /// <summary>
    /// A finish is 2 wide, so one at x 0 covers -1 to 1 and one at x 4 covers 3 to 5. Mounts 0.6
    /// wide on those lanes can touch only their own. The player flag here should agree with
    /// isOnPlayer on the manager passed in.
    /// </summary>
    public HorseReachTrigger Finish(string name, float x, float z, bool player, HorseManager manager) =>
        World.CreateObject(name).At(x, 1f, z).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2f, 2f, 1f);
        }).Add<HorseReachTrigger>(t =>
        {
            t.playerTrigger = player;
            t.horseManager = manager;
        });

    public void Dispose() => F.Dispose();
}

public class RidingRaceTests
{
    /// <summary>
    /// Both mounts start at z 0 with their finishes at z 30, so the faster one arrives first. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (LevelFixture L, HorseManager PlayerSide, HorseManager RivalSide, MountRunner Player, MountRunner Rival) Race(float playerSpeed, float rivalSpeed)
    {
        var l = new LevelFixture();
        var playerSide = l.World.CreateObject("Player Horse Manager").Add<HorseManager>(m => m.isOnPlayer = true);
        var rivalSide = l.World.CreateObject("Rival Horse Manager").Add<HorseManager>();
        l.Finish("Player Finish", 0f, 30f, player: true, playerSide);
        l.Finish("Rival Finish", 4f, 30f, player: false, rivalSide);
        var player = l.Mount("Player Mount", 0f, playerSpeed);
        var rival = l.Mount("Rival Mount", 4f, rivalSpeed);
        return (l, playerSide, rivalSide, player, rival);
    }

    [Fact]
    public void ThePlayerFirstWinsAfterFourSeconds()
    {
        // At 10 a second the player needs about 3 seconds for the lane, when the rival at 6 is
        // little more than halfway. The 4 in the recorded call is the delay handed to the level
        // manager; the test does not wait it out.
        var (l, _, _, player, rival) = Race(playerSpeed: 10f, rivalSpeed: 6f);
        using var _l = l;
        Assert.True(l.F.Host.RunUntil(() => l.Level.Calls.Count > 0, 60 * 10));
        Assert.Equal(["complete 4"], l.Level.Calls);
        Assert.True(player.Transform.Position.Z > rival.Transform.Position.Z);
        Assert.False(HorseManager.enemyReached);
    }

    [Fact]
    public void TheRivalFirstLosesAndTheFlagIsClearedAfter()
    {
        // The rival's arrival only raises the flag, and the list must still be empty then. The
        // player's later arrival turns the flag into a failure, and by then the flag is down
        // again.
        var (l, _, _, player, _) = Race(playerSpeed: 6f, rivalSpeed: 10f);
        using var _l = l;
        Assert.True(l.F.Host.RunUntil(() => HorseManager.enemyReached, 60 * 10));
        Assert.Empty(l.Level.Calls);
        Assert.True(l.F.Host.RunUntil(() => l.Level.Calls.Count > 0, 60 * 10));
        Assert.Equal(["failed 4"], l.Level.Calls);
        Assert.False(HorseManager.enemyReached);
        // The trigger fires on the mount's front, with its origin still near 28.7, so the bound is
        // 28 and not 30.
        Assert.True(player.Transform.Position.Z > 28f, "the player arrived second");
    }

    [Fact]
    public void ReloadingTheRaceClearsTheFlagButThePlayersSideLeavesItAlone()
    {
        // A player speed of 0 keeps that mount off its finish, so no player arrival can change the
        // flag while the managers are switched and replaced.
        var (l, playerSide, rivalSide, _, _) = Race(playerSpeed: 0f, rivalSpeed: 10f);
        using var _l = l;
        Assert.True(l.F.Host.RunUntil(() => HorseManager.enemyReached, 60 * 10));
        playerSide.SceneObject.SetActive(false);
        playerSide.SceneObject.SetActive(true);
        Assert.True(HorseManager.enemyReached);

        // A reload destroys the race's managers and enables new ones.
        l.World.Destroy(rivalSide.SceneObject);
        // The flag is read after a step, once the destruction has been carried through.
        l.F.Host.Step();
        Assert.False(HorseManager.enemyReached);
        // Raised by hand so that the last assertion proves something: adding a manager with
        // isOnPlayer left alone lowers it at once, with no step between.
        HorseManager.enemyReached = true;
        l.World.CreateObject("Rival Horse Manager").Add<HorseManager>();
        Assert.False(HorseManager.enemyReached);
    }

    [Fact]
    public void OnlyMountsCountAtAFinish()
    {
        // Only the tag differs from a real player mount. Three seconds at 10 a second carry it
        // well past the finish at z 10, so the empty list cannot come from falling short.
        var l = new LevelFixture();
        using var _l = l;
        var playerSide = l.World.CreateObject("Player Horse Manager").Add<HorseManager>(m => m.isOnPlayer = true);
        l.Finish("Player Finish", 0f, 10f, player: true, playerSide);
        l.Mount("Walker", 0f, 10f, tag: Tags.Player);
        l.F.Host.RunSeconds(3f);
        Assert.Empty(l.Level.Calls);
    }

    [Fact]
    public void WithoutALevelManagerTheEndIsLoggedOnce()
    {
        // A bare GameFixture is used because LevelFixture would register an outcome. LevelEnd is
        // called directly, with no race, and must log instead of throwing.
        using var f = new GameFixture();
        var manager = f.World.CreateObject("Horse Manager").Add<HorseManager>();
        f.Host.Step();
        manager.LevelEnd();
        Assert.Equal(1, f.Log.Count("No level manager to complete the level"));
    }

    [Fact]
    public void TheMountGallopsAtSpeedAndTheRidingCameraFollowsTheSharedTarget()
    {
        var l = new LevelFixture();
        using var _l = l;
        var mount = l.Mount("Mount", 0f, 9f);
        // The camera is given this shared object while it is still empty, and SetTarget fills it
        // afterwards, so the camera has to pick the mount up later.
        var target = new HorseCameraTarget();
        var camera = l.World.CreateObject("Riding Camera").With<FollowCamera>(c =>
        {
            c.FollowOffset = new Vector3(0f, 3f, -6f);
            c.Damping = Vector3.Zero;
        }).Add<RidingCamera>(r => r.target = target);
        l.World.CreateObject("Main Camera").Tagged(Camera.MainCameraTag).With<Camera>();
        target.SetTarget(mount.Transform);
        l.F.Host.RunSeconds(2f);
        var animator = mount.GetComponent<Animator>()!;
        Assert.Equal("MountGallop", animator.GetCurrentClip(0)!.Name);
        Assert.Same(mount.Transform, camera.GetComponent<FollowCamera>()!.Follow);
        var cam = camera.Transform.Position;
        // With no damping the camera sits exactly at its offset: a mount near z 18 puts it near z
        // 12. Precision 0 compares the two values rounded to whole numbers.
        Assert.Equal(mount.Transform.Position.Z - 6f, cam.Z, 0);
    }

    [Fact]
    public void DestroyingTheHorsePlayerTakesTheMountAndTheRider()
    {
        using var f = new GameFixture();
        var mount = f.World.CreateObject("Mount");
        var rider = f.World.CreateObject("Rider");
        var horse = new HorsePlayer { horsePlayer = mount, player = new ThirdPersonPlayer { player = rider } };
        // Marked dead first, so that the later check shows DestroyPlayer clears the mark.
        horse.SetDead(true);
        Assert.True(horse.IsDead());
        horse.DestroyPlayer();
        f.Host.Step();
        Assert.True(mount.IsGone);
        Assert.True(rider.IsGone);
        Assert.False(horse.IsDead());
        horse.DestroyPlayer(); // gone already: nothing more to do
    }
}
