/*
 * Exercises how physics bodies move, collide, rest and sleep. The simulating tests build their own
 * PhysicsFixture, set up bodies before the first step, advance time with Steps and then read
 * position, velocity or the counters of a ContactLog. One step is 0.02 s, so 50 steps make a
 * second, and the expected numbers are worked out from that. Floor supplies interchangeable ground
 * for the tests of resting and sleeping. Tests share no state, since a fixture is disposed with
 * the test that made it.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void GravityAcceleratesAFreeBodyAndCanBeChangedOrSwitchedOff()
    {
        using var f = new PhysicsFixture();
        var ball = f.DynamicSphere(new Vector3(0, 100, 0));
        var floater = f.DynamicSphere(new Vector3(10, 100, 0));
        floater.UseGravity = false;
        f.Steps(50); // one second

        // With no drag, 50 steps of 0.02 s add up to -9.81. A step changes the speed before it
        // moves the body, so the fall is 9.81 * 0.0004 * (1 + ... + 50) = 5.003, against 4.905 for
        // the exact formula.
        Assert.Equal(-9.81f, ball.Velocity.Y, 3);
        // Semi-implicit steps fall a little further than the exact half g t squared.
        Assert.InRange(ball.Position.Y, 100f - 5.1f, 100f - 4.9f);
        Assert.Equal(100f, floater.Position.Y, 4);

        // The new gravity has no Y part, so the falling speed must stay as it was while Z gains 2
        // * 1 s.
        f.Physics.Gravity = new Vector3(0, 0, 2);
        var v = ball.Velocity;
        f.Steps(50);
        Assert.Equal(v.Y, ball.Velocity.Y, 3);
        Assert.Equal(2f, ball.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]          // 10 / mass 2, at once
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]  // mass ignored
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 / 2 over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]   // 10 over one step, mass ignored
    public void ForcesChangeVelocityByTheirMode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicSphere(Vector3.Zero, mass: mass);
        body.UseGravity = false;
        body.AddForce(new Vector3(10, 0, 0), mode);
        f.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        f.Steps(49);
        // A continuous force lasts one step only; the speed then stays.
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // The speed counts from the very step that applied it: 50 moves, not 49. For speed 10 that
        // is 10.0 rather than 9.8.
        Assert.Equal(expectedSpeed * 50 * 0.02f, body.Position.X, 2);
    }

    [Fact]
    public void DragSlowsABodyAndKinematicBodiesIgnoreForces()
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicSphere(Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 2f;
        body.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        f.Steps(50);
        // Decay by e^-2 would leave 1.35 and a factor of 0.96 per step 1.30; the wide range
        // accepts either way of applying drag.
        Assert.InRange(body.Velocity.X, 0.5f, 3f);

        // Gravity stays on for this one, so the exact comparison below shows that neither gravity
        // nor the impulse moves a kinematic body.
        var still = f.DynamicSphere(new Vector3(10, 0, 0));
        still.IsKinematic = true;
        still.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        f.Steps(10);
        Assert.Equal(new Vector3(10, 0, 0), still.Position);
    }

    [Fact]
    public void AnExplosionPushesAwayFromItsCentreAndNotBeyondItsRadius()
    {
        using var f = new PhysicsFixture();
        var near = f.DynamicSphere(new Vector3(1, 0, 0));
        var far = f.DynamicSphere(new Vector3(10, 0, 0));
        near.UseGravity = far.UseGravity = false;
        // Impulses act at once, so the speeds are read without a step. The near body gets 100 * (1
        // - 1/5) = 80 at mass 1; the far one is 10 away, outside the radius of 5.
        near.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        Assert.Equal(80f, near.Velocity.X, 3); // linear fall-off: 1 unit of 5
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    /// <summary>
    /// The last row's 90 is X and Z position plus X and Z rotation (2 + 8 + 16 + 64), so that body
    /// moves along Y only and can still turn about Y.
    /// </summary>
    [Theory]
    [InlineData(BodyConstraints.FreezePosition, 0, 0, 0)]
    [InlineData(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ, 0, 1, 0)]
    [InlineData(BodyConstraints.FreezePositionY, 1, 0, 1)]
    [InlineData(BodyConstraints.FreezeRotation, 1, 1, 1)]
    [InlineData((BodyConstraints)90, 0, 1, 0)]
    public void FrozenAxesStayPutUnderImpulses(BodyConstraints constraints, int movesX, int movesY, int movesZ)
    {
        using var f = new PhysicsFixture();
        var body = f.DynamicSphere(new Vector3(1, 2, 3));
        body.UseGravity = false;
        body.Constraints = constraints;
        var rotationBefore = body.Rotation;
        body.AddForce(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        f.Steps(20);
        var p = body.Position;
        // A free axis travels about 5 * 20 * 0.02 = 2 units, well over the 0.5 that counts as
        // moved.
        Assert.Equal(movesX == 1, MathF.Abs(p.X - 1) > 0.5f);
        Assert.Equal(movesY == 1, MathF.Abs(p.Y - 2) > 0.5f);
        Assert.Equal(movesZ == 1, MathF.Abs(p.Z - 3) > 0.5f);

        var turned = MathUtil.Angle(rotationBefore, body.Rotation) > 1f;
        // FreezeRotation is several bits, so it is masked and compared whole. With 90 only two of
        // its bits are set, and the body must still turn.
        var frozenRotation = constraints & BodyConstraints.FreezeRotation;
        Assert.Equal(frozenRotation != BodyConstraints.FreezeRotation, turned);
        if ((constraints & BodyConstraints.FreezeRotationX) != 0)
        {
            Assert.Equal(0f, body.AngularVelocity.X);
        }
    }

    [Fact]
    public void ConstraintValuesAreTheUsualBits()
    {
        // The numbers matter because constraints can be cast from plain integers, as the row with
        // 90 above does. The first flag is 2, not 1, and 2 + 4 + 8 + 16 + 32 + 64 = 126 covers six
        // axes.
        Assert.Equal(2, (int)BodyConstraints.FreezePositionX);
        Assert.Equal(126, (int)BodyConstraints.FreezeAll);
        Assert.Equal(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, (BodyConstraints)90);
    }

    /// <summary>
    /// Builds ground whose top lies at y 0 whatever the kind, so a resting height depends on the
    /// body's shape alone. A kind other than "plane" or "field" gives the box.
    /// </summary>
    private static Collider Floor(PhysicsFixture f, string kind)
    {
        var obj = f.World.CreateObject("Floor");
        switch (kind)
        {
            case "plane":
                return obj.AddComponent<GroundCollider>();
            case "field":
                return obj.AddComponent<GroundCollider>(g =>
                {
                    // Five samples 10 apart span 40 units a side, so the corner goes to -20 to
                    // centre the field under the origin.
                    g.SetHeights(new float[25], 5, 5, 10f);
                    obj.Transform.Position = new Vector3(-20, 0, -20);
                });
            default:
                obj.Transform.Position = new Vector3(0, -0.5f, 0);
                return obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        }
    }

    [Theory]
    [InlineData("plane", "box")]
    [InlineData("plane", "sphere")]
    [InlineData("field", "capsule")]
    [InlineData("box", "box")]
    [InlineData("box", "capsule")]
    [InlineData("box", "sphere")]
    public void AFallingBodyComesToRestOnTheGroundAndHearsOneCollision(string floor, string shape)
    {
        using var f = new PhysicsFixture();
        var ground = Floor(f, floor);
        var obj = f.World.CreateObject("Crate");
        obj.Transform.Position = new Vector3(0.3f, 3, -0.2f);
        float bottom;
        switch (shape)
        {
            case "box":
                obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.4f, 0.5f));
                bottom = 0.2f;
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
                bottom = 0.3f;
                break;
            default:
                obj.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 0.3f;
                    c.Height = 1.8f;
                });
                bottom = 0.9f;
                break;
        }
        // Without frozen rotation the capsule could tip over, and its centre would no longer rest
        // at half its height, 1.8 / 2 = 0.9.
        var body = obj.AddComponent<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
        var log = obj.AddComponent<ContactLog>();
        f.Steps(150);

        Assert.Equal(bottom, body.Position.Y, 1);
        Assert.InRange(body.Position.Y - bottom, -0.02f, 0.02f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        // One enter and no exit in three seconds means the contact never broke; a bounce or jitter
        // off the ground would add to the counts.
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(0, log.CollisionExits);
        Assert.Same(ground, log.LastCollision!.Collider);
        Assert.True(log.LastCollision.Contact.Normal.Y > 0.9f);
        // The shortest drop is the capsule's 2.1 units, which ends at about sqrt(2 * 9.81 * 2.1) =
        // 6.4, so -5 holds for every shape.
        Assert.True(log.EnterRelativeVelocity.Y < -5f); // it met the ground falling fast
        Assert.Equal(0.3f, body.Position.X, 2);
    }

    [Fact]
    public void ARestingBodyFallsAsleepAndWakesWhenPushed()
    {
        using var f = new PhysicsFixture();
        Floor(f, "plane");
        var ball = f.DynamicSphere(new Vector3(0, 0.5f, 0));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        f.Steps(120);
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, log.CollisionEnters);
        Assert.True(log.CollisionStays > 100); // resting, asleep or not, is one long contact
        // The push must wake the body at once, before any step. Five steps at about 5 units a
        // second then lift it clear of the floor and end the contact.
        ball.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Assert.False(ball.IsSleeping);
        f.Steps(5);
        Assert.True(ball.Position.Y > 0.6f);
        Assert.Equal(1, log.CollisionExits);
    }

    [Fact]
    public void ASleepingBodyFallsWhenItsFloorIsSwitchedOff()
    {
        using var f = new PhysicsFixture();
        var floor = Floor(f, "box");
        var ball = f.DynamicSphere(new Vector3(0, 0.5f, 0));
        f.Steps(120);
        Assert.True(ball.IsSleeping);
        // Switching the floor off has to wake the sleeper. Twenty steps of free fall cover about
        // 0.82, taking the ball from 0.5 to below zero; one left asleep would hang there.
        floor.Enabled = false;
        f.Steps(20);
        Assert.True(ball.Position.Y < 0f);
    }

    [Fact]
    public void ABodySlidesAlongAWallWithoutPassingItAndAFastContinuousOneDoesNotTunnel()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, 0, 5), new Vector3(20, 4, 0.2f), name: "Wall");
        var ball = f.DynamicSphere(new Vector3(0, 0, 0), radius: 0.25f);
        ball.UseGravity = false;
        // Without friction the wall takes only the Z speed, so X keeps moving at 1 for two
        // seconds. The near face is at 4.9, which stops the centre at 4.9 - 0.25 = 4.65.
        ball.Friction = 0f;
        ball.Velocity = new Vector3(1, 0, 5);
        f.Steps(100);
        Assert.InRange(ball.Position.Z, 4.5f, 4.66f);
        Assert.True(ball.Position.X > 1f);

        var bullet = f.DynamicSphere(new Vector3(0, 0, 0), radius: 0.05f);
        bullet.UseGravity = false;
        bullet.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        bullet.Velocity = new Vector3(0, 0, 120); // 2.4 units per step against a 0.2 wall
        // Checked only at step ends, the bullet would be at 4.8, just short of the face at 4.9,
        // and then at 7.2, beyond the wall. Only a test along the path between them can stop it.
        f.Steps(10);
        Assert.True(bullet.Position.Z < 5f);
    }

    [Fact]
    public void TwoBodiesPushEachOtherApartByTheirMass()
    {
        using var f = new PhysicsFixture();
        var light = f.DynamicSphere(new Vector3(0, 0, 0), mass: 1f);
        var heavy = f.DynamicSphere(new Vector3(0.6f, 0, 0), mass: 3f);
        light.UseGravity = heavy.UseGravity = false;
        f.Steps(1);
        // Two radii of 0.5 with centres 0.6 apart overlap by 0.4. One step removes it, shared
        // inversely to mass: the light ball gives way 0.3 and the heavy one 0.1.
        var gap = heavy.Position.X - light.Position.X;
        Assert.InRange(gap, 0.99f, 1.02f);
        Assert.Equal(-0.3f, light.Position.X, 2);
        Assert.Equal(0.7f, heavy.Position.X, 2);
    }

    [Fact]
    public void AKinematicBodyFollowsMovePositionAndPushesADynamicOne()
    {
        using var f = new PhysicsFixture();
        var pusher = f.KinematicBox(new Vector3(-2, 0, 0), Vector3.One, trigger: false);
        var ball = f.DynamicSphere(new Vector3(0, 0, 0));
        ball.UseGravity = false;
        var body = pusher.AttachedBody ?? pusher.GetComponent<PhysicsBody>()!;
        for (var i = 1; i <= 20; i++)
        {
            // A new target goes in before each step. Moving 0.1 in 0.02 s is a speed of 5, which
            // the body must report although its velocity is never set.
            body.MovePosition(new Vector3(-2 + i * 0.1f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        // Half the box plus the ball's radius is 1, so with the box at 0 the ball must have been
        // carried to about 1.
        Assert.True(ball.Position.X >= 0.99f);
        Assert.Equal(5f, body.Velocity.X, 2);
    }
}
