/*
 * Exercises navigation areas and the agents that walk on them, on a flat 20 x 20 field built by
 * Field, with walkers built by Agent. An agent gets a destination, its path is ready at once, and
 * the host's frames then move it along the corners while RemainingDistance shrinks. Other tests
 * query the area directly, or through NavigationSystem, which searches across areas and honours
 * area masks. Obstacles are carved out of the ground grown by the agent radius, so expected
 * distances include that margin.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 field at the origin with a wall across the middle, from x = -5 to 5 at z = 0.</summary>
    private static (World World, HeadlessHost Host, NavigationArea Area, LogCapture Log) Field(bool wall = true)
    {
        var (world, host, log) = Fixture.Create();
        var area = world.CreateObject("Ground").AddComponent<NavigationArea>(a =>
        {
            a.Size = new Vector2(20f, 20f);
            a.CellSize = 0.5f;
            a.AgentRadius = 0.3f;
        });
        if (wall)
        {
            // The arguments are centre and full size. With the radius of 0.3 the carved block
            // reaches about 5.3 in x and 0.8 in z from the centre.
            area.AddBoxObstacle(Vector3.Zero, new Vector3(10f, 1f, 1f));
        }
        return (world, host, area, log);
    }

    /// <summary>
    /// The object is placed before the component is added, so the agent finds its ground from the
    /// starting position without a step. Callers can therefore check IsOnNavMesh straight away.
    /// </summary>
    private static NavAgent Agent(World world, Vector3 at, float stoppingDistance = 0f)
    {
        var obj = world.CreateObject("Walker");
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>(a =>
        {
            a.Speed = 4f;
            a.Acceleration = 20f;
            a.StoppingDistance = stoppingDistance;
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void AgentWalksAroundTheWallAndStopsWithinItsStoppingDistance(float stoppingDistance)
    {
        var (world, host, area, _) = Field();
        using var _world = world;
        var agent = Agent(world, new Vector3(0f, 0f, -5f), stoppingDistance);
        var goal = new Vector3(0f, 0f, 5f);

        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(goal));
        // The path is computed inside SetDestination, so its corners can be read below without
        // running a frame.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);

        var corners = new List<Vector3>(agent.PathCorners);
        for (var i = 1; i < corners.Count; i++)
        {
            // Each leg is tested by itself, since a path can have the right length and still cut
            // through a corner of the wall.
            Assert.True(area.LineOfSight(corners[i - 1], corners[i]), $"leg {i} crosses the wall");
        }
        // Round the end of the grown wall: at least 2 x 6.76 + 1.6, and no wide detour.
        var pathLength = NavigationArea.PathLength(corners);
        // The lower bound follows from the grown corner at (5.3, 0.8): from (0, -5) that is the
        // root of 5.3² + 4.2², about 6.76, walked twice, plus 1.6 along the wall's end, or 15.12.
        // The upper bound leaves room for the 0.5 cells.
        Assert.InRange(pathLength, 15.1f, 16.5f);
        Assert.Equal(pathLength, agent.RemainingDistance, 3);

        var walked = 0f;
        var last = agent.Transform.Position;
        // The condition runs as the host steps, up to 600 frames, so its asserts check the whole
        // walk and not just the end. It also adds up the distance covered since the last call.
        var arrived = host.RunUntil(() =>
        {
            var now = agent.Transform.Position;
            walked += Vector3.Distance(last, now);
            last = now;
            Assert.True(area.IsWalkable(now), $"agent stepped onto carved ground at {now}");
            // What is left is the path length minus what was walked (frames that round a corner walk a chord).
            Assert.Equal(pathLength - walked, agent.RemainingDistance, 0.02);
            return agent.RemainingDistance <= stoppingDistance + 1e-3f;
        }, 600);

        Assert.True(arrived);
        // The extra frames let the agent settle, so the checks below show that it neither creeps
        // past its stopping distance nor keeps any speed.
        host.RunFrames(30);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        // Straight distance and path distance agree here because the last leg is straight and much
        // longer than the stopping distance.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), stoppingDistance - 0.01f, stoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Turned to face its last leg, towards +z-ish.
        Assert.True(agent.Transform.Forward.Z > 0.5f);
    }

    [Fact]
    public void StoppedAgentHoldsItsPathAndGoesOnWhenReleased()
    {
        var (world, host, _, _) = Field(wall: false);
        using var _world = world;
        var agent = Agent(world, new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        // Enough frames to be well under way but not there yet, so that stopping has a speed to
        // take away.
        host.RunFrames(20);
        var held = agent.Transform.Position;
        var remaining = agent.RemainingDistance;

        agent.IsStopped = true;
        host.RunFrames(20);
        // Compared exactly with the place where it was stopped: the agent must not coast to a
        // halt, although its acceleration is limited.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(remaining, agent.RemainingDistance, 4);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        Assert.True(host.RunUntil(() => agent.RemainingDistance <= 0f, 600));
        Assert.Equal(5f, agent.Transform.Position.X, 3);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void DetachedAgentWalksOnItsOwnAndLeavesItsObjectWhereItIs()
    {
        var (world, host, _, _) = Field(wall: false);
        using var _world = world;
        var agent = Agent(world, new Vector3(-5f, 0f, 0f));
        // With both switches off the agent still simulates its walk in NextPosition, but the
        // object's transform is left for something else to move.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        host.RunFrames(10);

        Assert.Equal(new Vector3(-5f, 0f, 0f), agent.Transform.Position);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        Assert.True(agent.Velocity.X > 1f, "it tells where it goes");
        Assert.True(agent.NextPosition.X > -5f);
        // The path is a straight line along x, so what is left is simply the goal's 5 minus the
        // simulated x.
        Assert.Equal(5f - agent.NextPosition.X, agent.RemainingDistance, 3);

        // A body that follows along is not needed for the agent to arrive.
        Assert.True(host.RunUntil(() => agent.RemainingDistance <= 0f, 600));
        Assert.Equal(new Vector3(-5f, 0f, 0f), agent.Transform.Position);

        // Pulled back to the body, it has the way to walk again.
        agent.NextPosition = agent.Transform.Position;
        Assert.Equal(10f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void UnreachableGoalEndsTheIncompletePathAtTheNearestReachablePoint()
    {
        var (world, _, area, _) = Field(wall: false);
        using var _world = world;
        // A walled pen around (6, 6).
        area.AddBoxObstacle(new Vector3(6f, 0f, 4f), new Vector3(5f, 1f, 0.5f));
        area.AddBoxObstacle(new Vector3(6f, 0f, 8f), new Vector3(5f, 1f, 0.5f));
        // Together the four boxes close a ring. The ground inside stays walkable but is cut off,
        // so the goal is a valid point that cannot be reached.
        area.AddBoxObstacle(new Vector3(4f, 0f, 6f), new Vector3(0.5f, 1f, 5f));
        area.AddBoxObstacle(new Vector3(8f, 0f, 6f), new Vector3(0.5f, 1f, 5f));
        var agent = Agent(world, new Vector3(-5f, 0f, -5f));

        // True means that a path was set, not that it reaches the goal. PathComplete tells the two
        // apart, and Destination keeps the point asked for.
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 6f)));
        Assert.False(agent.PathComplete);
        Assert.Equal(new Vector3(6f, 0f, 6f), agent.Destination);
        var end = agent.PathCorners[^1];
        Assert.True(area.IsWalkable(end));
        // The pen's outer face lies at 6 - 4.25 = 1.75 from the goal, or 2.05 with the radius; a
        // point inside the pen would be nearer than 2. The upper bound allows for whole cells.
        Assert.InRange(Vector3.Distance(end, new Vector3(6f, 0f, 6f)), 2f, 3.5f);
    }

    /// <summary>
    /// Each row gives the query point, the search distance, whether a hit is expected, and then the
    /// hit's x, its z without sign and its distance.
    /// </summary>
    [Theory]
    // Over open ground: the same point at ground height.
    [InlineData(3f, 0.5f, 3f, 1f, true, 3f, 3f, 0.5f)]
    // Inside the carved wall (half depth 0.5 + radius 0.3): pushed out to its nearest edge.
    [InlineData(2f, 0f, 0.1f, 2f, true, 2f, 1f, 0.9f)]
    // The same from the other side, where the nearest point lies on the far edge of its cell.
    [InlineData(2f, 0f, -0.1f, 2f, true, 2f, 1f, 0.9f)]
    // Too far from any walkable ground.
    [InlineData(2f, 0f, 0.1f, 0.5f, false, 0f, 0f, 0f)]
    // Far above the ground.
    [InlineData(3f, 5f, 3f, 2f, false, 0f, 0f, 0f)]
    // Off the area's edge.
    [InlineData(10.4f, 0f, 0f, 1f, true, 10f, 0f, 0.4f)]
    public void SamplePositionFindsTheNearestWalkablePoint(float x, float y, float z, float maxDistance, bool found, float hx, float hz, float distance)
    {
        var (world, _, area, _) = Field();
        using var _world = world;
        Assert.Equal(found, area.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));
        // The same query through the system must agree with the area, as there is only one area to
        // choose from.
        Assert.Equal(found, world.GetSystem<NavigationSystem>().SamplePosition(new Vector3(x, y, z), maxDistance, out var systemHit));
        // On a miss the out values are not checked; the expected numbers in those rows are
        // fillers.
        if (found)
        {
            Assert.Equal(hx, hit.Position.X, 1);
            Assert.Equal(0f, hit.Position.Y);
            // The sign is dropped so that both sides of the wall share one expectation. The edge
            // lies at 1 and not 0.8 because carving works in cells of 0.5, giving 1 - 0.1 = 0.9 as
            // the distance.
            Assert.Equal(hz, MathF.Abs(hit.Position.Z), 1);
            Assert.Equal(distance, hit.Distance, 1);
            Assert.Equal(hit.Position, systemHit.Position);
            Assert.True(area.IsWalkable(hit.Position), "a sampled point reads back as walkable");
        }
    }

    [Fact]
    public void AreaMaskKeepsSamplesAndAgentsToTheirAreas()
    {
        var (world, _, _, _) = Field(wall: false);
        using var _world = world;
        var roof = world.CreateObject("Roof");
        roof.Transform.Position = new Vector3(0f, 5f, 0f);
        roof.AddComponent<NavigationArea>(a =>
        {
            a.Size = new Vector2(4f, 4f);
            // The id is a bit position in area masks: 1 << 3 would admit the roof, while 1 << 0
            // leaves it out.
            a.AreaId = 3;
        });
        var system = world.GetSystem<NavigationSystem>();

        Assert.True(system.SamplePosition(new Vector3(0f, 4.5f, 0f), 1f, out var any));
        Assert.Equal(3, any.Area);
        // With the roof masked out only the ground remains, 4.5 below the query and beyond the
        // search distance of 1.
        Assert.False(system.SamplePosition(new Vector3(0f, 4.5f, 0f), 1f, out _, areaMask: 1 << 0));

        var agent = Agent(world, new Vector3(0f, 5f, 0f));
        // The mask is changed after the agent has settled on the roof, so it must look for its
        // ground again at once, without a frame.
        agent.AreaMask = 1 << 0;
        Assert.False(agent.IsOnNavMesh, "the roof is not in its mask and the ground is too far below");
    }

    [Fact]
    public void AgentOffTheAreaRefusesDestinationsUntilWarpedOntoIt()
    {
        var (world, host, _, log) = Field(wall: false);
        using var _world = world;
        // The field ends at x = 10, so nothing walkable is anywhere near.
        var agent = Agent(world, new Vector3(40f, 0f, 0f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.True(log.ContainsFragment("SetDestination", LogLevel.Warning));

        // Warp moves the object along with the agent and takes effect before the next frame.
        Assert.True(agent.Warp(new Vector3(1f, 0f, 1f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 1f)));
        Assert.True(host.RunUntil(() => agent.RemainingDistance <= 0f, 300));

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // Moved while disabled, the agent must pick up the transform's new place on enabling, not
        // go back to where it last stood.
        agent.Transform.Position = new Vector3(-4f, 0f, -4f);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(-4f, 0f, -4f), agent.NextPosition);

        // Without ground under it the agent drops its path and stands still.
        agent.SetDestination(new Vector3(4f, 0f, 4f));
        // Area 0 is the field's own ground. It goes away after a path was set but before any frame
        // has run, so the agent must not take a single step.
        agent.World.GetSystem<NavigationSystem>().Areas[0].SceneObject.SetActive(false);
        host.RunFrames(5);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-4f, 0f, -4f), agent.Transform.Position);
    }
}
