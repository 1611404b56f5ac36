/*
 * Builds the animation state machines for the player, the enemies, the roaming characters and the
 * writer, each a graph of humanoid clips steered by parameters that game code sets. RegisterAll
 * ties each resource path to its builder, and a builder declares its parameters first, then its
 * states, then the transitions that test them. Conditions chained on one transition must all hold,
 * while separate transitions to the same state are alternatives. The clips come from HumanoidClips
 * by property or by name, so a name in a list here must match a clip built there.
 */
using Mowfield.Engine.Animation;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Params = Mowfield.Game.Core.AnimatorParameters;

namespace Mowfield.Content.Shared.Characters;

/// <summary>
/// The framework's characters' animation sets, registered under their resource paths. Each set
/// carries the parameters its game code sets (names exact), so nothing the code writes goes
/// unheard, and maps them onto the procedural humanoid clips. The grass levels' driver sets
/// ("Animator/PlayerController", "Animator/SitDrive") belong to the grass content.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>The framework's third-person player (walk, run, sprint, jump, victory, knock-back, firing).</summary>
    public const string ThirdPersonPlayer = "Animator/ThirdPersonPlayer";

    /// <summary>The story levels' player in cover.</summary>
    public const string CoverPlayer = "Animator/CoverPlayer";

    /// <summary>The story levels' enemies.</summary>
    public const string Enemy = "Animator/Enemy";

    /// <summary>Wandering characters that can be knocked down, caged and defeated.</summary>
    public const string Roamer = "Animator/Roamer";

    /// <summary>The writing mini-game's character at its desk.</summary>
    public const string Writer = "Animator/Writer";

    /// <summary>The enemies' idle behaviours by their "Default Behaviour" value (1 to 24), as clips.</summary>
    public static readonly IReadOnlyList<string> DefaultBehaviourClips =
    [
        "Idle", "IdleShift", "IdleLookAround", "IdleHappy", "Talk", "Talk", "Wave", "AirSquat",
        "CanCan", "Cheering", "ChickenDance", "VictorySpin", "IdleShift", "IdleScratch", "SillyDancing", "Punching",
        "AirSquat", "NervouslyLookingAround", "IdleScratch", "Shuffling", "SillyDancing", "ChickenDance", "Surprised", "WarmingUp",
    ];

    /// <summary>Registers every set (again, harmlessly, when called twice).</summary>
    public static void RegisterAll()
    {
        // Hands over the builder method, not a finished controller. The path serves as the
        // controller's own name too, so the constant is the one place to change it.
        AnimationResources.Register(ThirdPersonPlayer, BuildThirdPersonPlayer);
        AnimationResources.Register(CoverPlayer, BuildCoverPlayer);
        AnimationResources.Register(Enemy, BuildEnemy);
        AnimationResources.Register(Roamer, BuildRoamer);
        AnimationResources.Register(Writer, BuildWriter);
    }

    /// <summary>The parameters the movement base and its animation driver write on every walking character.</summary>
    private static AnimationController Locomotion(string name) =>
        new AnimationController(name)
            .Float(Params.Movement).Int(Params.AnimationId).Bool(Params.DynamicJump, true).Int(Params.StateId).Bool(Params.Fire).Bool(Params.Writing);

    /// <summary>
    /// Two layers work together: the base layer moves the whole body, and the arms layer lays
    /// firing over it. Movement steers the blend, AnimationId starts the one-off states, and Fire
    /// with StateId steers the arms.
    /// </summary>
    public static AnimationController BuildThirdPersonPlayer()
    {
        var c = Locomotion(ThirdPersonPlayer);
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        // The thresholds are gaits, not speeds: 0 stands, 1 walks, 2 runs and 3 sprints, so a
        // Movement of 1.5 falls between walk and run. Code that writes Movement must use this
        // scale.
        var move = layer.AddBlendState("Locomotion", new BlendTree1D(Params.Movement)
            .Add(0f, HumanoidClips.Idle).Add(1f, HumanoidClips.Walk).Add(2f, HumanoidClips.Run).Add(3f, HumanoidClips.Sprint));
        var jump = layer.AddState("Jump", HumanoidClips.Jump);
        jump.Tag = "Jump";
        jump.AddBehaviour<Mowfield.Game.Characters.JumpAnimatorBehaviour>();
        var landing = layer.AddState("Landing", HumanoidClips.Landing);
        // No exit leads from Victory back to Locomotion, unlike the other one-off states, so the
        // cheer goes on until another AnimationId pulse takes over.
        var victory = layer.AddState("Victory", HumanoidClips.Get("Cheering"));
        var collide = layer.AddState("Collide", HumanoidClips.Death);
        var standUp = layer.AddState("StandUp", HumanoidClips.StandUp);
        var writing = layer.AddState("Writing", HumanoidClips.Writing);

        // "AnimationId" is a pulse that the next movement step sets back to 0: the transitions
        // fire on the pulse and the states then run out by exit time.
        layer.AddAnyStateTransition(jump).EqualTo(Params.AnimationId, 1f).Fade(0.1f);
        layer.AddAnyStateTransition(landing).EqualTo(Params.AnimationId, 2f).Fade(0.1f);
        // Values 2 and 3 both land; two transitions are needed because conditions on a single one
        // would have to hold together.
        layer.AddAnyStateTransition(landing).EqualTo(Params.AnimationId, 3f).Fade(0.1f);
        layer.AddAnyStateTransition(victory).EqualTo(Params.AnimationId, 4f).Fade(0.2f);
        layer.AddAnyStateTransition(collide).EqualTo(Params.AnimationId, 5f).Fade(0.1f);
        jump.AddTransition(move).AfterExitTime(1f).Fade(0.2f);
        landing.AddTransition(move).AfterExitTime(0.9f).Fade(0.15f);
        // The wait is longer than the 1.2-second Death clip, whether counted in seconds or in clip
        // lengths, so the character lies still for a while before getting up.
        collide.AddTransition(standUp).AfterExitTime(2.2f).Fade(0.3f);
        standUp.AddTransition(move).AfterExitTime(0.95f).Fade(0.2f);
        // Writing starts from Locomotion alone, so a flag set in the middle of a jump takes effect
        // once the jump has faded back.
        move.AddTransition(writing).If(Params.Writing).Fade(0.2f);
        writing.AddTransition(move).IfNot(Params.Writing).Fade(0.2f);

        // The mask limits this layer to the upper body, so the legs keep walking or running while
        // the character fires.
        var arms = c.AddLayer("Arms", 1f).Mask(HumanBones.UpperBody);
        // Has no clip, so the arms follow the base layer while nothing is fired.
        var empty = arms.AddState("Empty");
        var fire = arms.AddState("Fire", HumanoidClips.ShootRifle);
        empty.AddTransition(fire).If(Params.Fire).EqualTo(Params.StateId, 1f).Fade(0.15f);
        fire.AddTransition(empty).IfNot(Params.Fire).Fade(0.2f);
        // Firing needs both Fire and a StateId of 1 but ends when either goes: with Fire still
        // true, a StateId of 0 lowers the weapon.
        fire.AddTransition(empty).EqualTo(Params.StateId, 0f).Fade(0.2f);
        return c;
    }

    /// <summary>
    /// Bool parameters pick the main states from anywhere in the graph, and two numbers,
    /// VictoryBehaviour and FreeTimeIdleAnimation, choose what happens while in cover. For both
    /// numbers 0 means none, and the cover idle depends on that.
    /// </summary>
    public static AnimationController BuildCoverPlayer()
    {
        var c = new AnimationController(CoverPlayer)
            .Bool(Params.Idle).Bool(Params.Run).Bool(Params.Shoot).Bool(Params.Dead).Bool(Params.CoverIdle).Bool(Params.TakeCover)
            .Int(Params.Expression).Int(Params.VictoryBehaviour).Int(Params.FreeTimeIdleAnimation).Bool(Params.IsGun).Float(Params.RunningSpeed, 1f);
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        var idle = layer.AddState("Idle", HumanoidClips.Idle);
        var run = layer.AddState("Run", HumanoidClips.Run);
        // The run clip plays at the rate of this parameter, whose default of 1 is normal speed, so
        // the stride can follow the character's pace.
        run.SpeedParameter = Params.RunningSpeed;
        var takeCover = layer.AddState("Take Cover", HumanoidClips.TakeCover);
        var coverIdle = layer.AddState("Cover Idle", HumanoidClips.CoverIdle);
        var rifle = layer.AddState("Shoot Rifle", HumanoidClips.ShootRifle);
        var pistol = layer.AddState("Shoot Pistol", HumanoidClips.ShootPistol);
        var dead = layer.AddState("Dead", HumanoidClips.Death);
        // Set explicitly because Idle, not Run, is the first state added.
        layer.DefaultState = run;

        // Keep this first: the transitions below do not test Dead, so their order is the only
        // thing here that can rank death above them.
        layer.AddAnyStateTransition(dead).If(Params.Dead).Fade(0.1f);
        layer.AddAnyStateTransition(run).If(Params.Run).Fade(0.15f);
        layer.AddAnyStateTransition(takeCover).If(Params.TakeCover).Fade(0.08f);
        layer.AddAnyStateTransition(rifle).If(Params.Shoot).If(Params.IsGun).Fade(0.1f);
        // IsGun splits Shoot in two so that just one of the pair can match: true is a long gun
        // held as a rifle, false a one-handed weapon.
        layer.AddAnyStateTransition(pistol).If(Params.Shoot).IfNot(Params.IsGun).Fade(0.1f);
        layer.AddAnyStateTransition(idle).If(Params.Idle).Fade(0.2f);

        // Cover idle, its waiting variations and the celebrations that start from it.
        var variations = HumanoidClips.CoverVariations;
        var victories = new AnimatorState[HumanoidClips.Victories.Count];
        for (var v = 0; v < victories.Length; v++)
        {
            victories[v] = layer.AddState($"Victory {v + 1}", HumanoidClips.Get(HumanoidClips.Victories[v]));
        }
        // Both numbers must be 0, or this transition would match during a dance or a waiting
        // variation as well and pull the character out of it. Setting them back to 0 is also how a
        // dance ends.
        layer.AddAnyStateTransition(coverIdle).If(Params.CoverIdle).EqualTo(Params.VictoryBehaviour, 0f).EqualTo(Params.FreeTimeIdleAnimation, 0f).Fade(0.12f);
        // States are named after the victories (value 0 is Victory 1). 0 is also the resting value,
        // so only 1 to 3, the random victories, start a dance.
        for (var v = 1; v < victories.Length; v++)
        {
            // The value is used directly as the index, so 1 plays Victories[1], ChickenDance, in
            // the state named Victory 2. The enemy set counts from 1 instead.
            layer.AddAnyStateTransition(victories[v]).If(Params.CoverIdle).EqualTo(Params.VictoryBehaviour, v).Fade(0.25f);
        }
        for (var k = 0; k < variations.Count; k++)
        {
            var variation = layer.AddState($"Free Idle {k + 1}", HumanoidClips.Get(variations[k]));
            // Value k + 1 leaves 0 free for the plain cover idle: 3 plays variations[2],
            // CoverCheckWeapon, as Free Idle 3. Variations start from Cover Idle only, so going
            // from one to another passes through 0.
            coverIdle.AddTransition(variation).EqualTo(Params.FreeTimeIdleAnimation, k + 1).Fade(0.25f);
            variation.AddTransition(coverIdle).EqualTo(Params.FreeTimeIdleAnimation, 0f).Fade(0.25f);
        }
        return c;
    }

    /// <summary>
    /// An enemy begins in Start, moves to its idle behaviour, and is then driven by any-state
    /// transitions as it seeks, runs, shoots, wins or dies. A separate layer adds the flinch.
    /// </summary>
    public static AnimationController BuildEnemy()
    {
        var c = new AnimationController(Enemy)
            .Bool(Params.Idle).Bool(Params.Seek).Bool(Params.Run).Bool(Params.Shoot).Bool(Params.Dead).Bool(Params.HasWeapon).Bool(Params.IsGun)
            .Trigger(Params.HitByFirstBullet).Int(Params.Expression).Int(Params.DefaultBehaviour).Int(Params.VictoryBehaviour).Float(Params.RunningSpeed, 1f);
        var layer = c.AddLayer("Base");
        var start = layer.AddState("Start", HumanoidClips.Idle);
        for (var k = 0; k < DefaultBehaviourClips.Count; k++)
        {
            var behaviour = layer.AddState($"Behaviour {k + 1}", HumanoidClips.Get(DefaultBehaviourClips[k]));
            // Value 8 plays the eighth entry, AirSquat, and 0 stays in Start. The choice is made
            // from Start only, so a later change of DefaultBehaviour does not switch a behaviour
            // already playing.
            start.AddTransition(behaviour).EqualTo(Params.DefaultBehaviour, k + 1).Fade(0.2f);
        }
        var alertIdle = layer.AddState("Alert Idle", HumanoidClips.Idle);
        // Speed 0 holds the shooting clip still, which turns its opening pose into an aiming pose.
        var aim = layer.AddState("Aim", HumanoidClips.ShootPistol, speed: 0f);
        var search = layer.AddState("Search", HumanoidClips.Get("IdleLookAround"));
        var run = layer.AddState("Run", HumanoidClips.Run);
        run.SpeedParameter = Params.RunningSpeed;
        var rifle = layer.AddState("Shoot Rifle", HumanoidClips.ShootRifle);
        var pistol = layer.AddState("Shoot Pistol", HumanoidClips.ShootPistol);
        var dead = layer.AddState("Dead", HumanoidClips.Death);

        layer.AddAnyStateTransition(dead).If(Params.Dead).Fade(0.1f);
        for (var v = 1; v <= HumanoidClips.Victories.Count; v++)
        {
            var victory = layer.AddState($"Victory {v}", HumanoidClips.Get(HumanoidClips.Victories[v - 1]));
            // Counts from 1, so value 1 plays Victories[0], Cheering, whereas the cover player's
            // value 1 plays ChickenDance. Code that sets VictoryBehaviour must know which set it
            // drives.
            layer.AddAnyStateTransition(victory).IfNot(Params.Dead).EqualTo(Params.VictoryBehaviour, v).Fade(0.25f);
        }
        layer.AddAnyStateTransition(rifle).If(Params.Shoot).If(Params.IsGun).Fade(0.1f);
        layer.AddAnyStateTransition(pistol).If(Params.Shoot).IfNot(Params.IsGun).Fade(0.1f);
        // The test for 0 keeps a Run flag that is still set from cutting a celebration short;
        // Alert Idle has the same guard.
        layer.AddAnyStateTransition(run).If(Params.Run).EqualTo(Params.VictoryBehaviour, 0f).Fade(0.15f);
        // While seeking, an armed enemy aims and an unarmed one looks around. Leaving out Shoot
        // here keeps the aim from competing with the two shooting states.
        layer.AddAnyStateTransition(aim).If(Params.Seek).If(Params.HasWeapon).IfNot(Params.Shoot).Fade(0.2f);
        layer.AddAnyStateTransition(search).If(Params.Seek).IfNot(Params.HasWeapon).Fade(0.2f);
        layer.AddAnyStateTransition(alertIdle).If(Params.Idle).EqualTo(Params.VictoryBehaviour, 0f).Fade(0.2f);

        // The first hit flinches the upper body without holding up the alert that follows it.
        var flinch = c.AddLayer("Flinch", 1f).Mask(HumanBones.UpperBody);
        var calm = flinch.AddState("Calm");
        var hit = flinch.AddState("Hit", HumanoidClips.Hit);
        calm.AddTransition(hit).If(Params.HitByFirstBullet).Fade(0.05f);
        // The flinch ends by time rather than by a parameter, so game code has nothing to reset.
        hit.AddTransition(calm).AfterExitTime(1f).Fade(0.15f);
        return c;
    }

    /// <summary>
    /// The three flags may be set together, and the negated conditions rank them: defeat, then
    /// standing, then falling. With IsFalling and IsStanding both true, only Standing matches.
    /// </summary>
    public static AnimationController BuildRoamer()
    {
        var c = new AnimationController(Roamer).Bool(Params.IsFalling).Bool(Params.IsStanding).Bool(Params.IsDefeat);
        var layer = c.AddLayer("Base");
        layer.AddState("Wander", HumanoidClips.Walk);
        var falling = layer.AddState("Falling", HumanoidClips.Falling);
        var standing = layer.AddState("Standing", HumanoidClips.StandUp);
        var defeat = layer.AddState("Defeat", HumanoidClips.Defeat);
        layer.AddAnyStateTransition(defeat).If(Params.IsDefeat).Fade(0.2f);
        layer.AddAnyStateTransition(standing).If(Params.IsStanding).IfNot(Params.IsDefeat).Fade(0.2f);
        layer.AddAnyStateTransition(falling).If(Params.IsFalling).IfNot(Params.IsStanding).IfNot(Params.IsDefeat).Fade(0.1f);
        return c;
    }

    /// <summary>
    /// Sit and Writing share the seated legs and the same hip height of -0.42, so fading between
    /// them moves the upper body and leaves the character on its chair.
    /// </summary>
    public static AnimationController BuildWriter()
    {
        var c = new AnimationController(Writer).Bool(Params.Writing);
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        var sit = layer.AddState("Sit", HumanoidClips.Sit);
        var write = layer.AddState("Writing", HumanoidClips.Writing);
        sit.AddTransition(write).If(Params.Writing).Fade(0.2f);
        write.AddTransition(sit).IfNot(Params.Writing).Fade(0.2f);
        return c;
    }
}
