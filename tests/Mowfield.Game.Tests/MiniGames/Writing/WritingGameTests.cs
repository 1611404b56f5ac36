/*
 * Runs the writing game at a bare desk, with no level around it, to pin down how pages, clock,
 * hand and ink behave together. The fixture puts the controller and the hand component on one desk
 * object, wires them to a writer, and steps once so that they are ready. Tests start and stop
 * writing through the controller and then run frames, since the sweep, the ink and the clock's
 * text change as frames pass. The page goal and the seconds given to the fixture decide whether a
 * run can be won.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Characters;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Writing;

namespace Mowfield.Game.Tests.MiniGames.Writing;

/// <summary>A writer at a desk with a page of three rows, its controls, the clock and both result objects.</summary>
internal sealed class WritingFixture : IDisposable
{
    public const int Rows = 3;

    /// <summary>
    /// Objects are built in the order they are needed: the writer, targets and result objects exist
    /// before the controller's setup refers to them. The two arguments set the page goal and the
    /// clock, which is how a test chooses between winning and losing.
    /// </summary>
    public WritingFixture(int victoryPages, float seconds)
    {
        F = new GameFixture();
        var world = F.World;
        var writer = HumanoidRig.Build(world, "Writer");
        Animator = writer.GetComponent<Animator>()!;
        Animator.Controller = CharacterAnimations.BuildWriter();
        Hand = world.CreateObject("Right Hand Target").At(0.3f, 1f, -0.2f).Transform;
        Look = world.CreateObject("Look Target").At(0f, 1.6f, 1f).Transform;
        Ik = writer.AddComponent<IKControl>(ik =>
        {
            ik.rightHandObj.associatedObj = Hand;
            ik.lookObj = Look;
        });
        Ui = world.CreateObject("Writing Controls");
        Victory = world.CreateObject("Victory");
        Victory.SetActive(false);
        Failure = world.CreateObject("Failure");
        Failure.SetActive(false);
        // The pose brings the hand to the first row's start, where the sweep begins.
        var start = world.CreateObject("Start Writing").At(-0.5f, 0.8f, 0.6f).Transform;
        var lookAt = world.CreateObject("Writing Look").At(0f, 0.8f, 0.5f).Transform;
        var canvas = world.CreateObject("Canvas").With<Canvas>();
        Clock = world.CreateObject("Clock", canvas.Transform).AddComponent<TextLabel>();
        var desk = world.CreateObject("Desk");
        Controller = desk.AddComponent<WritingController>(c =>
        {
            c.uiController = Ui;
            c.remainingTime = Clock;
            c.anim = Animator;
            c.ikControl = Ik;
            c.startWritingTransform = start;
            c.writingLookTransform = lookAt;
            c.victoryPages = victoryPages;
            c.timeToFillPages = seconds;
            c.victoryObject = Victory;
            c.failureObject = Failure;
        });
        var rows = new WritingHandMovement.RowStr[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // The rows lie at z = 0.6, 0.5 and 0.4, each running from x = -0.5 to 0.5. The sweep
            // test works out a row's line with the same formula, so the two must change together.
            var z = 0.6f - i * 0.1f;
            // The ink starts with no width, so any width seen later was put there by writing.
            var ink = world.CreateObject("Ink " + i).At(-0.5f, 0.76f, z).AddComponent<SpriteRenderer>(s => s.Size = new Vector2(0f, 0.02f));
            rows[i] = new WritingHandMovement.RowStr
            {
                name = "Row " + i,
                startingPoint = world.CreateObject("Row start " + i).At(-0.5f, 0.8f, z).Transform,
                endingPoint = world.CreateObject("Row end " + i).At(0.5f, 0.8f, z).Transform,
                writing = ink,
            };
        }
        Hand_ = desk.AddComponent<WritingHandMovement>(h =>
        {
            h.rowsInfo = rows;
            h.writingSpeed = 2f;
        });
        // One frame before any test code runs, so that StartWriting is called on components that
        // have already been through a frame.
        F.Host.Step();
    }

    public GameFixture F { get; }
    public Animator Animator { get; }
    public IKControl Ik { get; }
    public Transform Hand { get; }
    public Transform Look { get; }
    public SceneObject Ui { get; }
    public SceneObject Victory { get; }
    public SceneObject Failure { get; }
    public TextLabel Clock { get; }
    public WritingController Controller { get; }
    public WritingHandMovement Hand_ { get; }

    public void Dispose() => F.Dispose();
}

public class WritingGameTests
{
    [Fact]
    public void EnoughPagesBeforeTheClockEndsWinsAndTheHandSweepsRowByRow()
    {
        using var f = new WritingFixture(victoryPages: 2, seconds: 30f);
        var rowsBegun = new List<int>();
        // The event carries the row being moved on to. Starting to write on row 0 raises nothing,
        // so one page of three rows gives 1, 2, 0, and the 0 marks the page as finished.
        f.Hand_.RowStarted += (_, row) => rowsBegun.Add(row);
        // Per frame: the row being written and where the hand is, while a row is being written.
        var path = new List<(int Row, Vector3 Hand)>();
        f.F.Host.BeforeFrame += _ =>
        {
            // The first moments of a row are left out, so the line check below is not applied to a
            // hand that is still arriving at the row.
            if (f.Controller.isWriting && f.Hand_._time > 0.05f)
            {
                path.Add((f.Hand_._currentRow, f.Hand.Position));
            }
        };

        f.Controller.StartWriting();
        Assert.True(f.Controller.isWriting);
        Assert.True(f.Animator.GetBool(WritingController.Writing));
        // Writing takes the wrist's rotation away from the IK target; the weight returns to 1
        // after a stop, as a later test checks.
        Assert.Equal(0f, f.Ik.rightHandObj.rotationWeight);

        // Long enough for the first page and too short for the second: one page counted and three
        // row changes.
        f.F.Host.RunSeconds(4.5f);
        Assert.Equal(1, f.Controller.currentFilledPages);
        Assert.Equal([1, 2, 0], rowsBegun);
        Assert.Equal(0, f.Hand_._currentRow);
        Assert.Equal(0f, f.Hand_.rowsInfo[1].writing!.Size.X); // a finished page starts clean
        Assert.Equal(0f, f.Hand_.rowsInfo[2].writing!.Size.X);

        Assert.True(f.F.Host.RunUntil(() => f.Controller.HasEnded, 60 * 10));
        Assert.True(f.Controller.Won);
        Assert.Equal(2, f.Controller.currentFilledPages);
        Assert.True(f.Victory.ActiveSelf);
        Assert.False(f.Failure.ActiveSelf);
        Assert.False(f.Ui.ActiveSelf, "the controls go when the game ends");
        Assert.False(f.Controller.isWriting);
        Assert.Equal([1, 2, 0, 1, 2, 0], rowsBegun);

        // On every row the hand keeps to the row's line and moves only towards its end.
        for (var i = 1; i < path.Count; i++)
        {
            // Starts at 1 because each sample is compared with the one before it.
            var (row, hand) = path[i];
            var z = 0.6f - row * 0.1f;
            // The last argument is a number of decimal places, so z has to agree to three of them.
            Assert.Equal(z, hand.Z, 3);
            // A row change carries the hand back to the left, so samples are compared only within
            // one row. The 1e-4 allows for rounding in the position.
            if (path[i - 1].Row == row)
            {
                Assert.True(hand.X >= path[i - 1].Hand.X - 1e-4f, $"frame {i}: the hand went back on row {row}: {path[i - 1].Hand} then {hand}");
            }
        }
        // Without this, a hand that never moved would pass the loop above. On a row from -0.5 to
        // 0.5, x = 0.3 is 80 % of the way along.
        Assert.Contains(path, p => p.Hand.X > 0.3f);

        // After the end the clock's text stops changing.
        var shown = f.Clock.Text;
        f.F.Host.RunSeconds(2f);
        Assert.Equal(shown, f.Clock.Text);
    }

    [Fact]
    public void TooFewPagesWhenTheClockEndsLoses()
    {
        // The first test shows that a page takes less than 4.5 s, so a 6 s clock has room for one
        // page but nowhere near ten.
        using var f = new WritingFixture(victoryPages: 10, seconds: 6f);
        f.Controller.StartWriting();
        f.F.Host.RunSeconds(3f);
        Assert.Equal("3", f.Clock.Text);
        // The ink is looked up through the current row, because the row in progress is the one
        // whose width must be growing.
        var ink = f.Hand_.rowsInfo[f.Hand_._currentRow].writing!;
        Assert.True(ink.Size.X > 0f, "the current row's ink grows under the hand");

        Assert.True(f.F.Host.RunUntil(() => f.Controller.HasEnded, 60 * 4));
        Assert.False(f.Controller.Won);
        Assert.Equal(1, f.Controller.currentFilledPages);
        Assert.True(f.Failure.ActiveSelf);
        Assert.False(f.Victory.ActiveSelf);
        Assert.Equal("0", f.Clock.Text);

        f.Controller.StartWriting();
        Assert.False(f.Controller.isWriting, "after the clock ran out the start control does nothing");
    }

    [Fact]
    public void StoppingMidRowKeepsTheRowItsInkAndItsTimeForTheNextStart()
    {
        using var f = new WritingFixture(victoryPages: 10, seconds: 60f);
        f.Controller.StartWriting();
        f.F.Host.RunSeconds(0.6f);
        f.Controller.StopWriting();
        // One frame passes before the values are read, so the snapshot holds the state after the
        // stop has taken effect.
        f.F.Host.Step();
        var row = f.Hand_._currentRow;
        var time = f.Hand_._time;
        var width = f.Hand_.rowsInfo[row].writing!.Size.X;
        Assert.Equal(0, row);
        Assert.InRange(time, 0.4f, 0.7f);
        Assert.False(f.Animator.GetBool(WritingController.Writing));
        Assert.Equal(1f, f.Ik.rightHandObj.rotationWeight);

        f.F.Host.RunSeconds(2f);
        // Exact equality is intended: two idle seconds must not move the row's time or its ink at
        // all.
        Assert.Equal(time, f.Hand_._time);
        Assert.Equal(width, f.Hand_.rowsInfo[row].writing!.Size.X);

        // The rest of the row (about 0.45 s) after the 0.2 s pose: well before a whole new row would end.
        f.Controller.StartWriting();
        // The pose takes 0.2 s, so at 0.15 s the row cannot have advanced. Pose and remainder end
        // at about 0.2 + 0.45 = 0.65 s, which the second run, up to 0.9 s, passes.
        f.F.Host.RunSeconds(0.15f);
        Assert.Equal(0, f.Hand_._currentRow);
        f.F.Host.RunSeconds(0.75f);
        Assert.Equal(1, f.Hand_._currentRow);
    }

    [Fact]
    public void TheHandStartsAgainAfterTheDeskWasSwitchedOffMidRow()
    {
        using var f = new WritingFixture(victoryPages: 10, seconds: 60f);
        f.Controller.StartWriting();
        f.F.Host.RunSeconds(0.5f);
        // Controller and hand share the desk object, so this switches both off in the middle of a
        // row.
        f.Controller.SceneObject.SetActive(false);
        f.F.Host.Step();
        f.Controller.SceneObject.SetActive(true);
        // Read after the desk is back on but before a frame runs, so any increase comes from the
        // resumed routine. StartWriting is not called again. The 0.5 s and 0.3 s together stay
        // inside the first row, so the time is not reset by a row change.
        var time = f.Hand_._time;
        f.F.Host.RunSeconds(0.3f);
        Assert.True(f.Hand_._time > time, "the hand routine came back with its object");
    }
}
