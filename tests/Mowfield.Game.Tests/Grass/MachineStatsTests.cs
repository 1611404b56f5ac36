/*
 * Checks that the machines perform in play as their garage cards say. ReadCard loads the menu
 * scene in a throwaway world and parses the card text; Drive loads the gameplay scene in a second
 * world with the chosen machine and steers it by moving a pointer on the on-screen stick. Two
 * theories compare card and drive machine by machine, while the last test ranks the machines by
 * price and compares how fast they cut. Time is simulated by the headless host, so the measured
 * speeds do not depend on the computer running them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Machines;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

/// <summary>The machines drive and cut as their garage cards say, and a dearer one clears lawn faster.</summary>
public partial class MachineStatsTests
{
    /// <summary>
    /// One case per machine id for both card theories. The price test takes its machines from
    /// MachineModels.All instead, so a new machine must be added here to have its card checked.
    /// </summary>
    public static TheoryData<int> Ids => [1, 2, 3, 4, 5, 6, 7, 8];

    private sealed record Card(float Blade, float Speed, string Turning);

    /// <summary>
    /// Matches text such as "0.6 m blade · 3.5 m/s · quick turns". It wants exactly one decimal and
    /// one of three turning words, so a change in the card's wording fails ReadCard.
    /// </summary>
    [GeneratedRegex(@"(?<blade>\d+\.\d) m blade · (?<speed>\d+\.\d) m/s · (?<turn>nimble|quick|steady) turns")]
    private static partial Regex Figures();

    /// <summary>The figures printed on the machine's card in the garage, read back from the label.</summary>
    private static Card ReadCard(int id)
    {
        using var world = new World(1);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        Assert.True(world.Scenes.LoadScene(MainMenuScene.Name));
        // The garage is closed when the menu opens, so hidden labels are searched too. Single
        // throws unless exactly one label has this name.
        var label = world.FindObjectsOfType<TextLabel>(includeInactive: true).Single(l => l.SceneObject.Name == "Info" + id);
        var m = Figures().Match(label.Text);
        Assert.True(m.Success, $"card {id} reads '{label.Text}'");
        return new Card(
            float.Parse(m.Groups["blade"].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups["speed"].Value, CultureInfo.InvariantCulture),
            m.Groups["turn"].Value);
    }

    private sealed class Drive
    {
        public readonly World World = new(3);
        public readonly HeadlessHost Host;
        public readonly GameplayScene.Handles Level;
        private readonly InputSystem _input;

        public Drive(int machineId)
        {
            // The choice goes into the prefs before the scene loads, so the level finds it there
            // when it is set up.
            World.Prefs.SetInt("SelectedPlayerID", machineId);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            Assert.True(World.Scenes.LoadScene(GameplayScene.Name));
            Level = GameplayScene.Last!;
            Host = new HeadlessHost(World);
            _input = World.GetSystem<InputSystem>();
            _input.SetScreenSize(540, 960);
            Host.Step();
        }

        /// <summary>Holds the on-screen stick fully over in <paramref name="direction"/> (x right, y up), as a thumb would.</summary>
        public void Stick(Vector2 direction)
        {
            // The pointer is never released, so a second call drags the same touch to a new
            // direction. The move takes effect on the caller's next step.
            var stick = Level.Ui.Joystick;
            if (!stick.IsPressed)
            {
                _input.PointerDown(270f, 700f);
                Host.Step();
            }
            // Read after the press, so the centre is where the stick stands under the touch.
            var centre = stick.Background!.ScreenRect;
            var c = new Vector2(centre.X + centre.Width / 2f, centre.Y + centre.Height / 2f);
            // Screen y grows downwards, hence the minus. The pointer goes a whole width from the
            // centre, twice the half-width, to reach full deflection: with a centre at y 700 and a
            // width of 200, "up" moves it to y 500.
            _input.PointerMove(c.X + direction.X * centre.Width, c.Y - direction.Y * centre.Width);
        }

        public float Heading => Level.Player.Transform.EulerAngles.Y;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void TheBladeAndTheTopSpeedAreTheOnesOnTheCard(int id)
    {
        var card = ReadCard(id);
        var drive = new Drive(id);
        var blade = drive.Level.Blade.GetComponent<BoxCollider>()!;
        // The real width is the collider's size times the blade's scale: a size of 1.2 at a scale
        // of 0.5 makes a 0.6 m blade.
        Assert.Equal(card.Blade, blade.Size.X * drive.Level.Blade.Transform.LocalScale.X, 3);

        drive.Stick(new Vector2(0f, 1f));
        drive.Host.RunSeconds(1f); // up to speed
        var from = drive.Level.Player.Transform.Position;
        drive.Host.RunSeconds(0.5f);
        // Covering 2 m in the half second gives 4 m/s. The 3% margin would then accept 3.88 to
        // 4.12.
        var speed = Vector3.Distance(from, drive.Level.Player.Transform.Position) / 0.5f;
        Assert.InRange(speed, card.Speed * 0.97f, card.Speed * 1.03f);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void AQuarterTurnTakesAsLongAsTheCardWordSays(int id)
    {
        var card = ReadCard(id);
        var drive = new Drive(id);
        drive.Stick(new Vector2(0f, 1f));
        drive.Host.RunSeconds(0.5f);
        Assert.InRange(drive.Heading, -1f, 1f);
        drive.Stick(new Vector2(1f, 0f));
        var seconds = 0f;
        // The turn counts as done within 5 degrees of 90. The three-second limit keeps a machine
        // that does not turn from looping for ever.
        while (MathF.Abs(drive.Heading - 90f) > 5f)
        {
            drive.Host.Step();
            seconds += drive.Host.FrameTime;
            Assert.True(seconds < 3f, $"machine {id} never turned");
        }
        // The last arm can only mean "steady", because the pattern lets no fourth word through.
        // InRange includes both ends, so exactly 0.15 s passes as nimble or quick.
        var (low, high) = card.Turning switch
        {
            "nimble" => (0f, 0.15f),
            "quick" => (0.15f, 0.3f),
            _ => (0.3f, 1f),
        };
        Assert.InRange(seconds, low, high);
    }

    [Fact]
    public void EveryDearerMachineCutsAStraightStripFasterThanTheOneBefore()
    {
        // The tufts stand on a half-metre grid, so how many columns one pass takes depends on
        // where the blade runs across them: average the strip over runs a quarter-tuft apart.
        float[] offsets = [0f, 0.125f, 0.25f, 0.375f];
        var byPrice = MachineModels.All.OrderBy(m => m.Price).ToArray();
        var cutPerSecond = new float[byPrice.Length];
        for (var k = 0; k < byPrice.Length; k++)
        {
            foreach (var offset in offsets)
            {
                // A new level for each run, so every strip is cut from a fresh lawn.
                var drive = new Drive(byPrice[k].Id);
                drive.Level.Player.Transform.Position += new Vector3(offset, 0f, 0f);
                drive.Stick(new Vector2(0f, 1f));
                // From the first tuft cut, one second into the field.
                Assert.True(drive.Host.RunUntil(() => GameManagerGrass.Boxes > 0, 60 * 5), $"machine {byPrice[k].Id} never reached the grass");
                var start = GameManagerGrass.Boxes;
                drive.Host.RunSeconds(1f);
                // Each run adds a quarter of its count, which leaves the mean: 40, 44, 40 and 44
                // tufts add 10, 11, 10 and 11, making 42.
                cutPerSecond[k] += (GameManagerGrass.Boxes - start) / (float)offsets.Length;
            }
        }
        // Each machine is compared with the next cheaper one, and a tie fails.
        for (var k = 1; k < byPrice.Length; k++)
        {
            Assert.True(cutPerSecond[k] > cutPerSecond[k - 1],
                $"{byPrice[k].Name} cut {cutPerSecond[k]} tufts a second, {byPrice[k - 1].Name} {cutPerSecond[k - 1]}");
        }
        // The best clears about twice the lawn of the first.
        Assert.True(cutPerSecond[^1] > 2f * cutPerSecond[0], $"{cutPerSecond[^1]} against {cutPerSecond[0]}");
    }
}
