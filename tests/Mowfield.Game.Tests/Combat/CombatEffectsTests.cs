/*
 * Checks the visual side of combat: death pop-ups, confetti, effects during a pause, aimed
 * effects, debris pushes and camera jolts. Each test builds its objects in a fresh GameFixture,
 * triggers one effect and reads particle playback, transforms, body velocity or recorded
 * vibrations after stepping the host. Effect supplies the particle systems, which stay still until
 * something plays them. Many of the run times are picked to fall just before or after an effect's
 * end.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Tests.Combat;

public class CombatEffectsTests
{
    /// <summary>
    /// Builds a one-shot effect that neither loops nor starts by itself, so playback seen in a test
    /// comes from the call being tested.
    /// </summary>
    private static ParticleSystem Effect(World w, string name, float duration, Transform? parent = null) =>
        w.CreateObject(name, parent).AddComponent<ParticleSystem>(p =>
        {
            p.Duration = duration;
            p.Looping = false;
            p.PlayOnAwake = false;
        });

    [Fact]
    public void OneDeathPopUpMovesToEachDeadEnemyAndPlaysAgain()
    {
        using var f = new GameFixture();
        var w = f.World;
        var popUp = w.CreateObject("Death pop-up");
        var anim = popUp.AddComponent<Animator>(a => a.Controller = new AnimationController("Pop-up").Trigger("Die"));
        var fx = Effect(w, "Stars", 0.3f, popUp.Transform);
        // 0.3 s of emission plus 0.1 s of particle life ends after 0.4 s, so the effect is over
        // well within the one-second run below.
        fx.StartLifetime = 0.1f;
        var effects = popUp.AddComponent<TextPopUpEffects>(t => t.enemyDeath = new TextPopUpEffects.TextPopUpEffectsStr { anim = anim, fx = fx });
        var enemy = w.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(3f, 0f, 4f);
        enemy.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        f.Host.Step();

        effects.PlayEnemyDeathEffect(enemy.Transform, Vector3.UnitY * 2f);
        // The pop-up lands at the enemy's position plus the offset: (3, 0, 4) + (0, 2, 0) = (3, 2,
        // 4).
        Assert.Equal(new Vector3(3f, 2f, 4f), popUp.Transform.Position);
        Assert.Equal(enemy.Transform.Rotation, popUp.Transform.Rotation);
        Assert.True(anim.GetTrigger("Die"));
        Assert.True(fx.IsPlaying);

        // Cleared by hand so that the later GetTrigger check proves that the second death set it
        // afresh.
        anim.ResetTrigger("Die");
        f.Host.RunSeconds(1f);
        Assert.False(fx.IsPlaying);
        enemy.Transform.Position = new Vector3(-6f, 1f, 0f);
        effects.PlayEnemyDeathEffect(enemy.Transform, Vector3.UnitY * 2f);
        Assert.Equal(new Vector3(-6f, 3f, 0f), popUp.Transform.Position);
        Assert.True(anim.GetTrigger("Die"));
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void ConfettiPlaysOnceForItsDurationAndDropsRequestsMeanwhile()
    {
        using var f = new GameFixture();
        var confetti = Effect(f.World, "Confetti", 1f);
        // The effect's object starts inactive, so PlayConfettiFX also has to activate it.
        confetti.SceneObject.SetActive(false);
        var fx = f.World.CreateObject("Camera FX").AddComponent<CameraFX>(c => c.confettiFX = confetti);
        f.Host.Step();

        fx.PlayConfettiFX();
        f.Host.Step();
        Assert.True(confetti.SceneObject.ActiveSelf);
        Assert.True(fx.confettiFXRunning);
        f.Host.RunSeconds(0.5f);
        fx.PlayConfettiFX(); // dropped: the run in progress is not restarted
        f.Host.Step();
        // A restart would have put the playback time back near 0.
        Assert.True(confetti.PlaybackTime > 0.45f);

        f.Host.RunSeconds(0.6f); // 1.1 s in: the duration is over but the 0.2 s tail is not
        Assert.True(fx.confettiFXRunning);
        // Now about 1.3 s in, past the 1 s duration plus the 0.2 s tail, so the running flag must
        // be off and the next request is accepted from the start.
        f.Host.RunSeconds(0.2f);
        Assert.False(fx.confettiFXRunning);

        fx.PlayConfettiFX();
        f.Host.Step();
        Assert.True(fx.confettiFXRunning);
        Assert.True(confetti.PlaybackTime < 0.1f);
    }

    /// <summary>
    /// 60 frames are one real second, so the expected value is the playback gained in that second.
    /// At scale 0.5 this is 0.5 with the helper too, as the helper only steps in when the game is
    /// practically stopped.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f)]       // paused: the effect keeps real-time pace, child included
    [InlineData(0f, false, 0f)]      // paused without the helper: frozen
    [InlineData(0.005f, true, 1f)]   // practically paused counts as paused
    [InlineData(0.5f, true, 0.5f)]   // slowed, not paused: the helper leaves it to game time
    public void AnEffectKeepsMovingWhileTheGameIsPaused(float timeScale, bool helper, float expected)
    {
        using var f = new GameFixture();
        var w = f.World;
        var effect = Effect(w, "Pause sparkle", 10f);
        var child = Effect(w, "Sparkle glow", 10f, effect.Transform);
        if (helper)
        {
            effect.SceneObject.AddComponent<UnscaledTimeParticle>();
        }
        f.Host.Step();
        effect.Play();
        w.Time.TimeScale = timeScale;
        // Measured after Play, so that only progress made under the new time scale counts, for
        // parent and child alike.
        var before = effect.PlaybackTime;
        var childBefore = child.PlaybackTime;

        f.Host.RunFrames(60);

        // A slowed run still advances by game time (0.005 x 1 s is under the tolerance).
        Assert.Equal(expected, effect.PlaybackTime - before, 1);
        Assert.Equal(expected, child.PlaybackTime - childBefore, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(0f, -90f, 10f)]
    public void DirectItTakesTheOtherTransformsAngles(float x, float y, float z)
    {
        using var f = new GameFixture();
        var editor = f.World.CreateObject("Muzzle flash").AddComponent<ParticleSystemEditor>();
        // The editor starts at a different angle, so even the all-zero case fails if DirectIt does
        // nothing.
        editor.Transform.EulerAngles = new Vector3(5f, 5f, 5f);
        var target = f.World.CreateObject("Barrel tip");
        target.Transform.EulerAngles = new Vector3(x, y, z);

        editor.DirectIt(target.Transform);

        // Two unit quaternions describe the same orientation when their dot product is 1 or -1,
        // hence the absolute value.
        var angle = Quaternion.Dot(target.Transform.Rotation, editor.Transform.Rotation);
        Assert.Equal(1f, MathF.Abs(angle), 4);
    }

    /// <summary>
    /// A push adds 1.5 along the body's own up axis. A roll of 90 degrees turns up from (0, 1) to
    /// (-1, 0), which gives -1.5 in X, and two enables add up to 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0f, 1.5f)]    // upright: straight up
    [InlineData(90f, 1, -1.5f, 0f)]  // lying on its side: along its own up axis
    [InlineData(0f, 2, 0f, 3f)]      // enabled twice: two pushes
    public void EachEnableGivesTheBodyAPushAlongItsUpAxis(float roll, int enables, float vx, float vy)
    {
        using var f = new GameFixture();
        f.World.GetSystem<PhysicsWorld>();
        var piece = f.World.CreateObject("Debris");
        // Assembled while inactive, so that adding the components does not count as an enable.
        piece.SetActive(false);
        piece.Transform.EulerAngles = new Vector3(0f, 0f, roll);
        piece.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        // Without gravity the velocity read at the end is the pushes alone.
        var body = piece.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        piece.AddComponent<AddForceDirection>();
        for (var i = 0; i < enables; i++)
        {
            // Switching off first makes each pass exactly one enable; in the first pass the piece
            // is already off.
            piece.SetActive(false);
            piece.SetActive(true);
            f.Host.Step();
        }

        Assert.Equal(vx, body.Velocity.X, 3);
        Assert.Equal(vy, body.Velocity.Y, 3);
        Assert.Equal(0f, body.AngularVelocity.Length(), 3); // pushed through its centre: no spin
    }

    [Fact]
    public void AHitOnThePlayerAndABlastJoltTheViewThroughTheCameraEffectsAndAScreenWithoutThemStaysStill()
    {
        using var f = new GameFixture();
        // Vibrations stand in for the jolt here: the recorder counts them, which makes a jolt
        // measurable without looking at the camera.
        var haptics = new RecordingHaptics();
        f.World.Services.Register<IHaptics>(haptics);
        var player = f.World.CreateObject("Player").AddComponent<PlayerStats>();
        var barrel = f.World.CreateObject("Barrel").AddComponent<ExplosionObject>(e => e.radius = 1f);
        f.Host.Step();

        player.RecieveDamage(10);
        Assert.Equal(0, haptics.VibrationCount);

        // The same hit of 10 left the count at 0 a moment ago. With a CameraFX in the world it now
        // gives one vibration.
        f.World.CreateObject("Main Camera").AddComponent<CameraFX>();
        f.Host.Step();
        player.RecieveDamage(10);
        Assert.Equal(1, haptics.VibrationCount);
        // Nothing taken, nothing felt.
        player.RecieveDamage(0);
        Assert.Equal(1, haptics.VibrationCount);
        barrel.Explode(barrel.Transform.Position);
        // The second explosion of the same barrel adds nothing: the total is 2, one from the hit
        // and one from the first blast.
        barrel.Explode(barrel.Transform.Position);
        Assert.Equal(2, haptics.VibrationCount);
        Assert.Equal(0, haptics.SoftImpactCount);
    }
}
