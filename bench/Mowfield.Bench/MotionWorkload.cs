/*
 * Measures a crowd of animated walkers finding their own way round obstacles, then path finding
 * alone. Build makes the field, its obstacles, one animation controller shared by all the rigs,
 * and the walkers, and hands back the host and the area. While the host steps, each Wanderer picks
 * new destinations and feeds its speed to its Animator. The path searches come last and call the
 * area directly, without stepping the world.
 */
using System.Numerics;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Navigation;

namespace Mowfield.Bench;

/// <summary>
/// Navigation and animation per frame: characters that walk between random points of a field with
/// obstacles, animated by a blended locomotion set with an upper-body layer and a hand IK goal.
/// </summary>
public sealed class MotionWorkload : IWorkload
{
    public string Name => "motion";

    public string Description => "100 walking, animated characters with IK on a 60 x 60 field with obstacles; path finding";

    private sealed class Wanderer : Component, IAnimatorIK
    {
        /// <summary>
        /// Both references are set in Build's configure callback, before the host runs a frame;
        /// OnFrame relies on them.
        /// </summary>
        public NavAgent Agent = null!;
        public Animator Animator = null!;

        protected override void OnFrame()
        {
            if (Agent.RemainingDistance <= 0.01f)
            {
                var r = World.Random;
                Agent.SetDestination(new Vector3(r.Range(-28f, 28f), 0f, r.Range(-28f, 28f)));
            }
            // Scales speed to the blend tree's thresholds: standing gives 0 (Idle), half speed 1
            // (Walk) and full speed 2 (Run).
            Animator.SetFloat("Movement", Agent.Velocity.Length() / Agent.Speed * 2f);
        }

        public void OnAnimatorIK(int layerIndex)
        {
            Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            // The goal is fixed relative to the body, so it has to be turned into world space
            // again on each pass as the character moves.
            Animator.SetIKPosition(AvatarIKGoal.RightHand, Transform.TransformPoint(new Vector3(0.2f, 1.2f, 0.35f)));
        }
    }

    public void Run(Report report)
    {
        var (host, area) = Build(100);
        host.RunFrames(300);
        report.AddMs("100 characters walking and animated, median frame", Measure.MedianMs(600, host.Step), 4);
        report.AddBytes("100 characters, bytes per frame", Measure.BytesPerRun(300, host.Step), 0);

        var corners = new List<Vector3>();
        // A seeded generator of its own varies the start by up to one unit in Z, the same way on
        // every run; the corners list is reused between searches.
        var random = new Random(3);
        report.AddMs("path across the field (120 x 120 cells), median", Measure.MedianMs(200, () =>
            area.FindPath(new Vector3(-29f, 0f, -29f + (float)random.NextDouble()), new Vector3(29f, 0f, 29f), corners)), 2);
    }

    private static (HeadlessHost Host, NavigationArea Area) Build(int count)
    {
        var world = new World(7);
        var area = world.CreateObject("Field").AddComponent<NavigationArea>(a =>
        {
            a.Size = new Vector2(60f, 60f);
            a.CellSize = 0.5f;
        });
        for (var i = 0; i < 40; i++)
        {
            // Obstacles and walkers draw from the same seeded generator, so adding, removing or
            // reordering a draw changes the whole layout and the figures with it.
            var at = new Vector3(world.Random.Range(-25f, 25f), 0f, world.Random.Range(-25f, 25f));
            if (i % 2 == 0)
            {
                area.AddBoxObstacle(at, new Vector3(world.Random.Range(1f, 6f), 1f, world.Random.Range(1f, 6f)), world.Random.Range(0f, 90f));
            }
            else
            {
                area.AddCircleObstacle(at, world.Random.Range(0.5f, 2f));
            }
        }

        // The name "Movement" must match here, in the blend tree and in Wanderer's SetFloat call.
        var controller = new AnimationController("Walker").Float("Movement").Bool("Aim");
        var baseLayer = controller.AddLayer("Base");
        baseLayer.IKPass = true;
        baseLayer.AddBlendState("Locomotion", new BlendTree1D("Movement")
            .Add(0f, HumanoidClips.Idle).Add(1f, HumanoidClips.Walk).Add(2f, HumanoidClips.Run).Add(3f, HumanoidClips.Sprint));
        var upper = controller.AddLayer("Upper", 0.5f).Mask(HumanBones.UpperBody);
        upper.AddState("Wave", HumanoidClips.Get("Wave"));

        for (var i = 0; i < count; i++)
        {
            var rig = HumanoidRig.Build(world, $"Walker {i}");
            rig.Transform.Position = new Vector3(world.Random.Range(-28f, 28f), 0f, world.Random.Range(-28f, 28f));
            var animator = rig.GetComponent<Animator>()!;
            animator.Controller = controller;
            var agent = rig.AddComponent<NavAgent>(a => a.Speed = 3f);
            rig.AddComponent<Wanderer>(w =>
            {
                w.Agent = agent;
                w.Animator = animator;
            });
        }
        return (new HeadlessHost(world), area);
    }
}
