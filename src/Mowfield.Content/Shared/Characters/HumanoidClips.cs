/*
 * Builds the humanoid clips in code and hands them out by name. The first call to Get runs
 * BuildAll under a lock and fills a table that later calls only read; the clip properties and
 * Names go through Get as well. BuildAll writes each clip as rows of bone angles through At,
 * mostly starting from a shared base pose (Stand, Crouch or Seated) and then keying the bones that
 * differ, while Gait makes the walking cycles from a few numbers. Key times are fractions of the
 * clip's length, not seconds. Hip offsets are keyed separately and must suit the leg angles, or
 * the feet leave the ground.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Input;
using static Mowfield.Engine.Animation.HumanBone;

namespace Mowfield.Content.Shared.Characters;

/// <summary>
/// The procedural clips a humanoid rig plays, written as key poses. Angles are Euler degrees from
/// the rest pose: for hanging limbs a negative x swings forward; for the spine and head a positive
/// x bends forward; positive y turns right; a positive z moves a hanging arm towards +x (so the
/// left arm lifts sideways with negative z, the right arm with positive z). Knees bend with positive
/// x on the lower leg, elbows with negative x on the lower arm.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// Names are matched exactly, including case. An empty table means the clips have not been
    /// built yet.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> ByName = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Every clip by name ("Idle", "Run", "ChickenDance", ...), built on first use.</summary>
    public static AnimationClip Get(string name)
    {
        // The lock covers the build as well as the lookup, so a second thread arriving during the
        // first call waits for the full table instead of seeing part of it.
        lock (Gate)
        {
            if (ByName.Count == 0)
            {
                foreach (var clip in BuildAll())
                {
                    // A second clip with the same name would silently replace the first, so names
                    // must be unique within BuildAll.
                    ByName[clip.Name] = clip;
                }
            }
            // A misspelt name throws at the lookup rather than leaving a character without
            // animation, so an error in one of the name lists shows when a controller is built
            // from it.
            return ByName.TryGetValue(name, out var found) ? found : throw new ArgumentOutOfRangeException(nameof(name), name, "no such humanoid clip");
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            // Called only to have the table filled; without it, Names would be empty until someone
            // had asked for a clip.
            Get("Idle");
            lock (Gate)
            {
                // Copies the keys while the lock is held, so the caller can go through them later
                // without it.
                return ByName.Keys.ToArray();
            }
        }
    }

    /// <summary>
    /// These properties look the clip up on each access and return the shared instance, so a change
    /// made to a clip reaches every character that plays it.
    /// </summary>
    public static AnimationClip Idle => Get("Idle");
    public static AnimationClip Walk => Get("Walk");
    public static AnimationClip Run => Get("Run");
    public static AnimationClip Sprint => Get("Sprint");
    public static AnimationClip Jump => Get("Jump");
    public static AnimationClip Falling => Get("Falling");
    public static AnimationClip Landing => Get("Landing");
    public static AnimationClip CoverIdle => Get("CoverIdle");
    public static AnimationClip TakeCover => Get("TakeCover");
    public static AnimationClip ShootPistol => Get("ShootPistol");
    public static AnimationClip ShootRifle => Get("ShootRifle");
    public static AnimationClip Hit => Get("Hit");
    public static AnimationClip Death => Get("Death");
    public static AnimationClip DriveSeated => Get("DriveSeated");
    public static AnimationClip Sit => Get("Sit");
    public static AnimationClip Writing => Get("Writing");
    public static AnimationClip StandUp => Get("StandUp");
    public static AnimationClip Defeat => Get("Defeat");

    /// <summary>Idle variations for waiting characters.</summary>
    public static readonly IReadOnlyList<string> IdleVariations = ["IdleLookAround", "IdleStretch", "IdleShift", "IdleScratch", "IdleHappy"];

    /// <summary>Celebrations, in the order the victory ids use them.</summary>
    public static readonly IReadOnlyList<string> Victories = ["Cheering", "ChickenDance", "SillyDancing", "VictorySpin"];

    /// <summary>Waiting variations of a player hidden in cover: all crouched.</summary>
    public static readonly IReadOnlyList<string> CoverVariations = ["CoverLookAround", "CoverBreath", "CoverCheckWeapon", "CoverShift", "CoverListen"];

    /// <summary>
    /// One bone's angles in degrees. Y and Z default to 0, so a key that names only X also
    /// straightens the other two axes: after a turn of 45 about y, new K(Head, 5f) faces forward
    /// again.
    /// </summary>
    private readonly record struct K(HumanBone Bone, float X, float Y = 0f, float Z = 0f);

    /// <summary>
    /// Writes several bones at one moment, t running from 0 to 1 over the clip. Bones that are not
    /// named get no key here, so they keep moving between their own neighbouring keys.
    /// </summary>
    private static void At(AnimationClip clip, float t, params K[] keys)
    {
        foreach (var k in keys)
        {
            clip.Key(k.Bone, t, k.X, k.Y, k.Z);
        }
    }

    private static AnimationClip Clip(string name, float length, bool loop) => new(name, length, loop);

    /// <summary>
    /// The upright base pose, with arms slightly off the body and elbows a little bent. It keys the
    /// main bones, so a clip that begins with it leaves few of them undefined; the hands are not
    /// included.
    /// </summary>
    private static readonly K[] Stand =
    [
        new(Hips, 0f), new(Spine, 0f), new(Chest, 0f), new(Neck, 0f), new(Head, 0f),
        new(LeftUpperArm, 0f, 0f, -4f), new(RightUpperArm, 0f, 0f, 4f),
        new(LeftLowerArm, -8f), new(RightLowerArm, -8f),
        new(LeftUpperLeg, 0f), new(RightUpperLeg, 0f), new(LeftLowerLeg, 0f), new(RightLowerLeg, 0f),
        new(LeftFoot, 0f), new(RightFoot, 0f),
    ];

    /// <summary>
    /// Thigh, shin and foot add up to -75 + 115 - 40 = 0, which keeps the soles level. The pose
    /// only folds the limbs: a clip that uses it must also lower the hips with KeyHips. The head's
    /// -15 offsets part of the forward bend of spine and chest.
    /// </summary>
    private static readonly K[] Crouch =
    [
        new(Hips, 0f), new(Spine, 15f), new(Chest, 10f), new(Head, -15f),
        new(LeftUpperArm, -30f, 0f, -8f), new(RightUpperArm, -30f, 0f, 8f),
        new(LeftLowerArm, -70f), new(RightLowerArm, -70f),
        new(LeftUpperLeg, -75f, 0f, -5f), new(RightUpperLeg, -75f, 0f, 5f),
        new(LeftLowerLeg, 115f), new(RightLowerLeg, 115f),
        new(LeftFoot, -40f), new(RightFoot, -40f),
    ];

    /// <summary>
    /// Thighs level and shins upright: -90 + 90 = 0, so the feet are flat. The arms and head are
    /// left out, for each seated clip to place them, and the hips must be lowered separately.
    /// </summary>
    private static readonly K[] Seated =
    [
        new(Hips, 0f), new(Spine, 5f), new(Chest, 0f),
        new(LeftUpperLeg, -90f, 0f, -4f), new(RightUpperLeg, -90f, 0f, 4f),
        new(LeftLowerLeg, 90f), new(RightLowerLeg, 90f),
        new(LeftFoot, 0f), new(RightFoot, 0f),
    ];

    /// <summary>
    /// Yields the clips one at a time while Get holds the lock. It must not call Get or the clip
    /// properties: the lock lets the same thread in again, and the table would still be empty or
    /// half filled.
    /// </summary>
    private static IEnumerable<AnimationClip> BuildAll()
    {
        // ---- standing ----------------------------------------------------------------------
        var idle = Clip("Idle", 3f, true);
        At(idle, 0f, Stand);
        // Time 0.5 of a 3-second clip is 1.5 seconds in. The chest tips by 3 degrees and the head
        // by -2, so the face stays nearly level during the breath.
        At(idle, 0.5f, new K(Chest, 3f), new K(Head, -2f), new K(LeftUpperArm, 0f, 0f, -6f), new K(RightUpperArm, 0f, 0f, 6f));
        At(idle, 0f, new K(Chest, 0f), new K(Head, 0f));
        idle.KeyHips(0f, Vector3.Zero).KeyHips(0.5f, new Vector3(0f, -0.01f, 0f));
        yield return idle;

        var look = Clip("IdleLookAround", 4f, true);
        At(look, 0f, Stand);
        // Head and chest turn together, 45 + 12 = 57 degrees to the right here and as far to the
        // left at 0.75.
        At(look, 0.25f, new K(Head, 0f, 45f), new K(Chest, 0f, 12f));
        At(look, 0.5f, new K(Head, 0f, 0f), new K(Chest, 0f, 0f));
        At(look, 0.75f, new K(Head, 5f, -45f), new K(Chest, 0f, -12f));
        yield return look;

        var stretch = Clip("IdleStretch", 3f, false);
        At(stretch, 0f, Stand);
        // Nearly -180 about x carries the arms forward and up until they point overhead, while
        // spine and head lean back.
        At(stretch, 0.35f, new K(LeftUpperArm, -175f, 0f, -10f), new K(RightUpperArm, -175f, 0f, 10f), new K(LeftLowerArm, -20f), new K(RightLowerArm, -20f), new K(Spine, -10f), new K(Head, -20f));
        At(stretch, 0.65f, new K(LeftUpperArm, -170f, 0f, -25f), new K(RightUpperArm, -170f, 0f, 25f), new K(Spine, -12f), new K(Head, -25f));
        At(stretch, 1f, Stand);
        yield return stretch;

        var shift = Clip("IdleShift", 3f, true);
        At(shift, 0f, Stand);
        // Both legs tilt towards -x while the hips move towards +x below, so the feet stay about
        // where they were and the weight seems to pass to one side.
        At(shift, 0.5f, new K(Spine, 0f, 0f, 6f), new K(Chest, 0f, 0f, -4f), new K(LeftUpperLeg, 0f, 0f, -6f), new K(RightUpperLeg, 0f, 0f, -6f));
        shift.KeyHips(0f, Vector3.Zero).KeyHips(0.5f, new Vector3(0.06f, -0.02f, 0f));
        yield return shift;

        var scratch = Clip("IdleScratch", 2.5f, false);
        At(scratch, 0f, Stand);
        At(scratch, 0.3f, new K(RightUpperArm, -60f, 0f, 120f), new K(RightLowerArm, -130f), new K(Head, 10f, 0f, -10f));
        // Only the forearm is keyed from here to 0.75, so the hand rubs back and forth while the
        // raised upper arm comes down slowly towards the final Stand.
        At(scratch, 0.45f, new K(RightLowerArm, -115f));
        At(scratch, 0.6f, new K(RightLowerArm, -130f));
        At(scratch, 0.75f, new K(RightLowerArm, -115f));
        At(scratch, 1f, Stand);
        yield return scratch;

        var happy = Clip("IdleHappy", 1f, true);
        At(happy, 0f, Stand);
        At(happy, 0.5f, new K(Head, -5f, 0f, 8f), new K(Chest, 0f, 0f, -4f), new K(LeftUpperArm, 0f, 0f, -15f), new K(RightUpperArm, 0f, 0f, 15f));
        happy.KeyHips(0f, Vector3.Zero).KeyHips(0.5f, new Vector3(0f, 0.04f, 0f));
        yield return happy;

        var talk = Clip("Talk", 2f, true);
        At(talk, 0f, Stand);
        At(talk, 0.25f, new K(RightUpperArm, -40f, 0f, 10f), new K(RightLowerArm, -70f), new K(Head, 5f, 10f));
        // The right arm sinks as the left one rises, so the hands take turns in the gesture.
        At(talk, 0.5f, new K(LeftUpperArm, -35f, 0f, -10f), new K(LeftLowerArm, -75f), new K(RightUpperArm, -10f, 0f, 6f), new K(RightLowerArm, -20f), new K(Head, -3f, -8f));
        At(talk, 0.75f, new K(LeftUpperArm, 0f, 0f, -4f), new K(LeftLowerArm, -10f), new K(Head, 0f, 0f));
        yield return talk;

        var wave = Clip("Wave", 1.2f, true);
        At(wave, 0f, Stand);
        // Keys the right arm at 0 a second time, after Stand, so the wave starts with the arm
        // already up. The order matters: with Stand written last, the resting arm would be the
        // later key.
        At(wave, 0f, new K(RightUpperArm, 0f, 0f, 150f), new K(RightLowerArm, 0f, 0f, 25f), new K(Head, 0f, 10f));
        At(wave, 0.5f, new K(RightLowerArm, 0f, 0f, -25f));
        yield return wave;

        // ---- locomotion --------------------------------------------------------------------
        yield return Gait("Walk", 1f, 1.4f, swing: 25f, knee: 45f, arm: 20f, elbow: -15f, lean: 3f, bob: 0.03f);
        // Length and speed belong together: a run cycle covers 0.7 x 4 = 2.8 units and a sprint
        // cycle 0.55 x 6 = 3.3. Changing one without the other, or without the swing, makes the
        // feet slide.
        yield return Gait("Run", 0.7f, 4f, swing: 45f, knee: 85f, arm: 45f, elbow: -80f, lean: 12f, bob: 0.06f);
        yield return Gait("Sprint", 0.55f, 6f, swing: 60f, knee: 105f, arm: 65f, elbow: -95f, lean: 22f, bob: 0.08f);

        var jump = Clip("Jump", 0.6f, false);
        At(jump, 0f, Stand);
        // The crouch at 0.3 of 0.6 seconds comes 0.18 seconds in, and is the wind-up before the
        // arms and legs stretch at 0.7.
        At(jump, 0.3f, Crouch);
        At(jump, 0.7f, new K(Spine, -5f), new K(Chest, 0f), new K(Head, -5f),
            new K(LeftUpperArm, -150f, 0f, -15f), new K(RightUpperArm, -150f, 0f, 15f), new K(LeftLowerArm, -20f), new K(RightLowerArm, -20f),
            new K(LeftUpperLeg, -20f), new K(RightUpperLeg, 10f), new K(LeftLowerLeg, 40f), new K(RightLowerLeg, 20f), new K(LeftFoot, 20f), new K(RightFoot, 20f));
        // The hips dip and come back to rest height but do not rise above it, so the height of the
        // jump has to come from whatever moves the character. No standing pose closes the clip; it
        // ends in the air.
        jump.KeyHips(0f, Vector3.Zero).KeyHips(0.3f, new Vector3(0f, -0.3f, 0f)).KeyHips(0.7f, Vector3.Zero);
        yield return jump;

        var falling = Clip("Falling", 0.8f, true);
        At(falling, 0f, new K(Spine, -5f), new K(Head, -10f),
            new K(LeftUpperArm, -60f, 0f, -80f), new K(RightUpperArm, -60f, 0f, 80f), new K(LeftLowerArm, -30f), new K(RightLowerArm, -30f),
            new K(LeftUpperLeg, -30f), new K(RightUpperLeg, -10f), new K(LeftLowerLeg, 60f), new K(RightLowerLeg, 30f));
        // Swaps the leg angles of the two sides, so the legs pedal in the air while the arms flap
        // by 20 degrees.
        At(falling, 0.5f, new K(LeftUpperArm, -80f, 0f, -100f), new K(RightUpperArm, -80f, 0f, 100f),
            new K(LeftUpperLeg, -10f), new K(RightUpperLeg, -30f), new K(LeftLowerLeg, 30f), new K(RightLowerLeg, 60f));
        yield return falling;

        var landing = Clip("Landing", 0.5f, false);
        At(landing, 0f, Crouch);
        At(landing, 1f, Stand);
        // Starts at the same hip height of -0.3 as the jump's crouch and rises to rest as the legs
        // straighten.
        landing.KeyHips(0f, new Vector3(0f, -0.3f, 0f)).KeyHips(1f, Vector3.Zero);
        yield return landing;

        // ---- cover shooter -----------------------------------------------------------------
        var cover = Clip("CoverIdle", 2f, true);
        At(cover, 0f, Crouch);
        At(cover, 0.5f, new K(Chest, 14f), new K(Head, -10f, 15f));
        // The hips sit at -0.4, lower than in the jump. TakeCover ends at this height and pose and
        // the cover variations begin and end there, so keep them equal or fades between them will
        // bob.
        cover.KeyHips(0f, new Vector3(0f, -0.4f, 0f)).KeyHips(0.5f, new Vector3(0f, -0.41f, 0f));
        yield return cover;

        // Waiting in cover stays down behind it: every variation is a crouch with a little life in it,
        // so a hidden player never shows head and shoulders over the box.
        var coverLook = Clip("CoverLookAround", 3f, false);
        At(coverLook, 0f, Crouch);
        At(coverLook, 0.3f, new K(Head, -10f, 50f), new K(Chest, 12f, 12f));
        At(coverLook, 0.7f, new K(Head, -10f, -50f), new K(Chest, 12f, -12f));
        At(coverLook, 1f, Crouch);
        // The head and chest turn above hips that stay at cover height for the whole clip.
        coverLook.KeyHips(0f, new Vector3(0f, -0.4f, 0f)).KeyHips(1f, new Vector3(0f, -0.4f, 0f));
        yield return coverLook;

        var coverBreath = Clip("CoverBreath", 2f, false);
        At(coverBreath, 0f, Crouch);
        At(coverBreath, 0.4f, new K(Chest, 4f), new K(Head, -25f), new K(LeftUpperArm, -20f, 0f, -12f), new K(RightUpperArm, -20f, 0f, 12f));
        At(coverBreath, 1f, Crouch);
        // The hips sink another 0.03 as the chest straightens from 10 to 4 degrees, so the deep
        // breath does not lift the head by as much.
        coverBreath.KeyHips(0f, new Vector3(0f, -0.4f, 0f)).KeyHips(0.4f, new Vector3(0f, -0.43f, 0f)).KeyHips(1f, new Vector3(0f, -0.4f, 0f));
        yield return coverBreath;

        var coverCheck = Clip("CoverCheckWeapon", 2.5f, false);
        At(coverCheck, 0f, Crouch);
        // The head goes from -15 to 10 degrees, so the eyes drop to the weapon that both hands
        // bring up in front of the chest.
        At(coverCheck, 0.3f, new K(RightUpperArm, -60f, 25f, 10f), new K(RightLowerArm, -95f), new K(LeftUpperArm, -50f, -20f, -6f), new K(LeftLowerArm, -90f), new K(Head, 10f, 15f));
        At(coverCheck, 0.7f, new K(RightUpperArm, -55f, 30f, 10f), new K(RightLowerArm, -100f), new K(Head, 12f, 20f));
        At(coverCheck, 1f, Crouch);
        coverCheck.KeyHips(0f, new Vector3(0f, -0.4f, 0f)).KeyHips(1f, new Vector3(0f, -0.4f, 0f));
        yield return coverCheck;

        var coverShift = Clip("CoverShift", 2f, false);
        At(coverShift, 0f, Crouch);
        At(coverShift, 0.5f, new K(Spine, 15f, 0f, 8f), new K(LeftUpperLeg, -80f, 0f, -12f), new K(RightUpperLeg, -70f, 0f, 0f));
        At(coverShift, 1f, Crouch);
        // The sideways move of 0.07 peaks along with the uneven thighs at 0.5, so the weight goes
        // over one leg and comes back.
        coverShift.KeyHips(0f, new Vector3(0f, -0.4f, 0f)).KeyHips(0.5f, new Vector3(0.07f, -0.42f, 0f)).KeyHips(1f, new Vector3(0f, -0.4f, 0f));
        yield return coverShift;

        var coverListen = Clip("CoverListen", 2f, false);
        At(coverListen, 0f, Crouch);
        At(coverListen, 0.35f, new K(Head, -5f, 20f, 18f), new K(Chest, 14f, 8f));
        // Repeats the head key of 0.35 to hold the tilt for 0.4 x 2 = 0.8 seconds. The chest has
        // no key here and is already easing back.
        At(coverListen, 0.75f, new K(Head, -5f, 20f, 18f));
        At(coverListen, 1f, Crouch);
        coverListen.KeyHips(0f, new Vector3(0f, -0.4f, 0f)).KeyHips(1f, new Vector3(0f, -0.4f, 0f));
        yield return coverListen;

        var takeCover = Clip("TakeCover", 0.3f, false);
        At(takeCover, 0f, Stand);
        At(takeCover, 1f, Crouch);
        // Hips and legs go down over the same 0.3 seconds, so the feet stay near the ground on the
        // way into cover.
        takeCover.KeyHips(0f, Vector3.Zero).KeyHips(1f, new Vector3(0f, -0.4f, 0f));
        yield return takeCover;

        var pistol = Clip("ShootPistol", 0.5f, true);
        At(pistol, 0f, Stand);
        // Lays the two-handed aim over Stand at time 0. The enemy's Aim state plays this clip at
        // speed 0, so this opening pose is also what an aiming enemy shows.
        At(pistol, 0f, new K(Chest, 0f, 20f), new K(Head, 0f, -15f),
            new K(RightUpperArm, -88f, -15f, 0f), new K(RightLowerArm, -5f),
            new K(LeftUpperArm, -75f, 25f, 0f), new K(LeftLowerArm, -35f, 0f, 20f));
        // The recoil lifts the arm by 12 degrees at 0.15 x 0.5 = 0.075 seconds, and it is level
        // again by 0.25; the quick rise and slower return give the kick.
        At(pistol, 0.15f, new K(RightUpperArm, -100f, -15f, 0f), new K(RightLowerArm, -15f));
        At(pistol, 0.5f, new K(RightUpperArm, -88f, -15f, 0f), new K(RightLowerArm, -5f));
        yield return pistol;

        var rifle = Clip("ShootRifle", 0.4f, true);
        At(rifle, 0f, Stand);
        // The head's -25 cancels the chest's turn of 25, so the face stays on the target while the
        // body stands sideways. The leg keys give a stance, which is lost when the clip plays on
        // an upper-body layer.
        At(rifle, 0f, new K(Spine, 5f), new K(Chest, 0f, 25f), new K(Head, 5f, -25f),
            new K(RightUpperArm, -60f, 0f, 40f), new K(RightLowerArm, -70f),
            new K(LeftUpperArm, -80f, 20f, -5f), new K(LeftLowerArm, -30f),
            new K(LeftUpperLeg, -10f), new K(RightUpperLeg, 10f));
        // The kick goes into the chest and the right elbow. The chest key repeats the 25-degree
        // turn, because leaving it out would set y to 0 and swing the aim away.
        At(rifle, 0.2f, new K(Chest, -4f, 25f), new K(RightLowerArm, -80f));
        At(rifle, 0.5f, new K(Chest, 0f, 25f), new K(RightLowerArm, -70f));
        yield return rifle;

        var hit = Clip("Hit", 0.45f, false);
        At(hit, 0f, Stand);
        At(hit, 0.3f, new K(Spine, -15f), new K(Chest, -12f, 10f), new K(Head, -20f, 0f, 10f),
            new K(LeftUpperArm, -20f, 0f, -35f), new K(RightUpperArm, -20f, 0f, 35f));
        At(hit, 1f, Stand);
        // The hips are pushed back 0.08 at the moment the spine bends back furthest, about 0.135
        // seconds in, and return with the body.
        hit.KeyHips(0f, Vector3.Zero).KeyHips(0.3f, new Vector3(0f, 0f, -0.08f)).KeyHips(1f, Vector3.Zero);
        yield return hit;

        var death = Clip("Death", 1.2f, false);
        At(death, 0f, Stand);
        // The arms go limp as the body folds back: they trail forward with bent elbows and come to
        // rest loosely beside the body, never spread out stiff.
        At(death, 0.35f, new K(Hips, -25f), new K(Spine, -10f), new K(Head, -20f),
            new K(LeftUpperArm, -55f, 0f, -18f), new K(RightUpperArm, -40f, 0f, 24f), new K(LeftLowerArm, -50f), new K(RightLowerArm, -35f),
            new K(LeftUpperLeg, -30f), new K(RightUpperLeg, -10f), new K(LeftLowerLeg, 50f), new K(RightLowerLeg, 30f));
        At(death, 0.7f, new K(LeftUpperArm, -35f, 0f, -28f), new K(RightUpperArm, -25f, 0f, 30f), new K(LeftLowerArm, -30f), new K(RightLowerArm, -45f));
        // Hips at -88 lay the body almost flat on its back. Spine returns to 0 so that the trunk
        // lies straight, and the uneven arms and legs keep the pose from looking symmetrical.
        At(death, 1f, new K(Hips, -88f), new K(Spine, 0f), new K(Head, 10f, 20f),
            new K(LeftUpperArm, -12f, 0f, -22f), new K(RightUpperArm, -28f, 0f, 18f), new K(LeftLowerArm, -25f), new K(RightLowerArm, -60f),
            new K(LeftUpperLeg, -10f, 0f, -10f), new K(RightUpperLeg, -25f, 0f, 8f), new K(LeftLowerLeg, 10f), new K(RightLowerLeg, 35f));
        // Turning the hips alone would leave the body hanging at standing height, so they also
        // drop 0.82 and move 0.5 backwards by the end.
        death.KeyHips(0f, Vector3.Zero).KeyHips(0.35f, new Vector3(0f, -0.25f, -0.1f)).KeyHips(1f, new Vector3(0f, -0.82f, -0.5f));
        yield return death;

        // ---- celebrations and idle behaviours ----------------------------------------------
        var cheer = Clip("Cheering", 0.8f, true);
        At(cheer, 0f, Stand);
        At(cheer, 0f, new K(LeftUpperArm, 0f, 0f, -160f), new K(RightUpperArm, 0f, 0f, 160f), new K(LeftLowerArm, -10f), new K(RightLowerArm, -10f), new K(Head, -15f));
        // The knees bend while the hips are at their lowest, -0.08, and are straight at the top,
        // 0.12, which makes a hop out of two poses.
        At(cheer, 0.5f, new K(LeftUpperArm, 0f, 0f, -140f), new K(RightUpperArm, 0f, 0f, 140f), new K(LeftLowerArm, -40f), new K(RightLowerArm, -40f),
            new K(LeftUpperLeg, -20f), new K(RightUpperLeg, -20f), new K(LeftLowerLeg, 40f), new K(RightLowerLeg, 40f));
        At(cheer, 0f, new K(LeftUpperLeg, 0f), new K(RightUpperLeg, 0f), new K(LeftLowerLeg, 0f), new K(RightLowerLeg, 0f));
        cheer.KeyHips(0f, new Vector3(0f, 0.12f, 0f)).KeyHips(0.5f, new Vector3(0f, -0.08f, 0f));
        yield return cheer;

        var chicken = Clip("ChickenDance", 0.6f, true);
        At(chicken, 0f, Stand);
        At(chicken, 0f, new K(LeftUpperArm, 0f, 0f, -15f), new K(RightUpperArm, 0f, 0f, 15f), new K(LeftLowerArm, -130f), new K(RightLowerArm, -130f), new K(Head, 10f));
        // The forearms are not keyed again and stay folded at -130, so lifting the upper arms from
        // 15 to 60 degrees flaps the elbows like wings.
        At(chicken, 0.5f, new K(LeftUpperArm, 0f, 0f, -60f), new K(RightUpperArm, 0f, 0f, 60f), new K(Head, -10f),
            new K(LeftUpperLeg, -15f), new K(RightUpperLeg, -15f), new K(LeftLowerLeg, 30f), new K(RightLowerLeg, 30f));
        At(chicken, 0f, new K(LeftUpperLeg, 0f), new K(RightUpperLeg, 0f), new K(LeftLowerLeg, 0f), new K(RightLowerLeg, 0f));
        chicken.KeyHips(0f, Vector3.Zero).KeyHips(0.5f, new Vector3(0f, -0.06f, 0f));
        yield return chicken;

        // One fist pumps high while the other elbow is tucked in, then both go up in a V on the hop,
        // then the other side: the arms pass through the V, never out flat like a scarecrow.
        var silly = Clip("SillyDancing", 1f, true);
        At(silly, 0f, Stand);
        At(silly, 0f, new K(Spine, 0f, 0f, -12f), new K(Chest, 0f, 15f, -8f), new K(Head, 0f, 0f, 15f),
            new K(LeftUpperArm, 0f, 0f, -165f), new K(LeftLowerArm, -25f), new K(RightUpperArm, -35f, 0f, 20f), new K(RightLowerArm, -110f));
        At(silly, 0.25f, new K(Spine, 0f), new K(Chest, 0f), new K(Head, -12f),
            new K(LeftUpperArm, 0f, 0f, -145f), new K(LeftLowerArm, -15f), new K(RightUpperArm, 0f, 0f, 145f), new K(RightLowerArm, -15f));
        // The pose of time 0 with the sides swapped: the left arm takes the right arm's angles
        // with z negated, and the spine, chest and head reverse their turns and tilts.
        At(silly, 0.5f, new K(Spine, 0f, 0f, 12f), new K(Chest, 0f, -15f, 8f), new K(Head, 0f, 0f, -15f),
            new K(LeftUpperArm, -35f, 0f, -20f), new K(LeftLowerArm, -110f), new K(RightUpperArm, 0f, 0f, 165f), new K(RightLowerArm, -25f));
        At(silly, 0.75f, new K(Spine, 0f), new K(Chest, 0f), new K(Head, -12f),
            new K(LeftUpperArm, 0f, 0f, -145f), new K(LeftLowerArm, -15f), new K(RightUpperArm, 0f, 0f, 145f), new K(RightLowerArm, -15f));
        // Repeats the pose of time 0 so that the loop closes on equal keys; a change to the first
        // pose has to be made here as well.
        At(silly, 1f, new K(Spine, 0f, 0f, -12f), new K(Chest, 0f, 15f, -8f), new K(Head, 0f, 0f, 15f),
            new K(LeftUpperArm, 0f, 0f, -165f), new K(LeftLowerArm, -25f), new K(RightUpperArm, -35f, 0f, 20f), new K(RightLowerArm, -110f));
        // The hips swing from side to side with the pumping fist and are highest, 0.08, at 0.25
        // and 0.75, when both arms are in the V.
        silly.KeyHips(0f, new Vector3(-0.08f, -0.03f, 0f)).KeyHips(0.25f, new Vector3(0f, 0.08f, 0f))
            .KeyHips(0.5f, new Vector3(0.08f, -0.03f, 0f)).KeyHips(0.75f, new Vector3(0f, 0.08f, 0f)).KeyHips(1f, new Vector3(-0.08f, -0.03f, 0f));
        yield return silly;

        // The spin turns the hips a full circle in quarter steps (keys half a turn apart would
        // interpolate the short way or not at all), so it celebrates on any animator, root motion or
        // not; the fists go up and the body hops on each half turn.
        var spin = Clip("VictorySpin", 1.2f, true);
        At(spin, 0f, Stand);
        // The end is inclusive: q = 4 writes time 1 with the hips at 360 degrees, which looks the
        // same as 0, so the loop joins. Stopping at 3 would leave the last quarter turn without
        // its closing key.
        for (var q = 0; q <= 4; q++)
        {
            var t = q / 4f;
            // Even steps are the high poses and odd steps the low ones. For q = 1 the time is
            // 0.25, the hips face 90 degrees, the knees are bent and the hips sit at -0.06; for q
            // = 2 they face 180 at 0.1 with straight legs.
            var up = q % 2 == 0;
            At(spin, t, new K(Hips, 0f, q * 90f),
                new K(LeftUpperArm, 0f, 0f, up ? -165f : -145f), new K(RightUpperArm, 0f, 0f, up ? 165f : 145f),
                new K(LeftLowerArm, up ? -20f : -60f), new K(RightLowerArm, up ? -20f : -60f),
                new K(Head, up ? -20f : -8f),
                new K(LeftUpperLeg, up ? 0f : -25f), new K(RightUpperLeg, up ? 0f : -25f),
                new K(LeftLowerLeg, up ? 0f : 45f), new K(RightLowerLeg, up ? 0f : 45f));
            spin.KeyHips(t, new Vector3(0f, up ? 0.1f : -0.06f, 0f));
        }
        yield return spin;

        var cancan = Clip("CanCan", 1f, true);
        At(cancan, 0f, Stand);
        At(cancan, 0f, new K(LeftUpperArm, 0f, 0f, -60f), new K(RightUpperArm, 0f, 0f, 60f), new K(LeftLowerArm, -120f), new K(RightLowerArm, -120f));
        // The left leg kicks up past level with a straight knee at 0.25, and the right does the
        // same at 0.75. Both legs come down at 0.5, which keeps the kicks apart.
        At(cancan, 0.25f, new K(LeftUpperLeg, -100f), new K(LeftLowerLeg, 0f), new K(RightUpperLeg, 0f));
        At(cancan, 0.5f, new K(LeftUpperLeg, 0f), new K(RightUpperLeg, 0f));
        At(cancan, 0.75f, new K(RightUpperLeg, -100f), new K(RightLowerLeg, 0f), new K(LeftUpperLeg, 0f));
        yield return cancan;

        var squat = Clip("AirSquat", 1.6f, true);
        At(squat, 0f, Stand);
        At(squat, 0f, new K(LeftUpperArm, -90f), new K(RightUpperArm, -90f), new K(LeftLowerArm, 0f), new K(RightLowerArm, 0f));
        // Thigh, shin and foot add up to -95 + 105 - 10 = 0, so the feet stay flat at the bottom.
        // The hips go down 0.42 and slightly back, as if towards a chair.
        At(squat, 0.5f, new K(Spine, 25f), new K(LeftUpperLeg, -95f, 0f, -10f), new K(RightUpperLeg, -95f, 0f, 10f), new K(LeftLowerLeg, 105f), new K(RightLowerLeg, 105f), new K(LeftFoot, -10f), new K(RightFoot, -10f));
        squat.KeyHips(0f, Vector3.Zero).KeyHips(0.5f, new Vector3(0f, -0.42f, -0.1f));
        yield return squat;

        var punch = Clip("Punching", 0.8f, true);
        At(punch, 0f, Stand);
        At(punch, 0f, new K(LeftUpperArm, -40f, 0f, -20f), new K(RightUpperArm, -40f, 0f, 20f), new K(LeftLowerArm, -120f), new K(RightLowerArm, -120f), new K(Chest, 0f, -10f));
        // The left fist lands 0.2 seconds in, and the chest turns right from -10 to 25 degrees to
        // put the shoulder behind it; the right punch at 0.75 turns it the other way.
        At(punch, 0.25f, new K(LeftUpperArm, -90f), new K(LeftLowerArm, -5f), new K(Chest, 0f, 25f));
        At(punch, 0.5f, new K(LeftUpperArm, -40f, 0f, -20f), new K(LeftLowerArm, -120f), new K(Chest, 0f, -10f));
        At(punch, 0.75f, new K(RightUpperArm, -90f), new K(RightLowerArm, -5f), new K(Chest, 0f, -25f));
        yield return punch;

        var warm = Clip("WarmingUp", 1.2f, true);
        At(warm, 0f, Stand);
        At(warm, 0f, new K(LeftUpperArm, 0f, 0f, -90f), new K(RightUpperArm, 0f, 0f, 90f), new K(Chest, 0f, -35f));
        // Only the chest is keyed here. The outstretched arms hang from it, so they sweep round
        // with the 70-degree twist without keys of their own.
        At(warm, 0.5f, new K(Chest, 0f, 35f));
        yield return warm;

        var surprised = Clip("Surprised", 1.5f, true);
        At(surprised, 0f, Stand);
        // The jump back comes 0.15 x 1.5 = 0.225 seconds in; the next key at 0.8 relaxes it only a
        // little, so the startled pose is held for most of the clip.
        At(surprised, 0.15f, new K(Spine, -10f), new K(Head, -15f), new K(LeftUpperArm, -50f, 0f, -40f), new K(RightUpperArm, -50f, 0f, 40f), new K(LeftLowerArm, -90f), new K(RightLowerArm, -90f));
        At(surprised, 0.8f, new K(Spine, -6f), new K(Head, -8f, 10f));
        yield return surprised;

        var nervous = Clip("NervouslyLookingAround", 2f, true);
        At(nervous, 0f, Crouch);
        At(nervous, 0.25f, new K(Head, -20f, 50f), new K(Chest, 10f, 15f));
        At(nervous, 0.75f, new K(Head, -20f, -50f), new K(Chest, 10f, -15f));
        // The hips are set once and stay at -0.3, a shallower crouch than the -0.4 used in cover.
        nervous.KeyHips(0f, new Vector3(0f, -0.3f, 0f));
        yield return nervous;

        var shuffle = Clip("Shuffling", 0.8f, true);
        At(shuffle, 0f, Stand);
        At(shuffle, 0f, new K(LeftUpperLeg, -20f, 0f, -10f), new K(RightUpperLeg, 10f, 0f, 5f), new K(LeftUpperArm, 20f, 0f, -20f), new K(RightUpperArm, -20f, 0f, 20f));
        // Legs swap between forward and back and each arm moves against the leg on its side, as in
        // walking; the hips sway 0.05 to either side with the step.
        At(shuffle, 0.5f, new K(LeftUpperLeg, 10f, 0f, -5f), new K(RightUpperLeg, -20f, 0f, 10f), new K(LeftUpperArm, -20f, 0f, -20f), new K(RightUpperArm, 20f, 0f, 20f));
        shuffle.KeyHips(0f, new Vector3(-0.05f, 0f, 0f)).KeyHips(0.5f, new Vector3(0.05f, 0f, 0f));
        yield return shuffle;

        // ---- seated and scripted -----------------------------------------------------------
        var drive = Clip("DriveSeated", 2f, true);
        At(drive, 0f, Seated);
        At(drive, 0f, new K(LeftUpperArm, -55f, 0f, -5f), new K(RightUpperArm, -55f, 0f, 5f), new K(LeftLowerArm, -35f), new K(RightLowerArm, -35f), new K(Chest, 0f, 0f), new K(Head, -5f));
        // The left arm rises by 5 degrees as the right one drops by 5, so the hands move in
        // opposite directions, as on a wheel.
        At(drive, 0.5f, new K(Chest, 0f, 6f), new K(Head, -5f, 8f), new K(LeftUpperArm, -60f, 0f, -5f), new K(RightUpperArm, -50f, 0f, 5f));
        drive.KeyHips(0f, new Vector3(0f, -0.42f, 0f)).KeyHips(0.5f, new Vector3(0f, -0.41f, 0f));
        yield return drive;

        var sit = Clip("Sit", 3f, true);
        At(sit, 0f, Seated);
        At(sit, 0f, new K(LeftUpperArm, -35f), new K(RightUpperArm, -35f), new K(LeftLowerArm, -40f), new K(RightLowerArm, -40f), new K(Head, 0f));
        // Only the head and chest move, so the hands stay in the lap while the character looks
        // about.
        At(sit, 0.5f, new K(Head, 5f, 10f), new K(Chest, 2f));
        sit.KeyHips(0f, new Vector3(0f, -0.42f, 0f));
        yield return sit;

        var writing = Clip("Writing", 1.5f, true);
        At(writing, 0f, Seated);
        // The spine, chest and head bends add up to 18 + 8 + 25 = 51 degrees, which brings the
        // face down over the desk. The left arm gets no later keys and stays where it rests.
        At(writing, 0f, new K(Spine, 18f), new K(Chest, 8f), new K(Head, 25f),
            new K(LeftUpperArm, -45f, 15f, 0f), new K(LeftLowerArm, -60f),
            new K(RightUpperArm, -50f, -10f, 0f), new K(RightLowerArm, -55f), new K(RightHand, 10f));
        // The hand dips at 0.25 and 0.75, two strokes in one loop, while the upper arm sweeps
        // across once from -10 to 0 degrees and back. The different rhythms make it look like
        // writing rather than tapping.
        At(writing, 0.25f, new K(RightUpperArm, -52f, -5f, 5f), new K(RightHand, 20f));
        At(writing, 0.5f, new K(RightUpperArm, -48f, 0f, 8f), new K(RightHand, 10f));
        At(writing, 0.75f, new K(RightUpperArm, -52f, -5f, 5f), new K(RightHand, 20f));
        writing.KeyHips(0f, new Vector3(0f, -0.42f, 0f));
        yield return writing;

        var standUp = Clip("StandUp", 1.2f, false);
        At(standUp, 0f, Seated);
        // The spine leans forward 35 degrees before the legs straighten, and the hips move 0.1
        // forward with it, which carries the weight over the feet as in really getting up.
        At(standUp, 0.45f, new K(Spine, 35f), new K(LeftUpperLeg, -60f), new K(RightUpperLeg, -60f), new K(LeftLowerLeg, 70f), new K(RightLowerLeg, 70f));
        At(standUp, 1f, Stand);
        standUp.KeyHips(0f, new Vector3(0f, -0.42f, 0f)).KeyHips(0.45f, new Vector3(0f, -0.25f, 0.1f)).KeyHips(1f, Vector3.Zero);
        yield return standUp;

        var defeat = Clip("Defeat", 2.5f, true);
        // A kneeling pose written out in full without a base: upright thighs, shins folded back
        // 125 degrees and the hips lowered by 0.48, with head and spine sunk forward.
        At(defeat, 0f, new K(Spine, 30f), new K(Chest, 10f), new K(Head, 35f),
            new K(LeftUpperArm, -10f, 0f, -5f), new K(RightUpperArm, -10f, 0f, 5f), new K(LeftLowerArm, -10f), new K(RightLowerArm, -10f),
            new K(LeftUpperLeg, 0f), new K(RightUpperLeg, 0f), new K(LeftLowerLeg, 125f), new K(RightLowerLeg, 125f), new K(LeftFoot, 30f), new K(RightFoot, 30f));
        At(defeat, 0.5f, new K(Spine, 34f), new K(Head, 40f, 5f));
        defeat.KeyHips(0f, new Vector3(0f, -0.48f, 0f));
        yield return defeat;
    }

    /// <summary>A walking or running cycle: the left leg leads at 0, the right at 0.5, arms opposite.</summary>
    private static AnimationClip Gait(string name, float length, float speed, float swing, float knee, float arm, float elbow, float lean, float bob)
    {
        // The keys at 0 and 0.5 are the two contacts, and 0.25 and 0.75 the moments when one leg
        // passes the other. The second half mirrors the first, so a change to one needs the same
        // change on the other side.
        var c = Clip(name, length, true);
        // For the walk, with swing 25, knee 45 and arm 20, the left thigh goes 25 degrees forward
        // and the right 20 back with its shin bent 13.5. The right arm swings forward against the
        // left leg, its elbow at the full -15 and the trailing one at -10.5.
        At(c, 0f, new K(Spine, lean), new K(Chest, 0f, -arm * 0.15f), new K(Head, -lean * 0.5f),
            new K(LeftUpperLeg, -swing), new K(RightUpperLeg, swing * 0.8f),
            new K(LeftLowerLeg, 5f), new K(RightLowerLeg, knee * 0.3f),
            new K(LeftFoot, 10f), new K(RightFoot, -10f),
            new K(LeftUpperArm, arm, 0f, -6f), new K(RightUpperArm, -arm, 0f, 6f),
            new K(LeftLowerArm, elbow * 0.7f), new K(RightLowerArm, elbow));
        // The left leg carries the weight, nearly straight, while the right shin folds by the full
        // knee angle so that the foot clears the ground as it comes through. The elbows have no
        // key here and drift from one contact to the next.
        At(c, 0.25f, new K(Chest, 0f, 0f),
            new K(LeftUpperLeg, 0f), new K(RightUpperLeg, -swing * 0.3f),
            new K(LeftLowerLeg, 10f), new K(RightLowerLeg, knee),
            new K(LeftUpperArm, 0f, 0f, -6f), new K(RightUpperArm, 0f, 0f, 6f));
        // Swaps the sides of the pose at 0 and reverses the chest's turn, so the shoulders always
        // twist against the legs.
        At(c, 0.5f, new K(Chest, 0f, arm * 0.15f),
            new K(LeftUpperLeg, swing * 0.8f), new K(RightUpperLeg, -swing),
            new K(LeftLowerLeg, knee * 0.3f), new K(RightLowerLeg, 5f),
            new K(LeftFoot, -10f), new K(RightFoot, 10f),
            new K(LeftUpperArm, -arm, 0f, -6f), new K(RightUpperArm, arm, 0f, 6f),
            new K(LeftLowerArm, elbow), new K(RightLowerArm, elbow * 0.7f));
        At(c, 0.75f, new K(Chest, 0f, 0f),
            new K(LeftUpperLeg, -swing * 0.3f), new K(RightUpperLeg, 0f),
            new K(LeftLowerLeg, knee), new K(RightLowerLeg, 10f),
            new K(LeftUpperArm, 0f, 0f, -6f), new K(RightUpperArm, 0f, 0f, 6f));
        // The body rises twice in each cycle, once over either supporting leg, and is at rest
        // height at both contacts.
        c.KeyHips(0f, Vector3.Zero).KeyHips(0.25f, new Vector3(0f, bob, 0f)).KeyHips(0.5f, Vector3.Zero).KeyHips(0.75f, new Vector3(0f, bob, 0f));
        // Forward speed along z in units per second. The keys above do not depend on it, so speed
        // and length must be chosen to fit the stride.
        c.RootVelocity = new Vector3(0f, 0f, speed);
        return c;
    }
}
