/*
 * Builds a small running world in which a character can walk, and gives tests ways to steer it.
 * The constructor lays the ground, adds a joystick if asked, then builds the player: body,
 * collider, rig, parameters, input, and the character last, because it is handed references to
 * parts made before it. Walker takes its direction straight from the test, while Press, Drag and
 * Release go through the pointer, one frame each. Disposing the fixture ends its world.
 */
using System.Numerics;
using Mowfield.Content.Grass;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Characters;

/// <summary>A walker whose move direction the test sets; the base does the rest.</summary>
internal sealed class Walker : CharacterBase
{
    public Vector2 Direction;

    protected override void OnFrame()
    {
        base.OnFrame();
        // Comes after base.OnFrame so that whatever direction the base has left is replaced by the
        // test's own.
        MoveDirection = Direction;
    }

    /// <summary>
    /// These forwarders add no rule of their own, so a test sees the base's checks and limits.
    /// </summary>
    public void TryJump() => Jump();

    public void Damage(float amount) => ReceiveDamage(amount);

    public void Heal(float amount) => AddHealth(amount);

    public void Drain(float amount) => RemoveHealth(amount);

    public bool Full => IsMaximumHealth();
}

/// <summary>Ground, a character body with the driver's animation set, and (optionally) an on-screen joystick.</summary>
internal sealed class CharacterFixture<T> : IDisposable where T : CharacterBase, new()
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public const int GroundLayer = GameLayers.Ground;
    /// <summary>
    /// The joystick's centre, measured from the top left with y down, and half the ring's width.
    /// </summary>
    public const float StickX = 540f, StickY = 1500f, StickRadius = 150f;

    public readonly World World = new(3);
    public readonly HeadlessHost Host;
    public readonly InputSystem Input;
    public readonly SceneObject Player;
    public readonly PhysicsBody Body;
    public readonly Animator Animator;
    public readonly AnimatorController Parameters;
    public readonly T Character;
    /// <summary>
    /// Null unless input was asked for; Stick also stays null when mobile is false.
    /// </summary>
    public readonly InputManager? InputManager;
    public readonly Joystick? Stick;

    public CharacterFixture(Action<T>? setup = null, bool withInput = false, bool mobile = true)
    {
        GrassCharacters.RegisterControllers();
        Host = new HeadlessHost(World);
        Input = World.GetSystem<InputSystem>();
        var ground = World.CreateObject("Ground");
        ground.Layer = GroundLayer;
        ground.AddComponent<GroundCollider>();
        if (withInput && mobile)
        {
            var canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
            var area = World.CreateObject("StickArea", canvas.Transform);
            var areaRect = UIRect.Of(area);
            areaRect.AnchorMin = Vector2.Zero;
            areaRect.AnchorMax = Vector2.One;
            // With anchors at 0 and 1, a zero size delta makes the area exactly as large as the
            // canvas.
            areaRect.SizeDelta = Vector2.Zero;
            var ring = World.CreateObject("Ring", area.Transform);
            var ringRect = UIRect.Of(ring);
            ringRect.SetAnchor(new Vector2(0f, 1f));
            ringRect.SizeDelta = new Vector2(2 * StickRadius, 2 * StickRadius);
            // The anchor is the top left corner and y runs up, so 1500 down is written as -1500.
            ringRect.AnchoredPosition = new Vector2(StickX, -StickY);
            ring.AddComponent<Image>(i => i.Shape = ImageShape.Circle);
            var knob = UIRect.Of(World.CreateObject("Knob", ring.Transform));
            knob.SizeDelta = new Vector2(100f, 100f);
            Stick = area.AddComponent<Joystick>(j =>
            {
                j.Type = JoystickType.Fixed;
                j.Background = ringRect;
                j.Handle = knob;
            });
        }

        Player = World.CreateObject("Player");
        Body = Player.AddComponent<PhysicsBody>(b =>
        {
            b.Constraints = BodyConstraints.FreezeRotation;
            b.Friction = 0f; // the controller sets the speed; the ground must not drag it
        });
        Player.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.6f, 1f, 0.6f);
            // Half the height of 1 puts the box from y = 0 to y = 1, so the player's origin is at
            // its feet.
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
        var rig = HumanoidRig.Build(World, "Body", parent: Player.Transform);
        Animator = rig.GetComponent<Animator>()!;
        Animator.Controller = AnimationResources.Load(PlayerManagerGrass.CuttingController);
        Parameters = Player.AddComponent<AnimatorController>();
        if (withInput)
        {
            InputManager = Player.AddComponent<InputManager>(i =>
            {
                i.mobileControls = mobile;
                i.joyStick = Stick;
            });
        }
        var animator = Animator;
        var parameters = Parameters;
        Character = Player.AddComponent<T>(c =>
        {
            c.rigidBody = Body;
            c.animator = animator;
            c.animatorController = parameters;
            // An object's layer is an index, but the character takes a bit mask, hence the shift.
            c.groundLayer = 1 << GroundLayer;
            c.detectionSphereOffset = new Vector3(0f, 0.3f, 0f);
            // Runs after the settings above so that a test can override any of them.
            setup?.Invoke(c);
        });
        Host.RunFrames(3); // ground found
    }

    public Vector3 Position => Player.Transform.Position;

    /// <summary>
    /// Leaves out y, so jumping or falling does not count: a velocity of 3, 9, 4 gives 5.
    /// </summary>
    public float HorizontalSpeed => new Vector2(Body.Velocity.X, Body.Velocity.Z).Length();

    public void Press(float x, float y)
    {
        Input.PointerDown(x, y);
        Host.Step();
    }

    public void Drag(float x, float y)
    {
        Input.PointerMove(x, y);
        Host.Step();
    }

    public void Release()
    {
        // Lifts at the last known position, so letting go adds no movement of its own.
        Input.PointerUp(Input.Pointer.Position.X, Input.Pointer.Position.Y);
        Host.Step();
    }
}
