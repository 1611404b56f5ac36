/*
 * Tests how a prop standing between the camera and its target turns see-through and solid again.
 * The nested Scene builds a camera with an OcclusionFader, a target, a tree with a ViewBlocker and
 * a second tree without one. Tests move the target or the tree, run frames and read the blocker's
 * Alpha and the crown's material. The last theory calls the fader's segment and box test directly,
 * with no world.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Rendering;

public class ViewBlockingTests
{
    private sealed class Scene
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly SceneObject Target;
        public readonly ViewBlocker Blocker;
        public readonly MeshRenderer Crown;
        public readonly MeshRenderer Elsewhere;
        /// <summary>
        /// One material instance for both crowns, so that a fade written into the shared material
        /// would show on the other tree.
        /// </summary>
        public readonly Material Leaves = new("Leaves", Color.FromHex("#3F9B3A"));

        public Scene()
        {
            (World, Host, _) = Fixture.Create();
            // The follow camera's set-up: up and behind the target, looking at it.
            Target = World.CreateObject("Machine");
            var camera = World.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0f, 9f, -7f);
            camera.AddComponent<Camera>();
            camera.AddComponent<OcclusionFader>(f => f.Target = Target.Transform);
            // A tree 1.5 m in front of the target, towards the camera; another tree well away shares its leaves.
            var tree = World.CreateObject("Tree");
            // The line from the camera at (0, 9, -7) to the target passes z = -1.5 at a height of
            // 9 × 1.5 / 7 ≈ 1.93, close to the crown's centre at 1.7, so the tree blocks the view
            // from the start.
            tree.Transform.Position = new Vector3(0f, 0f, -1.5f);
            Crown = Part(tree, new Vector3(0f, 1.7f, 0f), new Vector3(1.8f, 1.6f, 1.8f));
            Blocker = tree.AddComponent<ViewBlocker>();
            var other = World.CreateObject("OtherTree");
            other.Transform.Position = new Vector3(12f, 0f, 0f);
            Elsewhere = Part(other, new Vector3(0f, 1.7f, 0f), new Vector3(1.8f, 1.6f, 1.8f));
            Host.Step();
        }

        private MeshRenderer Part(SceneObject parent, Vector3 at, Vector3 scale)
        {
            var part = World.CreateObject("Crown", parent.Transform);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = scale;
            var leaves = Leaves;
            return part.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Meshes.Cube;
                r.SharedMaterial = leaves;
            });
        }

        /// <summary>
        /// Steps until Alpha is the same before and after a frame, and returns the time that took,
        /// the last unchanged frame included. The starting value of -1 forces at least one step.
        /// The fade has to begin in that first step, or the method returns at once.
        /// </summary>
        public float RunUntilSettled()
        {
            var seconds = 0f;
            var last = -1f;
            while (Blocker.Alpha != last)
            {
                last = Blocker.Alpha;
                Host.Step();
                seconds += Host.FrameTime;
                // Ends a fade that swings or creeps for ever as a failure, where the loop would
                // otherwise hang.
                Assert.True(seconds < 3f, "the fade never settled");
            }
            return seconds;
        }
    }

    [Fact]
    public void APropOnTheSightLineFadesSmoothlyAndComesBackWhenClear()
    {
        var s = new Scene();
        var seen = new List<float>();
        for (var f = 0; f < 30; f++)
        {
            s.Host.Step();
            seen.Add(s.Blocker.Alpha);
        }
        Assert.True(s.Blocker.IsBlocking);
        Assert.Equal(s.Blocker.FadedAlpha, s.Blocker.Alpha, 3);
        // Needs at least one frame with an alpha clearly between solid and faded.
        Assert.Contains(seen, a => a > s.Blocker.FadedAlpha + 0.1f && a < 0.9f); // in steps, not at once
        var faded = s.Crown.SharedMaterial!;
        Assert.Equal(ShadingMode.Transparent, faded.Shading);
        Assert.Equal(s.Blocker.FadedAlpha, faded.Color.A, 3);
        // Its own copy fades; the shared leaves and the other tree stay as they were.
        Assert.NotSame(s.Leaves, faded);
        Assert.Same(s.Leaves, s.Elsewhere.SharedMaterial);
        Assert.Equal(ShadingMode.Lit, s.Leaves.Shading);
        Assert.Equal(1f, s.Leaves.Color.A);

        // With the target at x = 6 the sight line is at x ≈ 4.7 when it passes the tree's depth,
        // far from the crown.
        s.Target.Transform.Position = new Vector3(6f, 0f, 0f);
        var back = s.RunUntilSettled();
        // A jump straight back would settle within about two frames, 0.03 s, so the lower bound
        // shows that the return is gradual too.
        Assert.InRange(back, 0.1f, 0.5f);
        Assert.False(s.Blocker.IsBlocking);
        Assert.False(s.Blocker.IsFaded);
        Assert.Equal(1f, s.Blocker.Alpha);
        Assert.Equal(ShadingMode.Lit, s.Crown.SharedMaterial!.Shading);
        Assert.Equal(1f, s.Crown.SharedMaterial.Color.A);
    }

    [Fact]
    public void APropBesideTheSightLineOrBehindTheTargetStaysSolid()
    {
        var s = new Scene();
        // The sight line ends at the target, so the crown lies beyond its end though it is still
        // in the same direction.
        s.Blocker.Transform.Position = new Vector3(0f, 0f, 2.5f); // behind the machine, seen past it
        s.Host.RunFrames(30);
        Assert.False(s.Blocker.IsFaded);
        s.Blocker.Transform.Position = new Vector3(3f, 0f, -1.5f); // off to the side
        s.Host.RunFrames(30);
        Assert.False(s.Blocker.IsFaded);
        Assert.Equal(1f, s.Blocker.Alpha);
    }

    [Fact]
    public void FadingInAndOutAgainAllocatesNothing()
    {
        var s = new Scene();
        // One whole fade and return runs before the count starts, so that anything made only on
        // first use is left out of it.
        s.RunUntilSettled();
        s.Target.Transform.Position = new Vector3(6f, 0f, 0f);
        s.RunUntilSettled();
        // The counter covers this thread alone, so other threads' work does not disturb the exact
        // comparison at the end.
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Target.Transform.Position = Vector3.Zero;
        s.Host.RunFrames(30);
        Assert.True(s.Blocker.IsFaded);
        s.Target.Transform.Position = new Vector3(6f, 0f, 0f);
        s.Host.RunFrames(30);
        Assert.False(s.Blocker.IsFaded);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void ADisabledPropLeavesTheCheckSolid()
    {
        var s = new Scene();
        s.Host.RunFrames(10);
        Assert.True(s.Blocker.IsFaded);
        // No frame runs after this: the crown must be solid and the blocker off the list as soon
        // as the object is switched off, since no later fade step would bring it back.
        s.Blocker.SceneObject.SetActive(false);
        Assert.False(s.Blocker.IsFaded);
        Assert.Equal(1f, s.Crown.SharedMaterial!.Color.A);
        Assert.DoesNotContain(s.Blocker, s.World.GetSystem<ViewBlockers>().All);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 5f, true)]    // straight through
    [InlineData(0f, 0f, -5f, 0f, 0f, -2f, false)]  // stops short
    [InlineData(0f, 0f, 0f, 0f, 0f, 5f, true)]     // starts inside
    [InlineData(2f, 0f, -5f, 2f, 0f, 5f, false)]   // passes beside
    [InlineData(-5f, 3f, -5f, 5f, -3f, 5f, true)]  // diagonal through the middle
    [InlineData(-5f, 0.5f, 0f, 5f, 0.5f, 0f, true)] // along one axis only
    public void TheSightLineTestFindsBoxesTheSegmentEnters(float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        // The box reaches 1 to each side of the origin. The segment ending at z = -2 stops before
        // its face at -1, and the one at x = 2 runs past its side. The diagonal crosses the origin
        // at its halfway point. The last case does not change in Y or Z, so on those axes only the
        // fixed values, 0.5 and 0, can decide.
        var min = new Vector3(-1f);
        var max = new Vector3(1f);
        Assert.Equal(hits, OcclusionFader.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), min, max));
    }
}
