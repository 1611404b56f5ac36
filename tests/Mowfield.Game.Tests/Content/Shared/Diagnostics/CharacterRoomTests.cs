/*
 * Loads the character room scene headless and lets it run, then checks by position and bone
 * rotation that its walkers and dancers really move, and by the log that nothing went wrong.
 */
using System.Numerics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Scenes;

namespace Mowfield.Game.Tests.Content.Shared.Diagnostics;

public class CharacterRoomTests
{
    [Fact]
    public void CharacterRoomAnimatesItsLineUpAndWalksItsPacersRoundTheWall()
    {
        using var world = new World(1);
        var log = new LogCapture();
        // The sink is attached before the scene loads, so messages written while the room is being
        // built are captured too.
        world.Log.AddSink(log);
        var catalogue = new SceneCatalogue();
        CharacterRoom.Register(catalogue);
        world.Scenes.Catalogue = catalogue;
        world.Scenes.LoadScene(CharacterRoom.SceneName);
        var host = new HeadlessHost(world);
        host.Step();

        var walker = world.Find("Walker 1")!;
        var start = walker.Transform.Position;
        var dancer = world.Find("ChickenDance")!.GetComponent<Animator>()!;
        var elbow = dancer.GetBoneTransform(HumanBone.LeftLowerArm)!;
        host.RunFrames(120);

        Assert.True((walker.Transform.Position - start).Length() > 2f, "the pacer walked");
        // Distance alone would also pass for a pacer that cut through a wall, so its end point
        // must be walkable as well.
        Assert.True(world.GetSystem<NavigationSystem>().Areas[0].IsWalkable(walker.Transform.Position));
        Assert.True(MathUtil.Angle(elbow.LocalRotation, Quaternion.Identity) > 45f, "the dancer's elbows are bent");
        // Any entry above or below Info fails the test, so a mere warning is enough.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
