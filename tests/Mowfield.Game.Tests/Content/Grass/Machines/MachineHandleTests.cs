using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Machines;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;

namespace Mowfield.Game.Tests.Content.Grass.Machines;

/// <summary>The push machines' handles: bars that join the deck to the grip, and the driver's hands on it.</summary>
public class MachineHandleTests
{
    private const float Tolerance = 0.02f;

    /// <summary>The machines pushed by hand and the part their bars stand on.</summary>
    public static TheoryData<int, string> PushMachines => new()
    {
        { 1, "Deck" }, { 2, "Deck" }, { 3, "Deck" }, { 4, "Deck" }, { 5, "Dome" }, { 6, "Deck" }, { 8, "Deck" },
    };

    [Theory]
    [MemberData(nameof(PushMachines))]
    public void EachBarRunsFromTheDeckUpAndBackIntoTheGrip(int id, string deckName)
    {
        using var world = new World(1);
        var model = MachineModels.Build(world, id)!;
        var root = model.Root.Transform;
        var deck = root.Find(deckName)!;
        var grip = root.Find("HandleGrip")!;
        foreach (var name in new[] { "HandleLeft", "HandleRight" })
        {
            var bar = root.Find(name)!;
            // The bar is a unit cube stretched along its own Z: its ends are the faces at z = ±0.5.
            var a = bar.TransformPoint(new Vector3(0f, 0f, -0.5f));
            var b = bar.TransformPoint(new Vector3(0f, 0f, 0.5f));
            var (low, high) = a.Y < b.Y ? (a, b) : (b, a);
            Assert.True(Inside(deck, low, deckName == "Dome"), $"machine {id}: {name} ends at {low}, off the {deckName}");
            Assert.True(Inside(grip, high, sphere: false), $"machine {id}: {name} ends at {high}, off the grip");
            // Up and back, towards the driver standing behind the machine.
            Assert.True(high.Y - low.Y > 0.4f, $"machine {id}: {name} rises only {high.Y - low.Y}");
            Assert.True(high.Z < low.Z, $"machine {id}: {name} leans forward over the deck");
        }
    }

    [Fact]
    public void TheSeatedMachineHasNoPushHandle()
    {
        using var world = new World(1);
        var model = MachineModels.Build(world, MachineModels.SeatedMachineId)!;
        Assert.Null(model.Root.Transform.Find("HandleGrip"));
        Assert.Null(model.LeftHand);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void TheDriversHandsHoldTheGripStandingAndPushing(int id)
    {
        using var world = new World(1);
        world.Prefs.SetInt("SelectedPlayerID", id);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
        var level = GameplayScene.Last!;
        var host = new HeadlessHost(world);
        host.RunSeconds(0.5f);
        var machine = level.Machines.machine.Single(m => m.id == id).associatedObject!.Transform;
        var animator = level.Machines.SceneObject.GetComponent<Animator>()!;
        AssertHandsOnGrip(animator, machine, "standing");

        var input = world.GetSystem<InputSystem>();
        input.SetKey(Key.UpArrow, true);
        for (var f = 0; f < 60; f++)
        {
            host.Step();
            AssertHandsOnGrip(animator, machine, $"pushing, frame {f}");
        }
    }

    private static void AssertHandsOnGrip(Animator animator, Transform machine, string when)
    {
        var left = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        var right = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        var leftTarget = machine.Find(MachineModels.LeftHandTarget)!.Position;
        var rightTarget = machine.Find(MachineModels.RightHandTarget)!.Position;
        Assert.True(Vector3.Distance(left, leftTarget) < 0.05f, $"{when}: left hand {left} is {Vector3.Distance(left, leftTarget):0.000} from the grip");
        Assert.True(Vector3.Distance(right, rightTarget) < 0.05f, $"{when}: right hand {right} is {Vector3.Distance(right, rightTarget):0.000} from the grip");
    }

    /// <summary>Whether a world point lies in a unit-cube (or unit-diameter sphere) part, give or take the tolerance.</summary>
    private static bool Inside(Transform part, Vector3 world, bool sphere)
    {
        var local = part.InverseTransformPoint(world);
        var scale = part.LocalScale; // the parts sit under unscaled machine roots
        if (sphere)
        {
            // Measure in the part's space but keep the slack in metres along the smallest axis.
            return local.Length() <= 0.5f + Tolerance / MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z));
        }
        return MathF.Abs(local.X) <= 0.5f + Tolerance / scale.X
            && MathF.Abs(local.Y) <= 0.5f + Tolerance / scale.Y
            && MathF.Abs(local.Z) <= 0.5f + Tolerance / scale.Z;
    }
}
