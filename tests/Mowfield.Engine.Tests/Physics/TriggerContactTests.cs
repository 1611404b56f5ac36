/*
 * Checks when a trigger contact starts, lasts and ends, and which components hear of it. Each test
 * builds its own PhysicsFixture, places boxes, and hangs a ContactLog on the objects whose
 * callbacks matter, before the step in which the contact starts. Boxes are then moved through
 * their body or their transform, or switched on and off, and f.Steps runs the simulation that
 * turns the new state into callbacks. The assertions read the logs' counters and their ordered
 * enter and exit entries.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>Like a grass box: counts the first touch and switches its own collider off.</summary>
    private sealed class CutOnce : Component
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Enters++;
            // Switches the collider off while its own enter callback is still running, so the pair
            // changes in the middle of being reported.
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    /// <summary>
    /// Needs a box with an attached body, as the ones from KinematicBox have. The contact that
    /// results shows only after the next Steps call.
    /// </summary>
    private static void MoveTo(BoxCollider mover, Vector3 p) => mover.AttachedBody!.MovePosition(p);

    [Fact]
    public void StayingInsideATriggerEntersOnceAndLeavingExitsOnce()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var mover = f.KinematicBox(new Vector3(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();

        MoveTo(mover, Vector3.Zero);
        f.Steps(10);
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Equal(1, moverLog.TriggerEnters);
        // One of the ten steps brings the enter, which leaves nine that could bring a stay; the
        // bound of 8 passes with one fewer.
        Assert.True(zoneLog.TriggerStays >= 8);
        Assert.Equal(0, zoneLog.TriggerExits);

        MoveTo(mover, new Vector3(5, 0, 0));
        f.Steps(2);
        MoveTo(mover, Vector3.Zero);
        f.Steps(2);
        // Entries holds the enters and exits in order but no stays, although at least eight were
        // counted above. The second enter shows that an exit fully ends a contact, so coming back
        // starts a new one.
        Assert.Equal(["enter Mover", "exit Mover", "enter Mover"], zoneLog.Entries);
        Assert.Equal(["enter Zone", "exit Zone", "enter Zone"], moverLog.Entries);
    }

    [Fact]
    public void AColliderDisabledOnEnterNeverEntersAgain()
    {
        using var f = new PhysicsFixture();
        var box = f.Box(Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), trigger: true, name: "Grass");
        var cut = box.SceneObject.AddComponent<CutOnce>();
        var mover = f.KinematicBox(new Vector3(-3, 0, 0), new Vector3(1.2f, 0.5f, 0.6f));
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();

        for (var pass = 0; pass < 3; pass++)
        {
            for (var x = -3f; x <= 3f; x += 0.1f)
            {
                // Odd passes negate x, so each pass starts about where the last one ended: from -3
                // to 3, back to -3, then to 3 again. The mover thus crosses the box three times in
                // small steps, without a jump between passes, and only the first crossing may
                // count.
                MoveTo(mover, new Vector3(pass % 2 == 0 ? x : -x, 0, 0));
                f.Steps(1);
            }
        }

        Assert.Equal(1, cut.Enters);
        Assert.False(box.IsRegistered);
        // The blade side heard the enter and, as the box switched off, the exit.
        Assert.Equal(["enter Grass", "exit Grass"], moverLog.Entries);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("destroy")]
    public void SwitchingATriggerOffSendsTheOtherSideAnExit(string how)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        // The mover starts at the zone's own centre, so the contact begins without any movement
        // and only the switching off can end it.
        var mover = f.KinematicBox(Vector3.Zero, Vector3.One);
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        f.Steps(2);
        Assert.Equal(1, moverLog.TriggerEnters);

        switch (how)
        {
            case "collider":
                zone.Enabled = false;
                break;
            case "object":
                zone.SceneObject.SetActive(false);
                break;
            default:
                f.World.Destroy(zone.SceneObject);
                break;
        }
        // Running more steps than one would also bring to light a second exit sent for the same
        // contact.
        f.Steps(3);

        Assert.Equal(["enter Zone", "exit Zone"], moverLog.Entries);
        Assert.Equal(0, f.Physics.ContactCount);
        // Only a collider switched off on a live object still lets that object hear the exit.
        Assert.Equal(how == "collider" ? 1 : 0, zoneLog.TriggerExits);

        // A destroyed zone cannot come back, so only the other two cases go on. Both switches are
        // set for either case; the one that was never turned off just gets the value it already
        // has.
        if (how != "destroy")
        {
            zone.Enabled = true;
            zone.SceneObject.SetActive(true);
            f.Steps(2);
            Assert.Equal(2, moverLog.TriggerEnters); // a switched-on collider starts a new contact
        }
    }

    [Fact]
    public void SwitchingOffTheMovingSideWhileInsideGivesNoExitToItsHiddenObject()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var mover = f.KinematicBox(Vector3.Zero, Vector3.One);
        var moverLog = mover.SceneObject.AddComponent<ContactLog>();
        f.Steps(2);

        mover.SceneObject.SetActive(false);
        f.Steps(2);

        // The zone is still active and hears both ends of the contact, while the mover's log sits
        // on the deactivated object and so misses the exit.
        Assert.Equal(["enter Mover", "exit Mover"], zoneLog.Entries);
        Assert.Equal(0, moverLog.TriggerExits);
    }

    [Fact]
    public void StaticCollidersNeverMeetEachOtherButAMovedOneDoes()
    {
        using var f = new PhysicsFixture();
        var a = f.Box(Vector3.Zero, Vector3.One, trigger: true, name: "A");
        var aLog = a.SceneObject.AddComponent<ContactLog>();
        // Half a unit from A, so the two triggers overlap from the start; the zero enters below
        // come from both being static, not from distance.
        f.Box(new Vector3(0.5f, 0, 0), Vector3.One, trigger: true, name: "B");
        f.Steps(5);
        Assert.Equal(0, aLog.TriggerEnters);

        // A static collider moved by hand (a door, a lift) counts as moving.
        var c = f.Box(new Vector3(10, 0, 0), Vector3.One, trigger: false, name: "C");
        f.Steps(2);
        // C is solid, not a trigger, so this also shows that one trigger in the pair is enough for
        // an enter.
        c.Transform.Position = new Vector3(-0.5f, 0, 0);
        f.Steps(2);
        Assert.Equal(["enter C"], aLog.Entries);
    }

    [Fact]
    public void AFastContinuousTriggerDoesNotSkipAThinTriggerBetweenTwoSteps()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box(Vector3.Zero, new Vector3(0.1f, 3, 3), trigger: true, name: "Wall");
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        var bullet = f.KinematicBox(new Vector3(-2, 0, 0), new Vector3(0.1f, 0.1f, 0.3f), name: "Bullet");
        bullet.AttachedBody!.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        // At a height of 1 it still flies within the wall's extent, so its missing entry comes
        // from the detection mode and not from passing beside the wall.
        var slow = f.KinematicBox(new Vector3(-2, 1, 0), new Vector3(0.1f, 0.1f, 0.3f), name: "Discrete");
        // Puts both boxes through a step at x = -2, so that the jump to 0.2 happens between two
        // steps. The wall's centre at 0 lies between those two places.
        f.Steps(1);
        // Moved by its transform, two units per step, as bullets are.
        bullet.Transform.Position = new Vector3(0.2f, 0, 0);
        slow.Transform.Position = new Vector3(0.2f, 1, 0);
        f.Steps(1);
        // Moving on from 0.2 to 2.2 leads away from the wall, so this step brings the exit and
        // must not bring a second enter.
        bullet.Transform.Position = new Vector3(2.2f, 0, 0);
        f.Steps(1);
        // Only the continuous one looks along its way; the other simply jumped over.
        Assert.Equal(["enter Bullet", "exit Bullet"], wallLog.Entries);
    }

    [Fact]
    public void LayersToldToIgnoreEachOtherNeverMeet()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 10, name: "Zone");
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var mover = f.KinematicBox(new Vector3(-5, 0, 0), Vector3.One);
        mover.SceneObject.Layer = 11;
        f.Physics.IgnoreLayerCollision(10, 11);
        // Asks with the layers the other way round: the setting belongs to the pair, whichever
        // layer is named first.
        Assert.True(f.Physics.GetIgnoreLayerCollision(11, 10));
        mover.AttachedBody!.MovePosition(Vector3.Zero);
        f.Steps(3);
        Assert.Empty(log.Entries);

        // The boxes already overlap, so lifting the rule is enough to start the contact in the
        // next step, with no further movement.
        f.Physics.IgnoreLayerCollision(10, 11, false);
        f.Steps(1);
        Assert.Equal(["enter Mover"], log.Entries);
    }

    /// <summary>Inherits its override: dispatch must still find it.</summary>
    private sealed class DerivedLog : ContactLog;

    /// <summary>
    /// Has no contact handler, so telling the zone's components of a contact also has to cope with
    /// one that has nothing to call.
    /// </summary>
    private sealed class FrameOnly : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void ContactsReachTheComponentsOfBothObjectsAndOfTheBodyAboveAChildCollider()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var inherited = zone.SceneObject.AddComponent<DerivedLog>();
        zone.SceneObject.AddComponent<FrameOnly>();

        var root = f.World.CreateObject("Machine");
        root.Transform.Position = new Vector3(-4, 0, 0);
        // The only body of the machine. The blade below gets none of its own and is attached to
        // this one, which is why root's log hears the blade's contacts too.
        root.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        var rootLog = root.AddComponent<ContactLog>();
        var blade = f.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true, parent: root.Transform, name: "Blade");
        // With root at x = -4 the blade starts at -3, clear of the zone. Moving root to -1 carries
        // it to -1 + 1 = 0, the zone's centre.
        blade.Transform.LocalPosition = new Vector3(1, 0, 0);
        var bladeLog = blade.SceneObject.AddComponent<ContactLog>();
        var bystander = f.Box(new Vector3(20, 0, 0), Vector3.One, trigger: true, name: "Far");
        var bystanderLog = bystander.SceneObject.AddComponent<ContactLog>();
        f.Steps(1);
        Assert.Same(root.GetComponent<PhysicsBody>(), blade.AttachedBody);

        root.GetComponent<PhysicsBody>()!.MovePosition(new Vector3(-1, 0, 0));
        f.Steps(2);

        Assert.Equal(["enter Blade"], inherited.Entries);
        Assert.Equal(["enter Zone"], bladeLog.Entries);
        Assert.Equal(["enter Zone"], rootLog.Entries);
        Assert.Empty(bystanderLog.Entries);
        // A trigger contact must arrive through the trigger callbacks only, never as a collision
        // as well.
        Assert.Equal(0, inherited.CollisionEnters);
    }

    private sealed class Throws : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillHearTheContact()
    {
        using var f = new PhysicsFixture();
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        var zone = f.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "Zone");
        // Added ahead of the log on the same object, so if the exception ended a dispatch that
        // runs in this order, the log would count no enter.
        zone.SceneObject.AddComponent<Throws>();
        var log = zone.SceneObject.AddComponent<ContactLog>();
        f.KinematicBox(Vector3.Zero, Vector3.One);
        f.Steps(1);

        Assert.Equal(1, log.TriggerEnters);
        // One and the same entry must carry both the callback's name and the exception's text, so
        // that a failing handler can be traced.
        Assert.Contains(cap.Entries, e => e.Message.Contains("OnTriggerEnter") && e.Message.Contains("boom"));
    }
}
