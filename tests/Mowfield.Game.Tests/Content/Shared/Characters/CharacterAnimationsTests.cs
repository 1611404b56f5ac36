/*
 * Drives the shared character animation controllers through their parameters and checks which
 * states they reach. Character builds a game, registers the controllers, and puts the requested
 * one on a fresh humanoid rig. Each test then sets parameters, advances the host so the animator
 * can react, and asks In for the current state. Parameter changes show only after a step, so the
 * order of sets and steps matters throughout.
 */
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Characters;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Content.Shared.Characters;

public class CharacterAnimationsTests
{
    /// <summary>
    /// Registration has to come before Load, which looks the controller up by path. The game is
    /// returned with the animator because the caller needs its host to step the animation and its
    /// log to check for complaints.
    /// </summary>
    private static (GameFixture Game, Animator Animator) Character(string path)
    {
        var game = new GameFixture();
        CharacterAnimations.RegisterAll();
        var animator = HumanoidRig.Build(game.World).GetComponent<Animator>()!;
        animator.Controller = AnimationResources.Load(path);
        return (game, animator);
    }

    /// <summary>
    /// Counts the hand-back when the jump state ends. The class is private and has no interface, so
    /// the call can only arrive by method name: renaming EnableAgent would leave the count at 0.
    /// </summary>
    private sealed class AgentHandBack : Component
    {
        public int Calls;

        public void EnableAgent() => Calls++;
    }

    /// <summary>
    /// Sees only the layer's current state. While a transition runs, the state being blended in is
    /// read through GetNextStateInfo, which is why the flinch check asks both.
    /// </summary>
    private static bool In(Animator a, string state, int layer = 0) => a.GetCurrentStateInfo(layer).IsName(state);

    /// <summary>
    /// Each entry is a parameter name, a colon and a type letter: f for float, i for integer, b for
    /// bool, t for trigger. Names must match the controller's spelling exactly, spaces and capitals
    /// included.
    /// </summary>
    [Theory]
    [InlineData(CharacterAnimations.ThirdPersonPlayer, "Movement:f, AnimationId:i, Dynamic Jump:b, StateId:i, Fire:b, writing:b")]
    [InlineData(CharacterAnimations.CoverPlayer, "Idle:b, Run:b, Shoot:b, Dead:b, Cover Idle:b, Take Cover:b, Expression:i, Victory Behaviour:i, FreeTimeIdleAnimation:i, IsGun:b, Running Speed:f")]
    [InlineData(CharacterAnimations.Enemy, "Idle:b, Seek:b, Run:b, Shoot:b, Dead:b, Has Weapon:b, IsGun:b, HitByFirstBullet:t, Expression:i, Default Behaviour:i, Victory Behaviour:i, Running Speed:f")]
    [InlineData(CharacterAnimations.Roamer, "isFalling:b, isStanding:b, isDefeat:b")]
    [InlineData(CharacterAnimations.Writer, "writing:b")]
    public void EverySetHearsTheParametersItsCodeWrites(string path, string parameters)
    {
        var (game, animator) = Character(path);
        foreach (var entry in parameters.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the last colon, so names may contain spaces: "Cover Idle:b" gives the name
            // "Cover Idle" and the type b.
            var name = entry[..entry.LastIndexOf(':')];
            var hash = Mowfield.Engine.Animation.Animator.StringToHash(name);
            switch (entry[^1])
            {
                case 'f':
                    animator.SetFloat(hash, 0.5f);
                    break;
                case 'i':
                    animator.SetInteger(hash, 0);
                    break;
                case 'b':
                    animator.SetBool(hash, false);
                    break;
                case 't':
                    // Resetting addresses the trigger by its hash without firing it, so the check
                    // does not set off a flinch.
                    animator.ResetTrigger(hash);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(parameters), entry, null);
            }
        }
        game.Host.RunFrames(30);
        // The log is the test's only assertion: after the writes and 30 frames it may hold nothing
        // but Info entries.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void RegisteringAgainLeavesTheGrassDriverSetsAlone()
    {
        // The grass controllers are registered and loaded first, so that the later RegisterAll has
        // something it could overwrite.
        using var game = new GameFixture();
        Mowfield.Content.Grass.GrassCharacters.RegisterControllers();
        var seated = AnimationResources.Load(PlayerManagerGrass.SitDriveController);
        var cutting = AnimationResources.Load(PlayerManagerGrass.CuttingController);
        CharacterAnimations.RegisterAll();
        // Without this check, two null results would satisfy the Assert.Same below.
        Assert.NotNull(seated);
        Assert.Same(seated, AnimationResources.Load(PlayerManagerGrass.SitDriveController));
        Assert.Same(cutting, AnimationResources.Load(PlayerManagerGrass.CuttingController));
        Assert.NotSame(cutting, AnimationResources.Load(CharacterAnimations.ThirdPersonPlayer));
        _ = game;
    }

    [Fact]
    public void PlayerJumpsOnThePulseAndRunsOutTheJumpBeforeWalkingOn()
    {
        var (game, animator) = Character(CharacterAnimations.ThirdPersonPlayer);
        var handBack = animator.SceneObject.AddComponent<AgentHandBack>();
        animator.SetFloat("Movement", 1f);
        game.Host.Step();
        Assert.True(In(animator, "Locomotion"));

        // AnimationId is raised for a single step and then cleared. The jump must start from that
        // pulse and play on although the value is already back at 0.
        animator.SetInteger("AnimationId", 1);
        game.Host.Step();
        animator.SetInteger("AnimationId", 0); // the next movement step
        // One step after the pulse the animator may still be blending or may already be in Jump,
        // so either is accepted.
        Assert.True(animator.IsInTransition(0) || In(animator, "Jump"));
        Assert.True(game.Host.RunUntil(() => In(animator, "Jump") && !animator.IsInTransition(0), 30));
        Assert.True(game.Host.RunUntil(() => In(animator, "Locomotion"), 120));
        // The extra frames let the blend back to Locomotion finish, and give a repeated hand-back
        // time to show up in the count.
        game.Host.RunFrames(20);
        Assert.Equal(1, handBack.Calls); // the jump state, once left, hands the character back to its agent

        // Firing runs on layer 1, apart from the locomotion on layer 0. Fire stays true
        // afterwards, so clearing StateId alone must bring the layer back to Empty.
        animator.SetInteger("StateId", 1);
        animator.SetBool("Fire", true);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Fire", 1));
        animator.SetInteger("StateId", 0);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Empty", 1));
    }

    [Fact]
    public void CoverPlayerTakesCoverThenIdlesInItThenCelebrates()
    {
        var (game, animator) = Character(CharacterAnimations.CoverPlayer);
        game.Host.Step();
        Assert.True(In(animator, "Run"));

        // Take Cover is held for one step only, then Cover Idle takes over. The character must
        // settle in Cover Idle even though the first flag has already dropped.
        animator.SetBool("Run", false);
        animator.SetBool("Take Cover", true);
        game.Host.Step();
        animator.SetBool("Take Cover", false);
        animator.SetBool("Cover Idle", true);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Cover Idle"));

        animator.SetInteger("FreeTimeIdleAnimation", 3);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Free Idle 3"));
        // Setting the number back to 0 ends the free idle and returns to Cover Idle, which is
        // still held true.
        animator.SetInteger("FreeTimeIdleAnimation", 0);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Cover Idle"));

        // The player's victories count from 0 (Victory1), so 2 is the third dance.
        animator.SetInteger("Victory Behaviour", 2);
        game.Host.RunFrames(30);
        Assert.True(In(animator, "Victory 3"));
    }

    [Fact]
    public void EnemyPlaysItsBehaviourUntilAlertedThenAimsShootsAndFlinches()
    {
        var (game, animator) = Character(CharacterAnimations.Enemy);
        animator.SetInteger("Default Behaviour", 24);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Behaviour 24"));
        // The state name only repeats the number, so the clip is checked as well: behaviour 24
        // must play WarmingUp.
        Assert.Same(HumanoidClips.Get("WarmingUp"), animator.GetCurrentClip(0));

        animator.SetBool("Has Weapon", true);
        animator.SetBool("IsGun", true);
        // The hit and the alert arrive in the same step: the flinch plays on layer 1 while layer 0
        // moves to Aim, so neither may block the other.
        animator.SetTrigger("HitByFirstBullet");
        animator.SetBool("Seek", true);
        game.Host.Step();
        Assert.True(In(animator, "Hit", 1) || animator.GetNextStateInfo(1).IsName("Hit"));
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Aim"));

        animator.SetBool("Shoot", true);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Shoot Rifle"));
        Assert.True(In(animator, "Calm", 1), "the flinch ran out");

        animator.SetBool("Shoot", false);
        animator.SetBool("Seek", false);
        animator.SetBool("Idle", true);
        // The enemy's victories count from 1, so 3 is Victory 3; the cover player reaches its
        // state of the same name with 2.
        animator.SetInteger("Victory Behaviour", 3);
        game.Host.RunFrames(30);
        Assert.True(In(animator, "Victory 3"));
    }

    [Fact]
    public void RoamerFallsStandsAndIsDefeated()
    {
        var (game, animator) = Character(CharacterAnimations.Roamer);
        game.Host.Step();
        Assert.True(In(animator, "Wander"));
        animator.SetBool("isFalling", true);
        game.Host.RunFrames(30);
        Assert.True(In(animator, "Falling"));
        // Each stage lowers the old flag as it raises the next, so no two are true while frames
        // run.
        animator.SetBool("isFalling", false);
        animator.SetBool("isStanding", true);
        game.Host.RunFrames(36);
        Assert.True(In(animator, "Standing"));
        animator.SetBool("isStanding", false);
        animator.SetBool("isDefeat", true);
        game.Host.RunFrames(20);
        Assert.True(In(animator, "Defeat"));
    }
}
