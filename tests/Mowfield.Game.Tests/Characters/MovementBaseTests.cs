/*
 * Pins down the movement, jump, gravity and health rules of the base character, using a Walker
 * with no input devices. Each test builds its own fixture, sets Direction or calls an action,
 * advances the host and reads the character, its body or its animator. Stick length and gait
 * ceiling give a locomotion value, and that value picks a speed band, so the first two theories
 * belong together. The jump and agent tests also follow the timed window that TryJump opens.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Game.Characters;

namespace Mowfield.Game.Tests.Characters;

public class MovementBaseTests
{
    /// <summary>
    /// The value is the gait's ceiling (Idle 0, Walk 1, Run 2, Sprint 3) times the squared stick
    /// length, which is capped at 1. Half a stick at Sprint gives 3 x 0.25 = 0.75; that lies in the
    /// walk band, whose speed 2 is scaled by the same 0.25 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, CharacterBase.MovementType.Sprint, 3f, 5f)]
    [InlineData(2f, 0f, CharacterBase.MovementType.Sprint, 3f, 5f)] // longer than 1 moves like 1
    [InlineData(0f, 1f, CharacterBase.MovementType.Walk, 1f, 2f)]
    [InlineData(1f, 0f, CharacterBase.MovementType.Run, 2f, 4f)]
    [InlineData(1f, 0f, CharacterBase.MovementType.Idle, 0f, 0f)]
    [InlineData(0.5f, 0f, CharacterBase.MovementType.Sprint, 0.75f, 0.5f)] // walk band, 2 x 0.25
    public void StickAndGaitCeilingGiveTheLocomotionValueAndSpeed(float x, float y, CharacterBase.MovementType max, float value, float speed)
    {
        using var f = new CharacterFixture<Walker>(c => c.maxMovement = max);
        f.Character.Direction = new Vector2(x, y);
        f.Host.RunFrames(6);
        Assert.Equal(value, f.Character.LocomotionValue, 4);
        Assert.Equal(value, f.Animator.GetFloat("Movement"), 4);
        Assert.Equal(speed, f.HorizontalSpeed, 3);
    }

    /// <summary>
    /// The upper edge of a band belongs to it: 0.21 still stands, 0.2101 walks, 1.01 walks and
    /// 1.0101 runs. A value past the last band, such as 3.02, gives speed 0 and not the top speed.
    /// </summary>
    [Theory]
    [InlineData(0.21f, 0f)]
    [InlineData(0.2101f, 2f)]
    [InlineData(1.01f, 2f)]
    [InlineData(1.0101f, 4f)]
    [InlineData(3.01f, 5f)]
    [InlineData(3.02f, 0f)]
    public void BandEdgesAreWidenedByAHundredth(float value, float speed)
    {
        using var f = new CharacterFixture<Walker>();
        Assert.Equal(speed, f.Character.BandSpeed(value));
    }

    [Fact]
    public void TheCharacterTurnsToItsDirectionAndTravelsAlongItsFacing()
    {
        using var f = new CharacterFixture<Walker>();
        f.Character.Direction = new Vector2(1f, 0f);
        f.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, f.Player.Transform.Forward) < 1e-3f);
        // Covering more than 4 units in a second needs the sprint speed of 5, with the rest left
        // for the turn. The narrow Z limit shows that turning causes hardly any sideways drift.
        Assert.True(f.Position.X > 4f && MathF.Abs(f.Position.Z) < 0.05f, $"at {f.Position}");
    }

    [Fact]
    public void WithoutTurningItTravelsAlongTheRawInput()
    {
        // With a rotation speed of 0 the facing must stay exactly as it was, so travel can't
        // follow it: stick (0, -1) maps straight to world -Z.
        using var f = new CharacterFixture<Walker>(c => c.rotationSpeed = 0f);
        var facing = f.Player.Transform.Rotation;
        f.Character.Direction = new Vector2(0f, -1f);
        f.Host.RunSeconds(1f);
        Assert.Equal(facing, f.Player.Transform.Rotation);
        Assert.True(f.Position.Z < -4f, $"at {f.Position}");
    }

    [Fact]
    public void WithAccelerationLettingGoFallsFasterThanPushingRose()
    {
        using var f = new CharacterFixture<Walker>(c => c.useAcceleration = true);
        f.Character.Direction = new Vector2(1f, 0f);
        // RunUntil stops at the first frame in which the value has changed, so risen, and fallen
        // below, each hold about one step of change. With a step of 0.02 s and a gap of 3, that is
        // 0.48 up against 1.5 down.
        f.Host.RunUntil(() => f.Character.LocomotionValue > 0f, 5);
        var risen = f.Character.LocomotionValue;
        f.Host.RunSeconds(1f);
        var top = f.Character.LocomotionValue;
        f.Character.Direction = Vector2.Zero;
        f.Host.RunUntil(() => f.Character.LocomotionValue < top, 5);
        var fallen = top - f.Character.LocomotionValue;
        // A step closes 8 x step of the gap while pushing and 25 x step of it after letting go.
        Assert.InRange(risen, 0.01f, 1.5f);
        Assert.InRange(top, 2.9f, 3.0001f);
        Assert.True(fallen > risen, $"rose {risen}, fell {fallen}");
    }

    [Fact]
    public void AJumpNeedsGroundAndTheNextOneWaitsForTheWindowAndTheLanding()
    {
        using var f = new CharacterFixture<Walker>();
        Assert.True(f.Character.IsOnGround);
        f.Character.TryJump();
        Assert.True(f.Body.Velocity.Y > 4.9f);
        Assert.True(f.Character.JumpRoutineRunning);
        f.Host.Step();
        var vy = f.Body.Velocity.Y;
        f.Character.TryJump(); // in the air: nothing
        Assert.True(f.Body.Velocity.Y <= vy);
        // The jump leaves the ground at about 5 units per second, rises for half a second and
        // drops under four gravities, landing after roughly 0.76 s. The window is still open at
        // this first check, and a second later both it and the flight are over.
        f.Host.RunSeconds(0.45f);
        Assert.True(f.Character.JumpRoutineRunning);
        f.Host.RunSeconds(1f);
        Assert.False(f.Character.JumpRoutineRunning);
        Assert.True(f.Character.IsOnGround);
        f.Character.TryJump();
        Assert.True(f.Body.Velocity.Y > 4.9f);
    }

    [Fact]
    public void FallingAddsThreeGravitiesPerStepAndRisingIsNotBraked()
    {
        using var f = new CharacterFixture<Walker>();
        // From 20 units up, half a second at four gravities falls only about 5, so the ground
        // can't interfere. The expected speed is 4 x 9.81 x 0.5 = 19.6, give or take a tenth.
        f.Player.Transform.Position = new Vector3(0f, 20f, 0f);
        f.Body.Velocity = Vector3.Zero;
        f.Host.RunSeconds(0.5f);
        // Engine gravity plus three times more: four gravities, v = 4 g t.
        Assert.InRange(f.Body.Velocity.Y, -4f * 9.81f * 0.55f, -4f * 9.81f * 0.45f);
        f.Body.Velocity = new Vector3(0f, 20f, 0f);
        var before = f.Body.Velocity.Y;
        // Starting at 20, the body is still rising after 0.2 s, so the extra pull must not act:
        // the loss is about 9.81 x 0.2 = 1.96.
        f.Host.RunSeconds(0.2f);
        Assert.InRange(before - f.Body.Velocity.Y, 9.81f * 0.15f, 9.81f * 0.25f); // only the engine's gravity
    }

    [Fact]
    public void AnImmortalCharacterStartsAt100AndOnlyDrains()
    {
        // Immortality overrides the configured 40 and starts at 100. Damage and Heal are both
        // ignored, and Drain is the one call here that lowers the health.
        using var f = new CharacterFixture<Walker>(c =>
        {
            c.immortal = true;
            c.health = 40f;
        });
        Assert.Equal(100f, f.Character.CurrentHealth);
        f.Character.Damage(30f);
        f.Character.Heal(10f);
        Assert.Equal(100f, f.Character.CurrentHealth);
        f.Character.Drain(30f);
        Assert.Equal(70f, f.Character.CurrentHealth);
        Assert.False(f.Character.IsDead);
    }

    [Fact]
    public void DamageKillsAtZeroAndHealingStopsAtFull()
    {
        using var f = new CharacterFixture<Walker>(c => c.health = 50f);
        f.Character.Damage(20f);
        // 50 - 20 leaves 30, and a heal of 100 stops at the full mark instead of reaching 130. The
        // hit of 80 is then clamped to exactly 0.
        f.Character.Heal(100f);
        Assert.True(f.Character.Full);
        f.Character.Damage(80f);
        Assert.Equal(0f, f.Character.CurrentHealth);
        Assert.True(f.Character.IsDead);
    }

    [Fact]
    public void AnAgentCharacterWithItsAgentOffStartsTheWindowButGetsNoJump()
    {
        using var f = new CharacterFixture<Walker>(c => c.isNavMeshAgent = true);
        var agent = f.Player.AddComponent<NavAgent>(a => a.Enabled = false);
        f.Character.agent = agent;
        f.Character.TryJump();
        // The window opens although no jump follows: the body gets no upward speed and the
        // animator does not get id 1, the jump's.
        Assert.True(f.Character.JumpRoutineRunning);
        Assert.True(f.Body.Velocity.Y < 0.5f);
        Assert.NotEqual(1, f.Animator.GetInteger("AnimationId"));
    }

    [Fact]
    public void AnUnknownGaitFailsTheAgentSpeedStep()
    {
        using var f = new CharacterFixture<Walker>(c => c.isNavMeshAgent = true);
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        f.Character.agent = f.Player.AddComponent<NavAgent>();
        // 9 is not a defined gait. The exception does not leave Host.Step but arrives as an error
        // in the log, so the sink has to be attached before the step.
        f.Character.maxMovement = (CharacterBase.MovementType)9;
        f.Host.Step();
        Assert.True(cap.ContainsFragment("ArgumentOutOfRangeException", LogLevel.Error));
    }
}
