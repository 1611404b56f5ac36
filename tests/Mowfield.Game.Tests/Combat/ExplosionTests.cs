/*
 * Checks explosives, breakable props and delayed removal by running them in a small simulated
 * world and reading the state afterwards. Helper methods place props, weightless crates and
 * trigger barrels, and the blast tests share a fixture whose frame equals one physics step, so a
 * crate's velocity can be compared with a figure worked out by hand. A test builds its objects,
 * steps the host, sets off the blast directly or by moving blades into the barrel, then steps
 * again before asserting. The delay test uses the plain fixture and counts frames instead.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Platform;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests.Combat;

public class ExplosionTests
{
    /// <summary>
    /// The template takes the world as an argument, so one static instance serves all the tests;
    /// its object name is what they search for to find the debris.
    /// </summary>
    private static readonly ObjectTemplate BrokenCrate = new("Broken crate", w => w.CreateObject("Broken crate"));

    private static DestructibleObject Prop(World w, string name, Vector3 at)
    {
        var obj = w.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        return obj.AddComponent<DestructibleObject>(d => d.destroyedObject = BrokenCrate);
    }

    /// <summary>
    /// Gravity is off so that the vertical velocity read after a blast comes from the blast alone,
    /// with no fall mixed in.
    /// </summary>
    private static PhysicsBody Crate(World w, Vector3 at)
    {
        var obj = w.CreateObject("Crate");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        return obj.AddComponent<PhysicsBody>(b => b.UseGravity = false);
    }

    /// <summary>
    /// The collider is a trigger, so blades can pass into the barrel instead of being stopped at
    /// its surface.
    /// </summary>
    private static ExplosionObject Barrel(World w, Vector3 at, float radius)
    {
        var obj = w.CreateObject("Barrel");
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>(s =>
        {
            s.Radius = 0.5f;
            s.IsTrigger = true;
        });
        return obj.AddComponent<ExplosionObject>(e => e.radius = radius);
    }

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static GameFixture PhysicsFixture()
    {
        var f = new GameFixture();
        // One frame per physics step, so a force shows up as one step's worth of velocity.
        f.Host.FrameTime = f.World.Time.FixedDeltaTime;
        f.World.GetSystem<PhysicsWorld>();
        return f;
    }

    [Fact]
    public void ABlastBreaksTheFirstPropThrowsBodiesUpAndRemovesTheExplosive()
    {
        using var f = PhysicsFixture();
        var w = f.World;
        var first = Prop(w, "Prop A", new Vector3(2, 0, 0));
        var second = Prop(w, "Prop B", new Vector3(-2, 0, 0));
        var crate = Crate(w, new Vector3(0, 0, 3));
        // At 30 units this crate lies well beyond the blast radius of 5, so it must stay at rest.
        var far = Crate(w, new Vector3(0, 0, 30));
        var barrel = Barrel(w, new Vector3(0, 2, 0), 5f);
        f.Host.Step();

        barrel.Explode(barrel.Transform.Position);
        f.Host.Step();

        Assert.True(barrel.SceneObject.IsGone);
        Assert.True(barrel.isDestroyed);
        // Two differing flags mean exactly one prop broke; which of the two it was is left open,
        // and the next line picks it out.
        Assert.NotEqual(first.SceneObject.IsGone, second.SceneObject.IsGone);
        var broken = first.SceneObject.IsGone ? first : second;
        Assert.True(broken.isDestroyed);
        var debris = w.Find("Broken crate");
        Assert.NotNull(debris);
        Assert.Equal(broken.Transform.Position, debris!.Transform.Position);
        // Height 2 x 50 = a force of 100 on a 1 kg body, over one 0.02 s step.
        Assert.Equal(2f, crate.Velocity.Y, 3);
        Assert.Equal(0f, crate.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void TheBladeSetsItOffOnceEvenWhenTwoBladesTouchItTogether()
    {
        using var f = PhysicsFixture();
        var w = f.World;
        var haptics = new RecordingHaptics();
        w.Services.Register<IHaptics>(haptics);
        // The jolt goes through the camera's effects, as in the grass level.
        w.CreateObject("Main Camera").AddComponent<CameraFX>();
        var barrel = Barrel(w, new Vector3(0, 1, 0), 5f);
        var crate = Crate(w, new Vector3(0, 1, 3));
        var mower = w.CreateObject("Mower");
        mower.Transform.Position = new Vector3(-6, 1, 0);
        var body = mower.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        // The blades span z -0.35 to -0.05 and 0.05 to 0.35, both inside the barrel's 0.5 radius,
        // so they arrive at it together.
        foreach (var z in new[] { -0.2f, 0.2f })
        {
            var blade = w.CreateObject("Blade", mower.Transform);
            blade.Tag = Tags.Blade;
            blade.Transform.LocalPosition = new Vector3(0, 0, z);
            blade.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.3f, 0.3f, 0.3f);
                b.IsTrigger = true;
            });
        }
        f.Host.Step();
        Assert.False(barrel.SceneObject.IsGone);

        body.MovePosition(new Vector3(0, 1, 0));
        f.Host.RunFrames(4);

        Assert.True(barrel.SceneObject.IsGone);
        // One blast at height 1: a force of 50 for one 0.02 s step; two would give twice that.
        Assert.Equal(1f, crate.Velocity.Y, 3);
        // And one buzz, which the desktop shows as a shake of the view.
        Assert.Equal([HapticPattern.Vibration], haptics.Pulses);
    }

    [Fact]
    public void APropBreaksOnlyOnce()
    {
        using var f = PhysicsFixture();
        var prop = Prop(f.World, "Prop", Vector3.Zero);
        prop.EnableDestroyedObject();
        prop.EnableDestroyedObject();
        f.Host.Step();
        Assert.True(prop.SceneObject.IsGone);
        Assert.Equal(1, CountNamed(f.World, "Broken crate"));
    }

    [Fact]
    public void AutoDestroyWaitsItsDelayInGameTime()
    {
        using var f = new GameFixture();
        var marker = f.World.CreateObject("Step-aside target");
        var auto = marker.AddComponent<AutoDestroy>();
        auto.DestroyMe(1f);
        f.Host.RunFrames(30);
        // With the time scale at zero, 120 frames must add nothing to the delay. The 30 frames
        // before and 29 after make 59, just short of one second at 60 frames a second; two more
        // pass it.
        f.World.Time.TimeScale = 0f;
        f.Host.RunFrames(120);
        Assert.False(marker.IsGone);
        f.World.Time.TimeScale = 1f;
        f.Host.RunFrames(29);
        Assert.False(marker.IsGone);
        f.Host.RunFrames(2);
        Assert.True(marker.IsGone);
    }

    /// <summary>
    /// Looks at root objects only and skips those already gone, so debris placed under a parent
    /// would not be counted.
    /// </summary>
    private static int CountNamed(World w, string name)
    {
        var n = 0;
        foreach (var root in w.Scenes.ActiveScene.RootObjects)
        {
            if (root.Name == name && !root.IsGone)
            {
                n++;
            }
        }
        return n;
    }
}
