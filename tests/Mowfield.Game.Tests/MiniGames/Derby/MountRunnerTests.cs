using Mowfield.Game.Characters;

namespace Mowfield.Game.Tests.MiniGames.Derby;

public class MountRunnerTests
{
    /// <summary>
    /// Frames come at 60 a second and physics steps at 50: a mount moved through its kinematic
    /// body must still cover its speed times the time, not lose the frames between two steps.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(9f)]
    public void AMountOnAKinematicBodyCoversItsSpeedTimesTheTime(float speed)
    {
        using var l = new LevelFixture();
        var mount = l.Mount("Mount", 0f, speed);
        mount.acceleration = 1000f;
        l.F.Host.RunSeconds(5f);
        Assert.Equal(speed * 5f, mount.Transform.Position.Z, speed * 5f * 0.02f);
    }

    [Fact]
    public void AMountPutBackByHandRunsOnFromWhereItWasPut()
    {
        using var l = new LevelFixture();
        var mount = l.Mount("Mount", 0f, 6f);
        mount.acceleration = 1000f;
        l.F.Host.RunSeconds(2f);
        // As the diagnostics' lap does it: the transform and the body both.
        var back = new System.Numerics.Vector3(0f, 0f, -20f);
        mount.Transform.Position = back;
        mount.GetComponent<Engine.Physics.PhysicsBody>()!.MovePosition(back);
        l.F.Host.RunSeconds(1f);
        Assert.Equal(-14f, mount.Transform.Position.Z, 0.5f);
    }
}
