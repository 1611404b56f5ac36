/*
 * Runs the grass game's moving parts on a headless host: wandering folk, caged and flung
 * characters, and tyres driven by the joystick. Field supplies a world with ground and a
 * navigation area, and Blade supplies the moving trigger that sets characters off. The character
 * tests step the host once before bringing the blade in, then check the state at times chosen on
 * either side of each delay. The joystick test builds its own canvas and feeds pointer events to
 * the input system.
 */
using System.Numerics;
using Mowfield.Content.Grass;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class RoamingTests
{
    /// <summary>
    /// Registers the animation controllers before a character is built, then returns a world with a
    /// ground and a 40 by 40 navigation area. The caller owns the world and must dispose it.
    /// </summary>
    private static (World World, HeadlessHost Host) Field()
    {
        GrassCharacters.RegisterControllers();
        var world = new World(2);
        var ground = world.CreateObject("Ground");
        ground.AddComponent<GroundCollider>();
        ground.AddComponent<NavigationArea>(n => n.Size = new Vector2(40f, 40f));
        return (world, new HeadlessHost(world));
    }

    /// <summary>A blade the test moves: a kinematic trigger tagged like the machine's.</summary>
    private static SceneObject Blade(World world, Vector3 at, string tag = Tags.Blade)
    {
        var blade = world.CreateObject("Blade");
        blade.Tag = tag;
        blade.Transform.Position = at;
        blade.AddComponent<PhysicsBody>(b =>
        {
            // Kinematic and without gravity, the blade stays exactly where the test puts it.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        blade.AddComponent<BoxCollider>(c =>
        {
            // Half the depth is 0.4, so a blade at z 0.1 reaches about z 0.5, towards a character
            // standing at z 1.
            c.Size = new Vector3(1.2f, 0.5f, 0.8f);
            c.IsTrigger = true;
        });
        return blade;
    }

    [Fact]
    public void AWandererHeadsForTheThirdPointThenCyclesEveryInterval()
    {
        var (world, host) = Field();
        // A deconstructed variable cannot be declared with using, so this second name takes care
        // of disposal.
        using var _world = world;
        var points = new[] { new Vector3(5f, 0f, 5f), new Vector3(-5f, 0f, 5f), new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f) };
        var parent = world.CreateObject("Folk");
        var wanderer = GrassCharacters.Wanderer(parent, Vector3.Zero, points, 0, 5f);
        var agent = wanderer.GetComponent<NavAgent>()!;
        host.Step();
        // The start index is 0, yet the first target is index 2.
        Assert.Equal(points[2], agent.Destination);
        // Stops just short of the 5 s interval; the 0.2 s that follow cross it. Later checks fall
        // at about 10.1 s and 15.1 s, where the index has wrapped from 3 to 0 and then 1.
        host.RunSeconds(4.9f);
        Assert.Equal(points[2], agent.Destination);
        host.RunSeconds(0.2f);
        Assert.Equal(points[3], agent.Destination);
        host.RunSeconds(5f);
        Assert.Equal(points[0], agent.Destination);
        host.RunSeconds(5f);
        Assert.Equal(points[1], agent.Destination);
    }

    [Fact]
    public void AWandererWithAStartIndexOutsideItsPointsIsRefusedOnce()
    {
        var (world, host) = Field();
        using var _world = world;
        var cap = new LogCapture();
        world.Log.AddSink(cap);
        var obj = world.CreateObject("Lost");
        obj.AddComponent<NavAgent>();
        var w = obj.AddComponent<WndererManager>(m =>
        {
            m.destinations = [world.CreateObject("Only")];
            // Only index 0 exists, so 3 is out of range.
            m.i = 3;
        });
        // Several frames are run so that a warning repeated every frame would break the Single
        // check below.
        host.RunFrames(5);
        Assert.False(w.Enabled);
        Assert.Single(cap.Messages(LogLevel.Warning));
        Assert.Empty(cap.Messages(LogLevel.Error));
    }

    [Fact]
    public void ACagedCharacterFallsStandsIsCagedAndDefeatedAndASecondHitDoesNothing()
    {
        var (world, host) = Field();
        using var _world = world;
        var parent = world.CreateObject("Folk");
        var character = GrassCharacters.Caged(parent, new Vector3(3f, 0f, 0f), 0);
        var anim = character.GetComponentInChildren<Animator>()!;
        var trigger = character.GetComponentInChildren<BladeCageTrigger>()!;
        var cage = trigger.cage!;
        // Lets the character start up before there is a blade to touch it.
        host.Step();
        var blade = Blade(world, new Vector3(3f, 0.3f, 0f));
        // A few frames for the physics to report the overlap and the trigger to react.
        host.RunFrames(3);
        Assert.True(anim.GetBool("isFalling"));
        Assert.False(trigger.coll!.Enabled);
        Assert.False(character.GetComponent<NavAgent>()!.Enabled);
        // Roughly half a second after the hit the fall has ended: the character stands, frozen in
        // place, and the cage is still hidden.
        host.RunSeconds(0.5f);
        Assert.False(anim.GetBool("isFalling"));
        Assert.True(anim.GetBool("isStanding"));
        Assert.Equal(BodyConstraints.FreezeAll, character.GetComponent<PhysicsBody>()!.Constraints);
        Assert.False(cage.ActiveSelf);
        // Now about 1.1 s after the hit, when the cage has appeared. The defeat pose follows
        // within the next quarter second.
        host.RunSeconds(0.6f);
        Assert.True(cage.ActiveSelf);
        // The cage is centred 0.9 above the character's own position, not on it.
        Assert.True(Vector3.Distance(character.Transform.Position + new Vector3(0f, 0.9f, 0f), cage.Transform.Position) < 1e-3f);
        host.RunSeconds(0.25f);
        Assert.True(anim.GetBool("isDefeat"));
        Assert.False(anim.GetBool("isStanding"));
        Assert.False(character.GetComponent<CapsuleCollider>()!.Enabled);

        // The blade leaves and comes back: nothing more happens.
        blade.Transform.Position = new Vector3(20f, 0.3f, 0f);
        // Gives the physics time to register that the blade has left, so the return counts as a
        // new contact.
        host.RunFrames(3);
        // Cleared by hand so that a true value afterwards could only come from a second hit.
        anim.SetBool("isFalling", false);
        blade.Transform.Position = new Vector3(3f, 0.3f, 0f);
        host.RunFrames(3);
        Assert.False(anim.GetBool("isFalling"));
    }

    [Fact]
    public void AFlungCharacterIsPushedAwayFromTheBladeAndBurstsHalfASecondLater()
    {
        var (world, host) = Field();
        using var _world = world;
        var parent = world.CreateObject("Folk");
        var character = GrassCharacters.Flung(parent, new Vector3(0f, 0f, 1f), 0);
        var body = character.GetComponent<PhysicsBody>()!;
        var cap = new LogCapture();
        world.Log.AddSink(cap);
        host.Step();
        // The blade, facing the character, reaches its trigger.
        Blade(world, new Vector3(0f, 0.3f, 0.1f));
        // The body is kinematic until it is hit, so the change marks the moment when physics takes
        // over. The velocity is read straight after, before it can change much.
        Assert.True(host.RunUntil(() => !body.IsKinematic, 5));
        Assert.False(character.GetComponent<NavAgent>()!.Enabled);
        Assert.True(character.GetComponentInChildren<Animator>()!.GetBool("isFalling"));
        // An impulse of 100, away from the blade (along +z), on the villager's mass.
        var expected = AgentController.PushStrength / body.Mass;
        // Impulse divided by mass gives the speed; the lower bound leaves room for some loss
        // during the step.
        Assert.True(body.Velocity.Z > expected * 0.8f && body.Velocity.Z < expected * 1.01f, $"velocity {body.Velocity}, expected about {expected} along z");
        Assert.True(MathF.Abs(body.Velocity.X) < 0.01f);
        // Checks at 0.4 s and then at 0.6 s bracket the half-second delay before the burst.
        host.RunSeconds(0.4f);
        Assert.True(character.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.Empty(cap.Messages(LogLevel.Error));
        Assert.False(character.ActiveSelf);
        // The puff hangs under the parent, not the character, so hiding the character does not
        // hide it too.
        var puff = parent.Transform.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == "VillagerPuff");
        Assert.NotNull(puff);
        Assert.NotNull(puff!.GetComponent<ParticleSystem>());
    }

    [Fact]
    public void ALaterBurstReusesThePuffAnEarlierOneLeftWhenItHid()
    {
        var (world, host) = Field();
        using var _world = world;
        var parent = world.CreateObject("Folk");
        var first = GrassCharacters.Flung(parent, new Vector3(0f, 0f, 1f), 0);
        // Six units to the side, well beyond the blade's half width of 0.6, so the first hit
        // leaves this one alone.
        var second = GrassCharacters.Flung(parent, new Vector3(6f, 0f, 1f), 0);
        host.Step();
        // Single throws if a second puff has been added, so each call also checks that there is
        // exactly one.
        SceneObject Puff() => parent.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "VillagerPuff");

        var blade = Blade(world, new Vector3(0f, 0.3f, 0.1f));
        Assert.True(host.RunUntil(() => !first.ActiveSelf, 120));
        var puff = Puff();
        Assert.True(puff.ActiveSelf);
        host.RunSeconds(1.6f); // the puff has hidden itself
        Assert.False(puff.ActiveSelf);

        // Only x changes: the blade meets the second character just as it met the first.
        blade.Transform.Position = new Vector3(6f, 0.3f, 0.1f);
        Assert.True(host.RunUntil(() => !second.ActiveSelf, 120));
        Assert.Same(puff, Puff());
        Assert.True(puff.ActiveSelf);
        // The reused puff must have moved to the second character, not stayed at the first burst.
        Assert.True(Vector3.Distance(second.Transform.Position, puff.Transform.Position) < 1e-4f);
        Assert.True(puff.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void OnlyTheBladeKnocksCharactersOver()
    {
        var (world, host) = Field();
        using var _world = world;
        var parent = world.CreateObject("Folk");
        var character = GrassCharacters.Flung(parent, new Vector3(0f, 0f, 1f), 0);
        host.Step();
        // Same place and shape as the blade that flings a character in the earlier test; only the
        // tag differs.
        Blade(world, new Vector3(0f, 0.3f, 0.1f), tag: Tags.Player);
        // Longer than the half-second burst delay, so a late reaction would show as well.
        host.RunSeconds(1f);
        Assert.True(character.ActiveSelf);
        Assert.True(character.GetComponent<PhysicsBody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    public void TyresTurnWhileTheStickPointsRightOrForward(float x, float y, bool turns)
    {
        using var world = new World(1);
        var host = new HeadlessHost(world);
        var input = world.GetSystem<InputSystem>();
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var area = world.CreateObject("Area", canvas.Transform);
        var areaRect = UIRect.Of(area);
        // Anchors from zero to one with no extra size stretch the area over the whole canvas.
        areaRect.AnchorMin = Vector2.Zero;
        areaRect.AnchorMax = Vector2.One;
        areaRect.SizeDelta = Vector2.Zero;
        var ring = world.CreateObject("Ring", area.Transform);
        var ringRect = UIRect.Of(ring);
        // A ring 300 across has a radius of 150, so the 150 pointer offset below pushes the stick
        // to its rim.
        ringRect.SizeDelta = new Vector2(300f, 300f);
        var knob = UIRect.Of(world.CreateObject("Knob", ring.Transform));
        var stick = area.AddComponent<Joystick>(j =>
        {
            j.Background = ringRect;
            j.Handle = knob;
        });
        var tyre = world.CreateObject("Tyre").AddComponent<TireRotation>(t =>
        {
            t.floatingJoystick = stick;
            t.speed = 90f;
            t.isX = true;
        });
        host.Step();
        var centre = ringRect.ScreenRect.Center;
        input.PointerDown(centre.X, centre.Y);
        // The press gets a frame of its own before the drag, so the stick sees it start at the
        // centre.
        host.Step();
        // Screen y grows downwards, so pushing forward (y = 1) means a smaller screen y.
        input.PointerMove(centre.X + x * 150f, centre.Y - y * 150f);
        host.Step();
        // Read after the frame that handled the drag, so only the half second below is measured.
        var before = tyre.Transform.LocalRotation;
        host.RunSeconds(0.5f);
        var turned = MathUtil.Angle(before, tyre.Transform.LocalRotation);
        if (turns)
        {
            // 90 degrees per second for 0.5 s is 45, with 5 either way for frame rounding.
            Assert.InRange(turned, 40f, 50f);
        }
        else
        {
            Assert.Equal(0f, turned, 3);
        }
    }
}
