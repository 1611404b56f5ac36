/*
 * Places a body over a ground collider and a raised box, steps the host, and checks where its blob
 * shadow lands and how strong it is. Scene does the shared setup and the first step, so a test
 * starts with a shadow that has already been worked out. Tests that then change the body's
 * position or the shadow's Enabled step the host again before reading the result.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;
using Xunit;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>Where a blob shadow falls and how dark it is.</summary>
public class BlobShadowTests
{
    private static (World World, HeadlessHost Host, BlobShadow Shadow, SceneObject Body) Scene(float height, bool ground = true)
    {
        var (world, host, _) = Fixture.Create();
        if (ground)
        {
            world.CreateObject("Ground").AddComponent<GroundCollider>();
            var step = world.CreateObject("Step");
            // The box is 0.5 high and centred at 0.25, so its top is at y = 0.5; it covers x from
            // 4 to 6, clear of the body at x = 0.
            step.Transform.Position = new Vector3(5f, 0.25f, 0f);
            step.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.5f, 2f));
        }
        var body = world.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, height, 0f);
        // Its own collider reaches below its origin: the shadow must look past it.
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.2f, 0f);
        });
        var shadow = BlobShadow.AddTo(body, 0.5f, 0.6f);
        shadow.MaxHeight = 6f;
        host.Step();
        return (world, host, shadow, body);
    }

    /// <summary>
    /// Strength falls in a straight line from 0.6 at the ground to nothing at MaxHeight 6: at
    /// height 2 it is 0.6 * (1 - 2 / 6) = 0.4, and 7 is out of reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(2f, 0.4f)]
    [InlineData(5.9f, 0.01f)]
    [InlineData(7f, 0f)]
    public void TheShadowFallsOnTheGroundUnderTheBodyAndFadesWithHeight(float height, float strength)
    {
        var (_, _, shadow, _) = Scene(height);
        Assert.Equal(strength, shadow.Strength, 2);
        if (height < 6f)
        {
            Assert.True(shadow.HasGround);
            Assert.Equal(new Vector3(0f, 0f, 0f), shadow.GroundPoint);
            Assert.Equal(height, shadow.Height, 3);
            Assert.True(shadow.CurrentRadius >= shadow.Radius);
        }
    }

    [Fact]
    public void ItFollowsTheBodyOntoAProp()
    {
        var (_, host, shadow, body) = Scene(0f);
        // The body's origin now sits on the box top, so the height is 0 although the ground lies
        // 0.5 lower.
        body.Transform.Position = new Vector3(5f, 0.5f, 0f);
        host.Step();
        Assert.Equal(0.5f, shadow.GroundPoint.Y, 3);
        Assert.Equal(0f, shadow.Height, 3);
    }

    [Fact]
    public void AStillObjectFindsItsGroundOnceAndAgainOnlyWhenEnabledAnew()
    {
        var (_, host, shadow, body) = Scene(0f);
        // Set after Scene's own step, so the step below is the first one taken as a still object.
        shadow.Static = true;
        host.Step();
        Assert.True(shadow.HasGround);
        Assert.Equal(0f, shadow.GroundPoint.Y, 3);

        // Settled: no more rays for it, so a move (which a still object never makes) goes unseen...
        body.Transform.Position = new Vector3(5f, 0.5f, 0f);
        host.Step();
        Assert.Equal(0f, shadow.GroundPoint.Y, 3);

        // ...until it is switched off and on again, when it looks once more.
        shadow.Enabled = false;
        host.Step();
        shadow.Enabled = true;
        host.Step();
        Assert.True(shadow.HasGround);
        Assert.Equal(0.5f, shadow.GroundPoint.Y, 3);
    }

    [Fact]
    public void WithNothingUnderneathOrSwitchedOffThereIsNoShadow()
    {
        var (_, host, shadow, _) = Scene(1f, ground: false);
        Assert.False(shadow.HasGround);
        Assert.Equal(0f, shadow.Strength);

        var (world, host2, onGround, _) = Scene(0f);
        Assert.True(onGround.HasGround);
        onGround.Enabled = false;
        host2.Step();
        Assert.False(onGround.HasGround);
        // Disabling also takes the shadow out of the system's list, beyond clearing HasGround.
        Assert.DoesNotContain(onGround, world.GetSystem<BlobShadowSystem>().Shadows);
        _ = host;
    }
}
