/*
 * Drives an Animator through a headless world frame by frame and checks its states, poses, events
 * and log messages. A typical test builds an AnimationController in code, has Rigged put it on a
 * fresh humanoid rig, sets parameters, steps the host, then reads the outcome through In or
 * PitchOf. The order matters: a parameter change reaches the current state only in the next
 * update, while Play switches at once. Frames last 1/60 s, so a frame count converts directly to
 * clip time: 30 frames are 0.5 s, or half of a one-second clip.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Logs its callbacks in order. Exits carry the frame number so that a test can measure how
    /// long the fade took; entries carry none, so they compare equal to a plain "enter".
    /// </summary>
    private sealed class Recorder : StateBehaviour
    {
        public readonly List<string> Calls = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"exit@{animator.World.Time.FrameCount}");
    }

    /// <summary>
    /// Receives animation events. Clips refer to these methods by name in a string, so renaming one
    /// breaks the match without a compile error. Footstep takes no argument, while ChangeMultiplier
    /// gets the float that was passed to AddEvent.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Footsteps;
        /// <summary>
        /// Kept in order of arrival, so one comparison checks which events fired, how often and in
        /// what sequence.
        /// </summary>
        public readonly List<float> Zones = [];

        public void Footstep() => Footsteps++;

        public void ChangeMultiplier(float value) => Zones.Add(value);
    }

    /// <summary>
    /// Makes a clip without keys. It has a length and may loop but poses no bone, which is enough
    /// for tests that look only at states and times.
    /// </summary>
    private static AnimationClip Still(string name, float length = 1f, bool loop = true) => new(name, length, loop);

    /// <summary>Idle, Run (bool "Run"), Jump (trigger, one-shot back to Idle at its exit time), Sprint ("Speed" above 2), Dead (int "Health" equals 0).</summary>
    private static AnimationController Locomotion(out AnimatorState idle, out AnimatorState jump)
    {
        // Health starts at 100, away from the 0 that sends any state to Dead; the other parameters
        // need no starting value here.
        var c = new AnimationController("Locomotion").Bool("Run").Trigger("Jump").Float("Speed").Int("Health", 100);
        var layer = c.AddLayer("Base");
        idle = layer.AddState("Idle", Still("idle"));
        var run = layer.AddState("Run", Still("run", 0.5f));
        var sprint = layer.AddState("Sprint", Still("sprint", 0.5f));
        jump = layer.AddState("Jump", Still("jump", 0.5f, loop: false));
        jump.Tag = "Airborne";
        var dead = layer.AddState("Dead", Still("dead", 1f, loop: false));
        // A fade of zero length completes the switch in the update that takes the transition, so
        // callers need just one step before they assert the new state.
        idle.AddTransition(run).If("Run").Fade(0f);
        run.AddTransition(idle).IfNot("Run").Fade(0f);
        // This pair shares the limit 2. At exactly 2 neither condition holds, so the animator
        // stays in whichever of Run and Sprint it is already in.
        run.AddTransition(sprint).Greater("Speed", 2f).Fade(0f);
        sprint.AddTransition(run).Less("Speed", 2f).Fade(0f);
        idle.AddTransition(jump).If("Jump").Fade(0f);
        // Exit time is a fraction of the clip: 0.9 of 0.5 s lets Jump end after 0.45 s. No
        // parameter is involved, so the state returns to Idle by itself.
        jump.AddTransition(idle).AfterExitTime(0.9f).Fade(0f);
        // Registered on the layer instead of on a state, so Dead can be reached from Run or Sprint
        // without a transition of their own.
        layer.AddAnyStateTransition(dead).EqualTo("Health", 0f).Fade(0f);
        return c;
    }

    /// <summary>
    /// Creates a world with a humanoid rig and gives the rig's own Animator the controller. No
    /// frame has run on return, so tests can still set parameters before the first update.
    /// </summary>
    private static (World World, HeadlessHost Host, LogCapture Log, Animator Animator) Rigged(AnimationController controller)
    {
        var (world, host, log) = Fixture.Create();
        var rig = HumanoidRig.Build(world);
        var animator = rig.GetComponent<Animator>()!;
        animator.Controller = controller;
        return (world, host, log, animator);
    }

    /// <summary>
    /// Compares the current state only. While a fade is running, the state being entered is
    /// reported by GetNextStateInfo, so this turns true for the target once the fade has ended.
    /// </summary>
    private static bool In(Animator a, string state, int layer = 0) => a.GetCurrentStateInfo(layer).IsName(state);

    [Fact]
    public void BoolAndFloatParametersDriveTheStates()
    {
        var (_, host, _, animator) = Rigged(Locomotion(out _, out _));
        // The first update leaves the layer in Idle, the first state added to it, since no
        // transition condition holds yet.
        host.Step();
        Assert.True(In(animator, "Idle"));

        animator.SetBool("Run", true);
        host.Step();
        Assert.True(In(animator, "Run"));

        // Thresholds are strict: exactly 2 is not above 2.
        animator.SetFloat(Animator.StringToHash("Speed"), 2f);
        host.Step();
        Assert.True(In(animator, "Run"));
        animator.SetFloat("Speed", 2.01f);
        host.Step();
        Assert.True(In(animator, "Sprint"));
        animator.SetFloat("Speed", 1.5f);
        host.Step();
        Assert.True(In(animator, "Run"));

        // Run was entered from Sprint this time, which shows that its way back to Idle works
        // however it was reached.
        animator.SetBool("Run", false);
        host.Step();
        Assert.True(In(animator, "Idle"));
        Assert.False(animator.GetBool("Run"));
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionThatTakesIt()
    {
        var (_, host, _, animator) = Rigged(Locomotion(out _, out _));
        host.Step();
        animator.SetTrigger("Jump");
        // Setting a trigger only arms it. It still reads true here, and reads false after the step
        // because the transition to Jump has used it up.
        Assert.True(animator.GetTrigger("Jump"));
        host.Step();
        Assert.True(In(animator, "Jump"));
        Assert.True(animator.GetCurrentStateInfo(0).IsTag("Airborne"));
        Assert.False(animator.GetTrigger("Jump"));

        // Back in Idle after the jump, it does not jump again on its own.
        Assert.True(host.RunUntil(() => In(animator, "Idle"), 120));
        // A further second is ample time for a trigger that was still armed to start another jump.
        host.RunFrames(60);
        Assert.True(In(animator, "Idle"));

        // A trigger reset before the update never fires.
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        host.Step();
        Assert.True(In(animator, "Idle"));
    }

    [Fact]
    public void ExitTimeTransitionWaitsForItsMoment()
    {
        var (_, host, _, animator) = Rigged(Locomotion(out _, out _));
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        // Counts frames until the state is left. The loop starts right after the step that entered
        // Jump, so the entering frame is included in the count.
        var framesInJump = 0;
        while (In(animator, "Jump"))
        {
            // Also bounds the loop: if the transition were never taken, normalized time would
            // climb past 0.9 and fail here. The 1e-4 absorbs rounding from adding up frame times.
            Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime < 0.9f + 1e-4f, "left too late");
            framesInJump++;
            host.Step();
        }
        // 0.9 of a 0.5 s clip is 27 frames at 60 per second.
        Assert.InRange(framesInJump, 26, 28);
    }

    /// <summary>
    /// Dead satisfies its own any-state condition for as long as Health is 0, so the transition
    /// must not be taken again from within Dead. A restart on each update would hold normalized
    /// time near zero.
    /// </summary>
    [Fact]
    public void AnyStateTransitionOnAnIntegerIsTakenOnceAndNotRepeated()
    {
        var (_, host, _, animator) = Rigged(Locomotion(out _, out _));
        animator.SetBool("Run", true);
        host.Step();
        // Set while in Run, so Dead is entered from a state that has no direct transition to it.
        animator.SetInteger("Health", 0);
        host.Step();
        Assert.True(In(animator, "Dead"));
        // Thirty frames are 0.5 s of a 1 s clip, so undisturbed playback reaches about 0.5, above
        // the 0.45 demanded below.
        host.RunFrames(30);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Dead"));
        Assert.True(info.NormalizedTime > 0.45f, "the state was not restarted every frame");
        Assert.Equal(1f, info.Length);
    }

    [Fact]
    public void StateBehaviourIsToldWhenItsStateIsLeftAfterTheCrossFade()
    {
        // Grounded starts true, which keeps the first state in place until the test clears it.
        var c = new AnimationController("Jumping").Bool("Grounded", true);
        var layer = c.AddLayer("Base");
        var ground = layer.AddState("Ground", Still("g"));
        var air = layer.AddState("Air", Still("a"));
        // Registered by type, not as an instance: each animator that uses the controller gets its
        // own Recorder, as the end of this test checks.
        air.AddBehaviour<Recorder>();
        ground.AddTransition(air).IfNot("Grounded").Fade(0f);
        air.AddTransition(ground).If("Grounded").Fade(0.25f);
        var (world, host, _, animator) = Rigged(c);
        using var _world = world;
        var recorder = animator.GetBehaviour<Recorder>()!;

        animator.SetBool("Grounded", false);
        host.Step();
        Assert.Equal(["enter"], recorder.Calls);

        animator.SetBool("Grounded", true);
        host.Step();
        // The fade has just begun in this frame. The state's exit is counted from here: 0.25 s is
        // 15 frames, and the range below allows one frame either way.
        var left = world.Time.FrameCount;
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextStateInfo(0).IsName("Ground"));
        Assert.True(host.RunUntil(() => recorder.Calls.Count == 2, 60));
        // Told once, when the 0.25 s fade out of the state has ended.
        var exitFrame = int.Parse(recorder.Calls[1]["exit@".Length..]);
        Assert.InRange(exitFrame - left, 14, 16);
        host.RunFrames(30);
        Assert.Equal(2, recorder.Calls.Count);

        // Another animator on the same controller has its own behaviour.
        var other = HumanoidRig.Build(world, "Other").GetComponent<Animator>()!;
        other.Controller = c;
        Assert.NotSame(recorder, other.GetBehaviour<Recorder>());
    }

    /// <summary>
    /// Event times are fractions of the clip. In the 0.5 s loop the mark at 0.5 is passed 0.25 s
    /// into each round; in the 1 s one-shot clip the marks lie at 0 s and 0.6 s.
    /// </summary>
    [Fact]
    public void AnimationEventCallsItsMethodOncePerLoop()
    {
        var clip = new AnimationClip("steps", 0.5f, loop: true).AddEvent(0.5f, "Footstep");
        var zones = new AnimationClip("needle", 1f, loop: false).AddEvent(0f, "ChangeMultiplier", 2f).AddEvent(0.6f, "ChangeMultiplier", 3f);
        var c = new AnimationController("Events").Bool("Needle");
        var layer = c.AddLayer("Base");
        var walk = layer.AddState("Walk", clip);
        var needle = layer.AddState("Needle", zones);
        walk.AddTransition(needle).If("Needle").Fade(0f);
        var (_, host, log, animator) = Rigged(c);
        var listener = animator.SceneObject.AddComponent<Listener>();

        host.RunFrames(120); // 2 s: four loops, each crossing the half-way mark once
        Assert.Equal(4, listener.Footsteps);

        // One second covers two rounds of the walk clip, so an animator that kept running while
        // disabled would bring the count to 6.
        animator.Enabled = false;
        host.RunFrames(60);
        Assert.Equal(4, listener.Footsteps);

        animator.Enabled = true;
        animator.SetBool("Needle", true);
        // Two seconds is twice the length of the one-shot clip, so a clip that wrapped round would
        // add a second pair of values.
        host.RunFrames(120);
        // An event at the very start fires on entry; a one-shot clip does not repeat.
        Assert.Equal([2f, 3f], listener.Zones);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ClipSweepsAnyChildObjectAndReportsItsZonesUntilStopped()
    {
        var (world, host, log) = Fixture.Create();
        using var _world = world;
        var panel = world.CreateObject("Panel");
        var needle = world.CreateObject("Needle", panel.Transform).Transform;
        // The keys address a child by its object name, so this clip needs no humanoid rig. Both
        // keys and events use fractions of the 2 s length: the needle goes from -80 to 80 degrees
        // in the first second.
        var sweep = new AnimationClip("Sweep", 2f, loop: true)
            .KeyLocalRotation("Needle", 0f, new Vector3(0f, 0f, -80f))
            .KeyLocalRotation("Needle", 0.5f, new Vector3(0f, 0f, 80f))
            .AddEvent(0f, "ChangeMultiplier", 2f)
            .AddEvent(0.25f, "ChangeMultiplier", 5f)
            .AddEvent(0.5f, "ChangeMultiplier", 2f);
        var c = new AnimationController("Needle");
        c.AddLayer("Base").AddState("Sweep", sweep);
        var listener = panel.AddComponent<Listener>();
        var animator = panel.AddComponent<Animator>(a => a.Controller = c);

        // Frame 36 is at 0.3 of the clip. A linear sweep would have the needle at -80 + 160 * 0.6
        // = 16 degrees; the mark at 0.25 has been passed and the one at 0.5 has not.
        host.RunFrames(36); // 0.6 s: past the middle zone, a little beyond upright
        var roll = needle.LocalEulerAngles.Z;
        // Angles above 180 are turned into negative ones first, so that a needle still left of
        // upright, say 350 read as -10, fails the range clearly.
        Assert.InRange(roll > 180f ? roll - 360f : roll, 10f, 40f);
        Assert.Equal([2f, 5f], listener.Zones);

        animator.Enabled = false; // the claim button stops the needle where it is
        var stopped = needle.LocalRotation;
        // This is one whole sweep, after which a running needle would be back at the same angle.
        // The unchanged zone list below is what rules that case out.
        host.RunFrames(120);
        Assert.Equal(stopped, needle.LocalRotation);
        Assert.Equal([2f, 5f], listener.Zones);
        // The panel has no bone objects, so a humanoid lookup returns null here and logs nothing.
        Assert.Null(animator.GetBoneTransform(HumanBone.Hips));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void EventWithoutAReceiverIsReportedOnce()
    {
        var c = new AnimationController("Orphan");
        c.AddLayer("Base").AddState("Loop", new AnimationClip("l", 0.25f, true).AddEvent(0.5f, "Nobody"));
        var (_, host, log, _) = Rigged(c);
        // Four rounds of the 0.25 s clip fit into this second, so the event comes up several times
        // but may produce only one error.
        host.RunFrames(60);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nobody'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The base layer pitches the arm to 30 and the upper layer to -90. The result is 30 + weight *
    /// (-90 - 30): 30 at weight 0, -90 at 1 and -30 at 0.5. The leg keeps its -40 throughout.
    /// </summary>
    [Fact]
    public void UpperBodyLayerOverridesOnlyItsBonesByItsWeight()
    {
        var legs = new AnimationClip("legs", 1f, true).Key(HumanBone.LeftUpperLeg, 0f, -40f).Key(HumanBone.LeftUpperArm, 0f, 30f);
        var aim = new AnimationClip("aim", 1f, true).Key(HumanBone.LeftUpperArm, 0f, -90f);
        var c = new AnimationController("Layers");
        c.AddLayer("Base").AddState("Walk", legs);
        var upper = c.AddLayer("Upper", 0f).Mask(HumanBones.UpperBody);
        upper.AddState("Aim", aim);
        var (_, host, _, animator) = Rigged(c);
        var arm = animator.GetBoneTransform(HumanBone.LeftUpperArm)!;
        var leg = animator.GetBoneTransform(HumanBone.LeftUpperLeg)!;
        Assert.Equal(1, animator.GetLayerIndex("Upper"));

        host.Step();
        Assert.Equal(30f, PitchOf(arm), 1);

        animator.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(-90f, PitchOf(arm), 1);
        Assert.Equal(-40f, PitchOf(leg), 1);

        animator.SetLayerWeight(1, 0.5f);
        host.Step();
        Assert.Equal(-30f, PitchOf(arm), 1);
        Assert.Equal(-40f, PitchOf(leg), 1);
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// A state without a clip contributes no pose, so fading to it hands the arm back to the base
    /// layer. The arm moves between 25 from the base and -85 from the aim clip.
    /// </summary>
    [Fact]
    public void EmptyStateOnAnUpperLayerLetsTheBaseShowThrough()
    {
        var swing = new AnimationClip("swing", 1f, true).Key(HumanBone.RightUpperArm, 0f, 25f);
        var aim = new AnimationClip("aim", 1f, true).Key(HumanBone.RightUpperArm, 0f, -85f);
        var c = new AnimationController("Arms").Bool("Fire");
        c.AddLayer("Base").AddState("Walk", swing);
        var arms = c.AddLayer("Arms", 1f).Mask(HumanBones.UpperBody);
        var empty = arms.AddState("Empty");
        var shoot = arms.AddState("Shoot", aim);
        empty.AddTransition(shoot).If("Fire").Fade(0.2f);
        shoot.AddTransition(empty).IfNot("Fire").Fade(0.2f);
        var (_, host, _, animator) = Rigged(c);
        var arm = animator.GetBoneTransform(HumanBone.RightUpperArm)!;

        host.Step();
        Assert.Equal(25f, PitchOf(arm), 1);

        animator.SetBool("Fire", true);
        // The 0.2 s fade lasts 12 frames. Half way the arm should be near (25 - 85) / 2 = -30, and
        // the wide range leaves room for easing and for the frame that starts the fade.
        host.RunFrames(6); // half way into the fade
        Assert.InRange(PitchOf(arm), -50f, -10f);
        host.RunFrames(20);
        Assert.Equal(-85f, PitchOf(arm), 1);

        animator.SetBool("Fire", false);
        host.RunFrames(20);
        Assert.Equal(25f, PitchOf(arm), 1);
    }

    [Fact]
    public void AdditiveLayerAddsOnTopAndASpeedParameterScalesPlayback()
    {
        var lean = new AnimationClip("lean", 1f, true).Key(HumanBone.Spine, 0f, 10f);
        var nod = new AnimationClip("nod", 1f, true).Key(HumanBone.Spine, 0f, 20f);
        var c = new AnimationController("Additive").Float("Pace", 1f);
        var walk = c.AddLayer("Base").AddState("Lean", lean);
        // Playback speed is read from the parameter, whose default of 1 means normal speed. Only
        // this state is tied to it; the extra layer keeps its own pace.
        walk.SpeedParameter = "Pace";
        var extra = c.AddLayer("Extra", 0.5f);
        extra.Blending = AnimatorLayerBlending.Additive;
        extra.AddState("Nod", nod);
        var (_, host, _, animator) = Rigged(c);

        host.Step();
        // An additive layer adds its weighted pose to the one below: 10 + 0.5 * 20 = 20. An
        // overriding layer would have given 15.
        Assert.Equal(20f, PitchOf(animator.GetBoneTransform(HumanBone.Spine)!), 1);

        host.RunFrames(29);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
        animator.SetFloat("Pace", 2f);
        // Half a second at double speed adds a full round to the first layer, 0.5 + 1 = 1.5, while
        // the second goes from 0.5 to 1. Normalized time keeps counting past 1 on looping clips.
        host.RunFrames(30);
        Assert.Equal(1.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
        Assert.Equal(1f, animator.GetCurrentStateInfo(1).NormalizedTime, 2);
    }

    /// <summary>
    /// Maps the pitch to the range above -180 up to 180, so that it can be compared with the signed
    /// angles in the clips: 320 becomes -40.
    /// </summary>
    private static float PitchOf(Transform bone)
    {
        var e = bone.LocalEulerAngles.X;
        return e > 180f ? e - 360f : e;
    }

    [Fact]
    public void SwappingTheControllerKeepsTheRigAndStartsTheNewSetAfresh()
    {
        var walk = new AnimationController("Animator/Walk").Float("Movement");
        walk.AddLayer("Base").AddState("Walk", TestClips.Walk);
        var seated = new AnimationController("Animator/Seated").Bool("Steer");
        seated.AddLayer("Base").AddState("Drive", TestClips.DriveSeated);
        var (world, host, log, animator) = Rigged(walk);
        using var _world = world;
        var rig = animator.SceneObject;
        var hips = animator.GetBoneTransform(HumanBone.Hips)!;
        var objectsBefore = rig.GetComponentsInChildren<MeshRenderer>().Count;

        // Set to 1 on the old controller so that the 0 read at the end shows the value was not
        // carried over.
        animator.SetFloat("Movement", 1f);
        host.RunFrames(10);
        animator.Controller = seated;
        host.RunFrames(10);

        Assert.True(In(animator, "Drive"));
        Assert.Same(hips, animator.GetBoneTransform(HumanBone.Hips));
        Assert.Equal(objectsBefore, rig.GetComponentsInChildren<MeshRenderer>().Count);
        // The seated clip sits the hips down and bends the legs.
        Assert.True(hips.LocalPosition.Y < 0.6f);
        Assert.True(PitchOf(animator.GetBoneTransform(HumanBone.LeftUpperLeg)!) < -80f);

        // Movement belongs to the replaced controller only, so this write logs a warning and the
        // later read gives 0.
        animator.SetFloat("Movement", 1f);
        Assert.True(log.ContainsFragment("'Movement' does not exist", LogLevel.Warning));
        animator.SetBool("Steer", true);
        Assert.True(animator.GetBool("Steer"));
        Assert.Equal(0f, animator.GetFloat("Movement"));
        _ = world;
    }

    [Fact]
    public void ControllersLoadByResourcePath()
    {
        var (world, _, log) = Fixture.Create();
        using var _world = world;
        // Counts runs of the factory. It must stay at 1 after two loads, because the first result
        // is kept and handed out again.
        var built = 0;
        AnimationResources.Register("Tests/Animator/Counted", () =>
        {
            built++;
            return new AnimationController("Counted");
        });
        var first = AnimationResources.Load("Tests/Animator/Counted");
        Assert.NotNull(first);
        Assert.Same(first, AnimationResources.Load("Tests/Animator/Counted"));
        Assert.Equal(1, built);

        Assert.Null(AnimationResources.Load("Tests/Animator/Missing"));
        Assert.True(log.ContainsFragment("Tests/Animator/Missing", LogLevel.Warning));
        _ = world;
    }

    /// <summary>
    /// Between the thresholds 1 and 2, pose and length are both weighted averages: 1.5 gives 20
    /// degrees and 0.75 s. Outside them the nearest clip plays alone, so 0 acts like 1 and 3 acts
    /// like 2.
    /// </summary>
    [Fact]
    public void BlendTreeMixesWalkAndRunBySpeed()
    {
        var slow = new AnimationClip("slow", 1f, true).Key(HumanBone.Spine, 0f, 10f);
        var fast = new AnimationClip("fast", 0.5f, true).Key(HumanBone.Spine, 0f, 30f);
        var c = new AnimationController("Blend").Float("Movement");
        c.AddLayer("Base").AddBlendState("Locomotion", new BlendTree1D("Movement").Add(1f, slow).Add(2f, fast));
        var (_, host, _, animator) = Rigged(c);
        var spine = animator.GetBoneTransform(HumanBone.Spine)!;

        animator.SetFloat("Movement", 0f);
        host.Step();
        Assert.Equal(10f, PitchOf(spine), 1);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).Length, 3);

        animator.SetFloat("Movement", 1.5f);
        host.Step();
        Assert.Equal(20f, PitchOf(spine), 1);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).Length, 3);

        animator.SetFloat("Movement", 3f);
        host.Step();
        Assert.Equal(30f, PitchOf(spine), 1);
    }

    [Fact]
    public void CrossFadeBlendsThePosesAndPlayJumpsAtOnce()
    {
        var a = new AnimationClip("a", 1f, true).Key(HumanBone.Head, 0f, 0f);
        var b = new AnimationClip("b", 1f, true).Key(HumanBone.Head, 0f, 40f);
        var c = new AnimationController("Fade");
        var layer = c.AddLayer("Base");
        layer.AddState("A", a);
        layer.AddState("B", b);
        var (_, host, _, animator) = Rigged(c);
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        host.Step();

        animator.CrossFade("B", 0.5f);
        // Half way between 0 and 40 the head should be near 20 degrees; the range allows for the
        // exact frame and the curve of the fade.
        host.RunFrames(15); // a quarter second into half a second
        Assert.True(animator.IsInTransition(0));
        Assert.InRange(PitchOf(head), 15f, 25f);
        host.RunFrames(20);
        Assert.False(animator.IsInTransition(0));
        Assert.True(In(animator, "B"));
        Assert.Equal(40f, PitchOf(head), 1);

        // The name may be qualified by its layer. The state and its start time are readable
        // without a step, but the bones follow only in the next update, hence the step before the
        // pose is checked.
        animator.Play("Base.A", 0, 0.5f);
        Assert.True(In(animator, "A"));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        host.Step();
        Assert.Equal(0f, PitchOf(head), 1);
    }

    /// <summary>
    /// With the time scale at 0, scaled time stands still and the clip stays at 0. Unscaled time
    /// still advances by 30 frames, 0.5 s, which is half of the 1 s clip.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void UpdateModeDecidesWhetherAPausedGameAnimates(AnimatorUpdateMode mode, float expectedTime)
    {
        var c = new AnimationController("Menu");
        c.AddLayer("Base").AddState("Pulse", Still("pulse", 1f));
        var (world, host, _, animator) = Rigged(c);
        using var _world = world;
        animator.UpdateMode = mode;
        world.Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(expectedTime, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void RootMotionMovesTheCharacterOnlyWhenApplied()
    {
        var c = new AnimationController("Root");
        c.AddLayer("Base").AddState("Run", TestClips.Run);
        var (_, host, _, animator) = Rigged(c);
        host.RunFrames(60);
        // Root motion has not been switched on yet, so a second of running leaves the object
        // exactly at its starting point.
        Assert.Equal(Vector3.Zero, animator.Transform.Position);

        animator.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        animator.ApplyRootMotion = true;
        host.RunFrames(60);
        // One second of running along its own forward, which now faces +x.
        Assert.Equal(TestClips.Run.RootVelocity.Z, animator.Transform.Position.X, 2);
        Assert.Equal(0f, animator.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Only the hash reaches SetInteger, and no controller here declares the name. The message can
    /// quote it because StringToHash has seen the string before.
    /// </summary>
    [Fact]
    public void MissingParameterSetByHashIsReportedByItsName()
    {
        var (_, host, log, animator) = Rigged(Locomotion(out _, out _));
        var hash = Animator.StringToHash("Victory Behaviour");
        animator.SetInteger(hash, 2);
        host.Step();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Victory Behaviour'", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingParameterIsReportedOnceAndIgnored()
    {
        var (_, host, log, animator) = Rigged(Locomotion(out _, out _));
        for (var i = 0; i < 5; i++)
        {
            animator.SetBool("isFalling", true);
            host.Step();
        }
        // A parameter of another type is treated like a missing one: it is reported by name and
        // its value stays as it was.
        animator.SetInteger("Run", 3); // a bool, not an integer
        Assert.Single(log.Entries, e => e.Message.Contains("'isFalling'", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.Contains("'Run'", StringComparison.Ordinal));
        Assert.False(animator.GetBool("Run"));
    }

    [Fact]
    public void BonesAddedAfterTheAnimatorAreFoundByTheFirstFrame()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var c = new AnimationController("Nod");
        c.AddLayer("Base").AddState("Nod", new AnimationClip("nod", 1f, true).Key(HumanBone.Head, 0f, 30f));
        var root = world.CreateObject("Puppet");
        var animator = root.AddComponent<Animator>(a => a.Controller = c);
        // No object called Head exists yet. The lookup must succeed later, so this early miss may
        // not be final.
        Assert.Null(animator.GetBoneTransform(HumanBone.Head));

        var head = world.CreateObject("Head", root.Transform).Transform;
        host.Step();
        Assert.Same(head, animator.GetBoneTransform(HumanBone.Head));
        Assert.Equal(30f, PitchOf(head), 1);
    }

    [Fact]
    public void CopiedCharacterAnimatesItsOwnBones()
    {
        var (world, host, _, animator) = Rigged(Locomotion(out _, out _));
        using var _world = world;
        host.Step();
        var copy = world.Instantiate(animator.SceneObject).GetComponent<Animator>()!;
        copy.SetBool("Run", true);
        host.Step();
        Assert.True(In(copy, "Run"));
        Assert.True(In(animator, "Idle"));
        // The copy must drive bones under its own root; a reference kept from the source would
        // make both characters fight over one skeleton.
        Assert.NotSame(animator.GetBoneTransform(HumanBone.Head), copy.GetBoneTransform(HumanBone.Head));
        Assert.True(copy.GetBoneTransform(HumanBone.Head)!.IsChildOf(copy.Transform));
    }

    [Fact]
    public void StringToHashTellsTheGameNamesApart()
    {
        string[] names = ["Idle", "Run", "Shoot", "Dead", "Cover Idle", "Take Cover", "Expression", "AnimationId", "StateId", "Fire", "Dynamic Jump", "Running Speed", "isFalling", "isStanding", "isDefeat", "writing"];
        var hashes = new HashSet<int>();
        foreach (var n in names)
        {
            // Add returns false when two names share a hash, and the name is then shown as the
            // failure message.
            Assert.True(hashes.Add(Animator.StringToHash(n)), n);
            // Builds a separate string with the same characters, so the hash must depend on the
            // content and not on the instance.
            Assert.Equal(Animator.StringToHash(n), Animator.StringToHash(new string(n.ToCharArray())));
        }
    }
}
