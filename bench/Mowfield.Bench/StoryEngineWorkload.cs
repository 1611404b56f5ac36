/*
 * Builds one world holding the moving parts of a busy story level, then times whole engine steps
 * over it without drawing. Flyer keeps the bullets moving by itself, while the BeforeFrame handler
 * in Run drives the ragdoll, cone, health bar and pointer from a single frame counter. The scene
 * must be complete and the handler attached before the warm-up, because the measurements that
 * follow simply keep calling host.Step on the same running state. Frame time, bytes and cone
 * rebuilds per frame go to the report.
 */
using System.Numerics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;

namespace Mowfield.Bench;

/// <summary>
/// What the engine carries under a busy story level, drawing aside: 300 two-material bullets
/// flying (each a kinematic trigger body), a character that falls as a ragdoll, lies, gets up and
/// falls again, a vision cone rebuilt every frame as it narrows and widens, a world-space health
/// bar whose fill changes, blob shadows, and the shot camera live on the camera rig.
/// </summary>
public sealed class StoryEngineWorkload : IWorkload
{
    public string Name => "story-engine";

    public string Description => "300 two-material bullets in flight, a ragdoll cycling, a cone rebuilt each frame, a world health bar";

    private sealed class Flyer : Component
    {
        public Vector3 Velocity;

        protected override void OnFrame()
        {
            // Movement is scaled by the frame's time. At 18 units a second a bullet crosses the 40
            // unit lane in about 2.2 s.
            var p = Transform.Position + Velocity * Time.DeltaTime;
            if (p.Z > 40f)
            {
                // Subtracting the lane length instead of resetting to 0 keeps the overshoot: 40.2
                // becomes 0.2, so the spacing between bullets survives the wrap and the number in
                // flight stays at 300.
                p.Z -= 40f;
            }
            Transform.Position = p;
        }
    }

    public void Run(Report report)
    {
        var world = new World(1);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        world.CreateObject("Ground").AddComponent<GroundCollider>();
        var back = new Material("Bullet Back", new Color(0.95f, 0.72f, 0.18f));
        var front = new Material("Bullet Front", new Color(0.85f, 0.12f, 0.1f));
        SceneObject? first = null;
        for (var i = 0; i < 300; i++)
        {
            var bullet = world.CreateObject("Bullet " + i);
            // The integer division i / 20 runs first and gives the row. Bullet 45 has column 5 and
            // row 2, so it starts at x = -5, y = 1.2, z = 5.85. The last one, 299, starts at z =
            // 38.87, still inside the lane.
            bullet.Transform.Position = new Vector3(i % 20 - 10f, 1f + i / 20 * 0.1f, i * 0.13f % 40f);
            bullet.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = ShotMeshes.StandardBullet;
                r.SharedMaterials = [back, front];
            });
            bullet.AddComponent<PhysicsBody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            bullet.AddComponent<SphereCollider>(s =>
            {
                s.Radius = 0.08f;
                s.IsTrigger = true;
            });
            bullet.AddComponent<Flyer>(f => f.Velocity = new Vector3(0f, 0f, 18f));
            // Keeps only bullet 0, which the shot camera below tracks for the whole run.
            first ??= bullet;
        }
        world.CreateObject("Shot Camera").AddComponent<FollowCamera>(c =>
        {
            c.Priority = 50;
            c.TrackShot(first!.Transform, new Vector3(0.6f, 0.4f, -2f));
        });

        var rig = HumanoidRig.Build(world, "Runner");
        rig.Transform.Position = new Vector3(0f, 0f, -5f);
        var controller = new AnimationController("Idle");
        controller.AddLayer("Base").AddState("Idle", HumanoidClips.Idle);
        rig.GetComponent<Animator>()!.Controller = controller;
        var ragdoll = Ragdoll.AddTo(rig);
        BlobShadow.AddTo(rig.Transform.FindDeep("Hips")!.SceneObject, 0.5f);

        var watcher = world.CreateObject("Watcher");
        watcher.Transform.Position = new Vector3(5f, 0f, -5f);
        var cone = watcher.AddComponent<VisionCone>(c => c.Range = 8f);
        BlobShadow.AddTo(watcher, 0.4f);

        var canvasObject = world.CreateObject("Health Canvas", rig.Transform);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        // At this scale the 150 by 26 canvas measures 1.5 by 0.26 in the rig's units.
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.FaceCamera = true;
        });
        UIRect.Of(canvasObject).SizeDelta = new Vector2(150f, 26f);
        var fill = world.CreateObject("Fill", canvasObject.Transform).AddComponent<Image>(i => i.Type = ImageType.Filled);
        fill.Rect.Stretch();

        var host = new HeadlessHost(world);
        var input = world.GetSystem<InputSystem>();
        var frame = 0;
        host.BeforeFrame += _ =>
        {
            frame++;
            // Down for two seconds, up for one, and again.
            if (frame % 180 == 1)
            {
                // Frames 1 to 120 of each 180 are spent as a ragdoll and frames 121 to 180 getting
                // up and standing. The first fall comes on frame 1.
                ragdoll.EnableRagdoll();
                ragdoll.Push(new Vector3(0f, 0f, -2f), HumanBone.Chest);
            }
            else if (frame % 180 == 121)
            {
                ragdoll.DisableRagdoll();
            }
            // The angle swings between 20 and 40 and takes a new value from frame to frame, which
            // gives the cone a reason to rebuild.
            cone.Angle = 20f + 20f * MathF.Abs(MathF.Sin(frame * 0.05f));
            cone.Color = frame % 60 < 30 ? new Color(1f, 0f, 0f, 0.5f) : new Color(0f, 1f, 0f, 0.5f);
            fill.FillAmount = frame % 100 / 100f;
            // The pointer over the bar, so the world canvas is hit-tested every frame.
            input.PointerMove(540f, 700f + frame % 7);
        };
        // Four full ragdoll cycles of 180 frames run before anything is measured, so first-time
        // work in falling and getting up stays out of the numbers.
        host.RunFrames(720);
        var rebuilds = cone.Rebuilds;
        var median = Measure.MedianMs(1080, host.Step);
        var bytes = Measure.BytesPerRun(720, host.Step);
        // The count taken after the warm-up is subtracted, and the rest is divided by the 1800
        // steps asked of the two measurements. A value of 1.00 means one rebuild per step.
        report.Add("cone rebuilds per frame", ((cone.Rebuilds - rebuilds) / (1080.0 + 720.0)).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        report.AddMs("story engine frame, median", median, 2.0);
        report.AddBytes("story engine frame, bytes per frame", bytes, 0);
    }
}
