using System.Numerics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Diagnostics;

namespace Mowfield.Content.Shared.Diagnostics;

/// <summary>
/// A yard at dusk for checking what the cover-shooter levels draw: a runner that falls as a
/// ragdoll three seconds in (or when R is pressed) and gets up again four seconds later; a guard
/// with a health bar over its head (a canvas in the world; clicking the bar flips it to the
/// warning look); a watcher whose vision cone turns red and narrows while the runner is in it;
/// a two-colour bullet fired at the guard every few seconds, with the shot camera taking over by
/// priority in slow motion and handing back when the bullet lands; blob shadows under everyone
/// and every crate; the dusk sky, fog and the camera's clipping distances.
/// </summary>
public static class DiagnosticsStory
{
    public const string SceneName = SceneTable.DiagnosticsStory;

    public static readonly Color BulletBack = new(0.95f, 0.72f, 0.18f);
    public static readonly Color BulletFront = new(0.85f, 0.12f, 0.1f);
    public static readonly Color HealthFill = new(0.3f, 0.85f, 0.3f);
    public static readonly Color WarningFill = new(1f, 0.55f, 0.1f);

    public static void Register(SceneCatalogue catalogue) => SceneTable.Register(catalogue, SceneName, Build);

    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderWorld>().Settings;
        settings.SkyName = "Dusk";
        var sky = new Material("Dusk Sky", Color.White, ShadingMode.Unlit);
        sky.SetColor(ShaderProperties.SkyTint, new Color(0.16f, 0.2f, 0.45f));
        sky.SetColor(ShaderProperties.HorizonColor, new Color(0.98f, 0.62f, 0.38f));
        // Below the horizon the sky shows only past the far clip, through thick fog: the fog's colour.
        sky.SetColor(ShaderProperties.GroundColor, new Color(0.88f, 0.59f, 0.45f));
        settings.Skybox = sky;
        settings.Fog = true;
        settings.FogMode = FogMode.Exponential;
        settings.FogColor = new Color(0.9f, 0.6f, 0.45f);
        settings.FogDensity = 0.025f;
        settings.AmbientLight = new Color(0.6f, 0.52f, 0.6f);
        settings.ShadowColor = new Color(0.16f, 0.1f, 0.22f);
        settings.Touch();

        var main = world.Object("Main Camera").At(0f, 7f, -11f).Turned(25f, 0f, 0f).Tagged(Camera.MainCameraTag).With<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 120f;
        });
        world.Object("Overview").At(0f, 7.5f, -11f).Turned(26f, 0f, 0f).With<FollowCamera>(c =>
        {
            c.Priority = 10;
            c.FieldOfView = 55f;
            c.BlendIn = 0.6f;
        });
        world.Object("Sun").Turned(40f, -35f, 0f).With<Light>(l =>
        {
            l.Intensity = 0.9f;
            l.Color = new Color(1f, 0.85f, 0.7f);
        });

        world.Object("Yard").Shape(Meshes.Plane(240f, 240f, 12), new Material("Yard", new Color(0.62f, 0.6f, 0.52f)), isStatic: true)
            .With<GroundCollider>(g => g.Size = new Vector2(240f, 240f));
        var crate = new Material("Crate", new Color(0.7f, 0.48f, 0.26f));
        Crate(world, "Crate A", new Vector3(-4.5f, 0f, 3f), 1.2f, crate);
        Crate(world, "Crate B", new Vector3(4.2f, 0f, 6.5f), 1f, crate);
        Crate(world, "Crate C", new Vector3(-1.5f, 0f, 9f), 1.4f, crate);
        world.Object("Cover Wall").At(2.5f, 0.6f, 1.2f).Scaled(2.4f, 1.2f, 0.4f)
            .Shape(Meshes.Cube, new Material("Wall", new Color(0.55f, 0.57f, 0.62f)), isStatic: true)
            .With<BoxCollider>().With<BlobShadow>(s => s.Radius = 1.3f);

        var runner = Character(world, "Runner", new Vector3(-1.8f, 0f, 2.5f), 150f, new Color(0.2f, 0.5f, 0.95f), "Idle");
        var ragdoll = Ragdoll.AddTo(runner);

        var guard = Character(world, "Guard", new Vector3(1.5f, 0f, 9f), 180f, new Color(0.8f, 0.2f, 0.2f), "CoverIdle", driven: true);
        var bar = HealthBar(world, guard);
        Arm(world, guard);

        var watcher = Character(world, "Watcher", new Vector3(-4.3f, 0f, 7.5f), 135f, new Color(0.55f, 0.3f, 0.75f), "IdleLookAround");
        var cone = world.Object("Eye Cone", watcher.Transform).At(0f, 0f, 0.3f).Add<VisionCone>(c =>
        {
            c.Range = 7f;
            c.Angle = 40f;
        });

        var bulletCam = world.Object("Bullet Camera").Inactive().With<FollowCamera>(c =>
        {
            c.Priority = 50;
            c.FieldOfView = 50f;
            c.BlendIn = 0.5f;
        });

        world.Object("Story Director").With<StoryDirector>(d =>
        {
            d.Runner = ragdoll;
            d.Watcher = watcher.Transform;
            d.Cone = cone;
            d.Guard = guard.Transform;
            d.Bar = bar;
            d.BulletCamera = bulletCam.GetComponent<FollowCamera>()!;
            d.Muzzle = new Vector3(-1.2f, 1.3f, 3f);
            d.Back = new Material("Bullet Back", BulletBack) { };
            d.Front = new Material("Bullet Front", BulletFront) { EmissionColor = new Color(0.35f, 0.05f, 0.02f) };
        });
        _ = main;
    }

    private static readonly Material RifleMetal = new("Rifle Metal", new Color(0.18f, 0.19f, 0.22f));
    private static readonly Material RifleStock = new("Rifle Stock", new Color(0.45f, 0.28f, 0.15f));

    /// <summary>
    /// The guard stands on the animation parameter driver, not the cover shooter's controller,
    /// so it carries its rifle through the simpler shooting rig: the rig shows the gun of its id
    /// in the hand's holder and sets the driver's armed state.
    /// </summary>
    private static void Arm(World world, SceneObject guard)
    {
        var animator = guard.GetComponent<Animator>()!;
        var driver = guard.AddComponent<AnimatorController>();
        driver.SetAnimator(animator);
        var hand = guard.Transform.FindDeep(nameof(HumanBone.RightHand)) ?? guard.Transform;
        var holder = world.Object("Rifle Holder", hand).At(0f, -0.08f, 0.05f);
        var rifle = world.Object("Rifle");
        rifle.Part("Barrel", Meshes.Cube, RifleMetal, new Vector3(0f, 0f, 0.27f), new Vector3(0.05f, 0.07f, 0.55f));
        rifle.Part("Grip", Meshes.Cube, RifleStock, new Vector3(0f, -0.07f, 0.02f), new Vector3(0.045f, 0.12f, 0.06f));
        var gun = rifle.AddComponent<Gun>(g =>
        {
            g.placeHolder = holder.Transform;
            g.data = new Gun.GunStr { name = "Rifle", id = 1, loopFire = true };
        });
        guard.AddComponent<ShootingManager>(m =>
        {
            m.hasInitialGun = true;
            m.initialGunId = 1;
            m.guns = [gun];
            m._animatorController = driver;
        });
    }

    private static void Crate(World world, string name, Vector3 at, float size, Material material) =>
        world.Object(name).At(at + new Vector3(0f, size / 2f, 0f)).Scaled(size).Shape(Meshes.Cube, material, isStatic: true)
            .With<BoxCollider>().With<BlobShadow>(s =>
            {
                s.Radius = size * 1.1f;
                s.Opacity = 0.6f;
            });

    private static SceneObject Character(World world, string name, Vector3 at, float yaw, Color shirt, string clip, bool driven = false)
    {
        var rig = HumanoidRig.Build(world, name, new HumanoidLook { Shirt = shirt });
        rig.Transform.Position = at;
        rig.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var controller = new AnimationController(name);
        controller.AddLayer("Base").AddState(clip, HumanoidClips.Get(clip));
        if (driven)
        {
            // What the animation parameter driver sets: the armed state and the fire flag.
            controller.Int(AnimatorParameters.StateId).Bool(AnimatorParameters.Fire);
        }
        rig.GetComponent<Animator>()!.Controller = controller;
        rig.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.75f;
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.IsTrigger = true;
        });
        // The shadow follows the hips, so it stays under a body that has fallen over.
        BlobShadow.AddTo(rig.Transform.FindDeep("Hips")!.SceneObject, 0.5f).Offset = new Vector3(0f, 0.3f, 0f);
        return rig;
    }

    /// <summary>A bar over the head on a canvas in the world that always faces the camera.</summary>
    private static HealthBar HealthBar(World world, SceneObject owner)
    {
        var canvasObject = world.Object("Health Canvas", owner.Transform).At(0f, 2.15f, 0f).Scaled(0.01f);
        var canvas = canvasObject.Add<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.FaceCamera = true;
        });
        UIRect.Of(canvasObject).SizeDelta = new Vector2(150f, 58f);
        var back = world.Object("Back", canvasObject.Transform).Add<Image>(i =>
        {
            i.Color = new Color(0.1f, 0.08f, 0.12f, 0.85f);
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 8f;
        });
        back.Rect.Stretch();
        var name = world.Object("Name", canvasObject.Transform).Add<TextLabel>(t =>
        {
            t.Text = owner.Name;
            t.FontSize = 22f;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        name.Rect.Stretch(0f, 30f, 0f, 0f);
        var fill = world.Object("Fill", canvasObject.Transform).Add<Image>(i =>
        {
            i.Color = HealthFill;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        fill.Rect.Stretch(4f, 4f, 4f, 36f);
        var bar = canvasObject.AddComponent<HealthBar>();
        bar.Fill = fill;
        bar.Canvas = canvas;
        bar.HealthFill = HealthFill;
        bar.WarningFill = WarningFill;
        return bar;
    }
}
