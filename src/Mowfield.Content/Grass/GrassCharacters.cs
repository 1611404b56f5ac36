using System.Numerics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Params = Mowfield.Game.Core.AnimatorParameters;

namespace Mowfield.Content.Grass;

/// <summary>The grass game's characters: the mower's driver, and the villagers who roam, get caged or get flung.</summary>
public static class GrassCharacters
{
    public const string VillagerController = "Grass/Villager";

    /// <summary>Mass of a villager the blade flings.</summary>
    public const float FlungMass = 20f;

    private static readonly Lock Gate = new();
    private static bool _registered;

    /// <summary>Registers the animation sets the level loads by path (once per process).</summary>
    public static void RegisterControllers()
    {
        // Registered under the lock: a world on another thread must not find the flag set and the sets missing.
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }
            AnimationResources.Register(PlayerManagerGrass.CuttingController, () => Driver("PlayerController", seated: false));
            AnimationResources.Register(PlayerManagerGrass.SitDriveController, () => Driver("SitDrive", seated: true));
            AnimationResources.Register(VillagerController, Villager);
            _registered = true;
        }
    }

    /// <summary>
    /// The driver's set: idle or pushing behind the mower on "Movement", or seated at the wheel;
    /// "AnimationId" pulses the jump and landing states.
    /// </summary>
    private static AnimationController Driver(string name, bool seated)
    {
        var c = new AnimationController(name)
            .Float(Params.Movement)
            .Int(Params.AnimationId)
            .Bool(Params.DynamicJump, true)
            .Int(Params.StateId)
            .Bool(Params.Fire);
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        if (seated)
        {
            var drive = layer.AddState("Drive", HumanoidClips.DriveSeated);
            layer.DefaultState = drive;
            return c;
        }
        var idle = layer.AddState("Idle", HumanoidClips.Idle);
        var push = layer.AddState("Push", HumanoidClips.Walk);
        var run = layer.AddState("Run", HumanoidClips.Run);
        var jump = layer.AddState("Jump", HumanoidClips.Jump);
        jump.AddBehaviour<JumpAnimatorBehaviour>();
        layer.DefaultState = idle;
        idle.AddTransition(push).Greater(Params.Movement, 0.21f).Fade(0.15f);
        push.AddTransition(idle).Less(Params.Movement, 0.21f).Fade(0.2f);
        push.AddTransition(run).Greater(Params.Movement, 1.5f).Fade(0.2f);
        run.AddTransition(push).Less(Params.Movement, 1.5f).Fade(0.2f);
        layer.AddAnyStateTransition(jump).EqualTo(Params.AnimationId, 1f).Fade(0.1f);
        jump.AddTransition(idle).AfterExitTime(0.9f).Fade(0.2f);
        return c;
    }

    private static AnimationController Villager()
    {
        var c = new AnimationController("Villager")
            .Bool(Params.IsFalling)
            .Bool(Params.IsStanding)
            .Bool(Params.IsDefeat)
            .Float(Params.Movement);
        var layer = c.AddLayer("Base");
        var walk = layer.AddState("Walk", HumanoidClips.Walk);
        var fall = layer.AddState("Falling", HumanoidClips.Falling);
        var stand = layer.AddState("StandUp", HumanoidClips.StandUp);
        var defeat = layer.AddState("Defeat", HumanoidClips.Defeat);
        layer.DefaultState = walk;
        layer.AddAnyStateTransition(fall).If(Params.IsFalling).Fade(0.1f);
        fall.AddTransition(stand).If(Params.IsStanding).Fade(0.15f);
        stand.AddTransition(defeat).If(Params.IsDefeat).Fade(0.15f);
        return c;
    }

    private static readonly HumanoidLook[] Looks =
    [
        new() { Shirt = Color.FromHex("#E94F37"), Trousers = Color.FromHex("#2E4057"), Headwear = HumanoidHeadwear.Cap, Hat = Color.FromHex("#2E4057"), Girth = 1.15f },
        new() { Shirt = Color.FromHex("#F6C85F"), Trousers = Color.FromHex("#3B3B58"), Hair = Color.FromHex("#1B1B1B"), HairStyle = HumanoidHair.Bun, Girth = 0.88f },
        new() { Shirt = Color.FromHex("#6FB07F"), Trousers = Color.FromHex("#4A3B2F"), Skin = Color.FromHex("#C68B59"), Headwear = HumanoidHeadwear.Beanie, Hat = Color.FromHex("#C0392B") },
        new() { Shirt = Color.FromHex("#9B5DE5"), Trousers = Color.FromHex("#22223B"), Hair = Color.FromHex("#E2C044"), Girth = 0.95f },
    ];

    /// <summary>The player's driver, with the machine chooser on the rig root (where its animator is).</summary>
    public static SceneObject Driver(World world, Transform parent)
    {
        // A straw hat over work blues: the one person on the field in a wide brim.
        var rig = HumanoidRig.Build(world, "Driver", new HumanoidLook
        {
            Shirt = Color.FromHex("#2F80ED"),
            Trousers = Color.FromHex("#1F2A44"),
            Headwear = HumanoidHeadwear.StrawHat,
            Hat = Color.FromHex("#E8C872"),
        }, parent);
        rig.Transform.LocalScale = new Vector3(0.8f);
        // Standing behind the mower until the machine chooser swaps in the chosen machine's set.
        rig.GetComponent<Animator>()!.Controller = AnimationResources.Load(PlayerManagerGrass.CuttingController);
        return rig;
    }

    private static SceneObject Villager(SceneObject parent, string name, Vector3 at, int look)
    {
        var character = parent.Child(name).At(at).OnLayer(GameLayers.Prop);
        var rig = HumanoidRig.Build(parent.World, "Body", Looks[look % Looks.Length], character.Transform);
        rig.Transform.LocalScale = new Vector3(0.75f);
        var animator = rig.GetComponent<Animator>()!;
        animator.Controller = AnimationResources.Load(VillagerController);
        // Under the hips, so it follows the body when the blade flings it.
        BlobShadow.AddTo(rig.Transform.FindDeep("Hips")?.SceneObject ?? character, 0.35f).GroundMask = GameLayers.GroundMask;
        return character;
    }

    /// <summary>A villager who strolls between points of the level, cycling through them.</summary>
    public static SceneObject Wanderer(SceneObject parent, Vector3 at, Vector3[] points, int look, float interval)
    {
        var character = Villager(parent, "Wanderer", at, look);
        character.AddComponent<NavAgent>(a =>
        {
            a.Speed = 1.4f;
            a.Acceleration = 6f;
        });
        var marks = new List<SceneObject>();
        foreach (var p in points)
        {
            marks.Add(parent.Child("WanderPoint").At(p));
        }
        character.AddComponent<WndererManager>(w =>
        {
            w.destinations = marks;
            w.i = Math.Min(3, marks.Count);
            w.time = interval;
        });
        return character;
    }

    /// <summary>A villager the blade knocks down and who ends up in a cage.</summary>
    public static SceneObject Caged(SceneObject parent, Vector3 at, int look)
    {
        var character = Villager(parent, "CageVillager", at, look);
        character.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var capsule = character.Add<CapsuleCollider>(c =>
        {
            c.Radius = 0.25f;
            c.Height = 1.3f;
            c.Center = new Vector3(0f, 0.65f, 0f);
        });
        character.AddComponent<NavAgent>(a => a.Speed = 0f);
        var cage = parent.Child("Cage").Inactive();
        var bars = new Material("CageBars", Color.FromHex("#8D99AE"));
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            cage.Part("Bar", Meshes.Cube, bars, new Vector3(MathF.Cos(angle) * 0.45f, 0f, MathF.Sin(angle) * 0.45f), new Vector3(0.05f, 1.8f, 0.05f));
        }
        cage.Part("Roof", Meshes.Cylinder(0.5f, 1f, 12, "CageRoof"), bars, new Vector3(0f, 0.9f, 0f), new Vector3(1f, 0.06f, 1f));
        var trigger = character.Child("CageTrigger").OnLayer(GameLayers.Prop);
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.2f, 1.4f, 1.2f);
            c.Center = new Vector3(0f, 0.7f, 0f);
            c.IsTrigger = true;
        });
        trigger.AddComponent<BladeCageTrigger>(t =>
        {
            t.player = character;
            t.cage = cage;
            t.playerCollider = capsule;
        });
        return character;
    }

    /// <summary>A villager the blade flings away, bursting into a puff half a second later.</summary>
    public static SceneObject Flung(SceneObject parent, Vector3 at, int look)
    {
        var character = Villager(parent, "FlungVillager", at, look);
        // Heavy enough that the blade's push sends it tumbling a few metres, not out of sight.
        var body = character.Add<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.Mass = FlungMass;
        });
        // A roomy trigger: the blade sends the villager flying as it comes near.
        character.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.6f;
            c.Height = 1.6f;
            c.Center = new Vector3(0f, 0.8f, 0f);
            c.IsTrigger = true;
        });
        var agent = character.Add<NavAgent>(a => a.Speed = 0f);
        character.AddComponent<AgentController>(a =>
        {
            a.animator = character.GetComponentInChildren<Animator>(includeInactive: true);
            a.agent = agent;
            a.rigidbody = body;
            a.deathParticles = GrassEffects.Puff;
        });
        return character;
    }
}
