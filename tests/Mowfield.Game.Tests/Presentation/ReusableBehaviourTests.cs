/*
 * Tests the small scene components that switch objects, components or control panels on and off,
 * destroy or disable things after a time, and rotate objects. The central theory crosses kinds of
 * component with moments: Moments supplies the expected results, Build places one component and
 * hands back closures that observe and undo its effect, and the test takes the owner through first
 * run, disabling and enabling. Kinds that switch control panels need BuildInterface and one host
 * step beforehand, because Build reads Managers.Instance. The other tests lay out their own
 * objects in a GameFixture and move time on through its Host.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Presentation.ComponentEnableDisable;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Presentation;

public class ReusableBehaviourTests
{
    /// <summary>
    /// The order of the values matters: Build and the theory compare with ControllerEnabler to
    /// decide whether the interface is needed, so kinds that use panels belong from there on and
    /// the others before it. Moments enumerates the values, so a new one adds five test rows and
    /// needs its own case in Build.
    /// </summary>
    public enum Kit
    {
        EnableObjects,
        DisableObjects,
        ComponentEnabler,
        ComponentDisabler,
        ControllerEnabler,
        ControllerDisabler,
        ControllerDisablerByRows,
    }

    /// <summary>A level's interface with its four control panels, reached through the scene's registry.</summary>
    private static UIManager BuildInterface(World world)
    {
        var hub = world.CreateObject("Interface");
        var ui = hub.AddComponent<UIManager>(u =>
        {
            u.locomotionController = world.CreateObject("Locomotion");
            u.meleeController = world.CreateObject("Melee");
            u.writingController = world.CreateObject("Writing");
            u.labController = world.CreateObject("Lab");
        });
        // The controller switches reach the panels through Managers.Instance. Without this object
        // the panels would exist but stay out of their reach, which is the situation
        // WithoutARegistryTheControllerSwitchesDoNothing sets up.
        world.CreateObject("Managers").AddComponent<Managers>(m => m.uiManager = ui);
        return ui;
    }

    /// <summary>Sets up one kit component on its own object; returns whether it acted since the last reset, and a reset.</summary>
    private static (SceneObject Owner, Func<bool> Acted, Action Reset) Build(World world, Kit kit, InitiateMethod moment)
    {
        // Stays null for the first four kinds, whose cases do not use it. For the rest the
        // registry must already be in place, so the caller has to build the interface and step the
        // host first.
        var ui = kit >= Kit.ControllerEnabler ? Managers.Instance!.UIManager : null;
        var owner = world.CreateObject(kit.ToString());
        var target = world.CreateObject("Target");
        switch (kit)
        {
            case Kit.EnableObjects:
                // Hidden before the component is added, so that a component acting as soon as it
                // is enabled is not undone by the setup.
                target.SetActive(false);
                owner.AddComponent<EnableObjects>(c => { c.initiateMethod = moment; c.objectsToEnable = [target]; });
                return (owner, () => target.ActiveSelf, () => target.SetActive(false));
            case Kit.DisableObjects:
                owner.AddComponent<DisableObjects>(c => { c.initiateMethod = moment; c.objectsToDisable = [target]; });
                // Objects start active, so this case needs no preparation, and the reset returns
                // the target to that state.
                return (owner, () => !target.ActiveSelf, () => target.SetActive(true));
            case Kit.ComponentEnabler:
            {
                var camera = target.AddComponent<FollowCamera>(v => v.Enabled = false);
                owner.AddComponent<ComponentEnabler>(c =>
                {
                    c.initiateMethod = moment;
                    // The row gives an object and a kind but no component, so the enabler has to
                    // look up the FollowCamera on the target. This covers the search, while the
                    // ComponentDisabler case covers a component handed over directly.
                    c.objects = [new ComponentsStr { name = "camera", obj = target, typeOf = ComponentTypos.CameraController }];
                });
                return (owner, () => camera.Enabled, () => camera.Enabled = false);
            }
            case Kit.ComponentDisabler:
            {
                var light = target.AddComponent<Light>();
                owner.AddComponent<ComponentDisabler>(c =>
                {
                    c.initiateMethod = moment;
                    c.objects = [new ComponentsStr { name = "light", component = light }];
                });
                return (owner, () => !light.Enabled, () => light.Enabled = true);
            }
            case Kit.ControllerEnabler:
            {
                // Panels start active, so the two listed ones are hidden first. The check asks for
                // both, so a switch that handled only the first entry of its list would fail.
                ui!.writingController!.SetActive(false);
                ui.labController!.SetActive(false);
                owner.AddComponent<ControllerEnabler>(c => { c.initiateMethod = moment; c.controller = [ControllerTypes.Writing, ControllerTypes.Lab]; });
                return (owner,
                    () => ui.writingController.ActiveSelf && ui.labController.ActiveSelf,
                    () => { ui.writingController.SetActive(false); ui.labController.SetActive(false); }
                );
            }
            case Kit.ControllerDisabler:
                owner.AddComponent<ControllerDisabler>(c => { c.initiateMethod = moment; c.controller = [ControllerTypes.Melee, ControllerTypes.Lab]; });
                return (owner,
                    () => !ui!.meleeController!.ActiveSelf && !ui.labController!.ActiveSelf,
                    () => { ui!.meleeController!.SetActive(true); ui.labController!.SetActive(true); }
                );
            case Kit.ControllerDisablerByRows:
                // The rows' own moments differ from the component's; only the component's counts.
                owner.AddComponent<ControllerDisabler>(c =>
                {
                    c.global = false;
                    c.initiateMethod = moment;
                    // With global off the component works from these rows instead of its
                    // controller list. The null in the middle has to be skipped: if the loop ended
                    // there, the pen row would not be reached, the writing panel would stay shown
                    // and the check would be false.
                    c.customController =
                    [
                        new CustomControllerStr { name = "joystick", controller = ControllerTypes.Locomotion, initiateMethod = InitiateMethod.None },
                        null,
                        new CustomControllerStr { name = "pen", controller = ControllerTypes.Writing, initiateMethod = InitiateMethod.Disable },
                    ];
                });
                return (owner,
                    () => !ui!.locomotionController!.ActiveSelf && !ui.writingController!.ActiveSelf,
                    () => { ui!.locomotionController!.SetActive(true); ui.writingController!.SetActive(true); }
                );
            default:
                // Reached when a Kit value has no case above, so a new kind fails loudly instead
                // of being tested as nothing.
                throw new ArgumentOutOfRangeException(nameof(kit));
        }
    }

    /// <summary>
    /// Gives five rows for each kind, 35 for the seven kinds. The three flags follow the order of
    /// the test's parameters: start, disable, enable.
    /// </summary>
    public static TheoryData<Kit, InitiateMethod, bool, bool, bool> Moments()
    {
        var data = new TheoryData<Kit, InitiateMethod, bool, bool, bool>();
        foreach (var kit in Enum.GetValues<Kit>())
        {
            // Acts when first run, when disabled, when enabled again.
            data.Add(kit, InitiateMethod.None, false, false, false);
            data.Add(kit, InitiateMethod.Start, true, false, false);
            // Two flags are true because a new component is also enabled when it first runs, and
            // again when its owner comes back.
            data.Add(kit, InitiateMethod.Enable, true, false, true);
            data.Add(kit, InitiateMethod.Disable, false, true, false);
            // Update is expected to do nothing in the three phases, just like None.
            data.Add(kit, InitiateMethod.Update, false, false, false);
        }
        return data;
    }

    /// <summary>
    /// The reset between phases makes the check report only what happened since the last one. With
    /// Disable, for example, nothing happens at first, switching the owner off acts, the reset
    /// undoes that, and switching the owner on leaves the target alone: false, true, false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moments))]
    public void EachKitComponentActsAtItsMoment(Kit kit, InitiateMethod moment, bool atStart, bool atDisable, bool atEnable)
    {
        using var f = new GameFixture();
        if (kit >= Kit.ControllerEnabler)
        {
            // The registry claims its scene on its first frame, before the switches are placed.
            BuildInterface(f.World);
            f.Host.Step();
        }
        var (owner, acted, reset) = Build(f.World, kit, moment);
        f.Host.RunFrames(2);
        Assert.Equal(atStart, acted());
        reset();

        // The owner is switched off, not the target. They are separate objects, so the target can
        // change only through the component under test.
        owner.SetActive(false);
        f.Host.RunFrames(2);
        Assert.Equal(atDisable, acted());
        reset();

        // Start happens once in a component's life, so the Start rows expect no second action
        // here, while the Enable rows do.
        owner.SetActive(true);
        f.Host.RunFrames(2);
        Assert.Equal(atEnable, acted());
    }

    /// <summary>
    /// The two sources name opposite pairs of panels, so the result shows which one was read. With
    /// global on, the list hides Locomotion and Writing and leaves false, true, false, true; with
    /// it off, the rows hide Melee and Lab and leave true, false, true, false.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, false, true, false)]
    public void TheDisablerHidesItsListWhenGlobalAndItsRowsOtherwise(bool global, bool locomotion, bool melee, bool writing, bool lab)
    {
        using var f = new GameFixture();
        var ui = BuildInterface(f.World);
        f.Host.Step();
        f.World.CreateObject("Disabler").AddComponent<ControllerDisabler>(c =>
        {
            c.global = global;
            c.initiateMethod = InitiateMethod.Start;
            c.controller = [ControllerTypes.Locomotion, ControllerTypes.Writing];
            c.customController = [new CustomControllerStr { name = "fists", controller = ControllerTypes.Melee }, new CustomControllerStr { name = "bench", controller = ControllerTypes.Lab }];
        });
        f.Host.RunFrames(2);
        Assert.Equal([locomotion, melee, writing, lab], [
            ui.locomotionController!.ActiveSelf, ui.meleeController!.ActiveSelf, ui.writingController!.ActiveSelf, ui.labController!.ActiveSelf,
        ]);
    }

    [Fact]
    public void WithoutARegistryTheControllerSwitchesDoNothing()
    {
        using var f = new GameFixture();
        var hub = f.World.CreateObject("Interface");
        var shown = f.World.CreateObject("Locomotion");
        var hidden = f.World.CreateObject("Melee");
        // Each panel starts in the state opposite to what its switch would set, so if either
        // switch found the panels the final checks would show it.
        hidden.SetActive(false);
        hub.AddComponent<UIManager>(u => { u.locomotionController = shown; u.meleeController = hidden; });
        var owner = f.World.CreateObject("Switches");
        var enabler = owner.AddComponent<ControllerEnabler>(c => { c.initiateMethod = InitiateMethod.Start; c.controller = [ControllerTypes.Melee]; });
        var disabler = owner.AddComponent<ControllerDisabler>(c => { c.initiateMethod = InitiateMethod.Start; c.controller = [ControllerTypes.Locomotion]; });
        f.Host.RunFrames(2);
        // Act is also called by hand, so the missing registry has to be tolerated on a direct call
        // as well as at Start.
        enabler.Act();
        disabler.Act();
        // Confirms the premise of the test. With a registry present, the two checks below would be
        // about something else.
        Assert.Null(Managers.Instance);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void EnableObjectsWaitsItsDelay()
    {
        using var f = new GameFixture();
        var target = f.World.CreateObject("Target");
        target.SetActive(false);
        // The list also holds a null, which the component has to get past when it acts. The delay
        // of 1 s lies between the two checks, at 0.9 s and at 0.9 + 0.2 = 1.1 s.
        f.World.CreateObject("Enabler").AddComponent<EnableObjects>(c => { c.initiateMethod = InitiateMethod.Start; c.objectsToEnable = [target, null]; c.delay = 1f; });
        f.Host.RunSeconds(0.9f);
        Assert.False(target.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(target.ActiveSelf);
    }

    /// <summary>
    /// Both objects begin in the state opposite to the expected one, so the component has to write
    /// both of them to pass. One step is enough because it acts when first run.
    /// </summary>
    [Theory]
    [InlineData(EnableDisableObjects.ObjectStatus.Enable, true)]
    [InlineData(EnableDisableObjects.ObjectStatus.Disable, false)]
    public void EnableDisableObjectsSetsItsObjectsWhenFirstRun(EnableDisableObjects.ObjectStatus status, bool active)
    {
        using var f = new GameFixture();
        var a = f.World.CreateObject("A");
        var b = f.World.CreateObject("B");
        a.SetActive(!active);
        b.SetActive(!active);
        f.World.CreateObject("Switch").AddComponent<EnableDisableObjects>(c => { c.associatedObjects = [a, b]; c.objectStatusCurrent = status; });
        f.Host.Step();
        Assert.Equal(active, a.ActiveSelf);
        Assert.Equal(active, b.ActiveSelf);
    }

    [Fact]
    public void DisablingShowsOneObjectAndDestroysAnotherAfterItsTime()
    {
        using var f = new GameFixture();
        var shown = f.World.CreateObject("Shown");
        shown.SetActive(false);
        var doomed = f.World.CreateObject("Doomed");
        var owner = f.World.CreateObject("Owner");
        owner.AddComponent<EnableObjectWhenDisabled>(c => c.obj = shown);
        owner.AddComponent<DestroyWhenDisabled>(c => { c.mainObj = doomed; c.time = 0.5f; });
        f.Host.Step();
        Assert.False(shown.ActiveSelf);
        owner.SetActive(false);
        // No step is run in between, so the object must be shown within the SetActive call itself,
        // not on a later frame.
        Assert.True(shown.ActiveSelf);
        // The destruction is due 0.5 s after the owner was disabled: at 0.4 s the object must
        // still exist, and at 0.6 s it must be gone.
        f.Host.RunSeconds(0.4f);
        Assert.False(doomed.IsGone);
        f.Host.RunSeconds(0.2f);
        Assert.True(doomed.IsGone, "the delayed call runs though its object is inactive");
    }

    [Fact]
    public void DestroyAfterTimeCountsGameTimeWhileArmedAndKeepsItsCountOverReEnabling()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("Smoke");
        var timer = obj.AddComponent<DestroyAfterTime>(c => c.destroyAfter = 1f);
        f.Host.RunSeconds(0.5f);
        // Disarming stops the count at about 0.5 s, so the full second that follows adds nothing.
        // Once armed again it goes on from there: 0.5 + 0.4 = 0.9 s is short of the limit, and
        // another 0.2 s makes 1.1 s and destroys the object.
        timer.CanDestroy(false);
        f.Host.RunSeconds(1f);
        Assert.False(obj.IsGone);
        obj.SetActive(false);
        obj.SetActive(true); // enabling arms it again; the half second already counted stays
        f.Host.RunSeconds(0.4f);
        Assert.False(obj.IsGone);
        f.Host.RunSeconds(0.2f);
        Assert.True(obj.IsGone);

        var slow = f.World.CreateObject("Slow").AddComponent<DestroyAfterTime>(c => c.destroyAfter = 1f);
        // With the time scale at zero, game time stands still, so two host seconds, twice the
        // limit, leave the count where it was.
        f.World.Time.TimeScale = 0f;
        f.Host.RunSeconds(2f);
        Assert.False(slow.SceneObject.IsGone);
    }

    /// <summary>
    /// The component works in two stages. The collider goes off once disableTime has passed,
    /// between 0.9 and 1.1 s, and the object itself goes later, between 1.1 and 2.1 s; the test
    /// fixes the second stage no more closely than that.
    /// </summary>
    [Fact]
    public void DisableColliderAfterTimeSwitchesTheColliderOffThenDestroysTheObject()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("Shard");
        var collider = obj.AddComponent<BoxCollider>();
        obj.AddComponent<DisableColliderAfterTime>(c => c.disableTime = 1f);
        f.Host.RunSeconds(0.9f);
        Assert.True(collider.Enabled);
        f.Host.RunSeconds(0.2f);
        Assert.False(collider.Enabled);
        Assert.False(obj.IsGone);
        f.Host.RunSeconds(1f);
        Assert.True(obj.IsGone);
    }

    /// <summary>
    /// The extra object is assigned in both rows, so it is the haveObject flag, not a missing
    /// reference, that decides whether it is shown. The 0.1 s on top of the time lets the zero row
    /// run some frames too.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void DisableEnbleTimerSwitchesTheAnimationOffAfterItsTime(float time, bool haveObject)
    {
        using var f = new GameFixture();
        var extra = f.World.CreateObject("Extra");
        extra.SetActive(false);
        var owner = f.World.CreateObject("Dancer");
        var animator = owner.AddComponent<Animator>();
        owner.AddComponent<DisableEnbleTimer>(c => { c.time = time; c.haveObject = haveObject; c.obj = extra; });
        f.Host.RunSeconds(time + 0.1f);
        Assert.False(animator.Enabled);
        Assert.Equal(haveObject, extra.ActiveSelf);
    }

    [Fact]
    public void RotatorTurnsByDegreesPerFrameAndRotateLoopRocksBetweenItsLimits()
    {
        using var f = new GameFixture();
        // The speed counts per frame and not per second, so 120 steps of 3 degrees make 360, one
        // full turn. Both sides are wrapped before they are compared.
        var spinner = f.World.CreateObject("Spinner").AddComponent<Rotator_>(r => r.speed = 3f);
        var rocker = f.World.CreateObject("Rocker").AddComponent<RotateLoop>(r => { r.zMin = -10f; r.zMax = 20f; r.rotationSpeed = 60f; });
        var zs = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step();
            // Turns the Euler angle into a signed one, so that 350 is recorded as -10 and can be
            // compared with zMin.
            zs.Add(MathUtil.DeltaAngle(0f, rocker.Transform.LocalEulerAngles.Z));
        }
        Assert.Equal(MathUtil.Wrap360(3f * 120), MathUtil.Wrap360(spinner.Transform.LocalEulerAngles.Z), 1);
        // The rocker may pass a limit by 0.01 degrees at most and must come within one degree of
        // both. Starting between them, it can only do so by reversing at least once.
        Assert.InRange(zs.Min(), -10.01f, -9f);
        Assert.InRange(zs.Max(), 19f, 20.01f);
    }

    /// <summary>
    /// A cast lets an enum hold a number that has no member, and such a kind must throw. A known
    /// kind whose row has no object is treated differently: the lookup returns null.
    /// </summary>
    [Fact]
    public void AComponentRowOfAnUnknownKindEndsTheStep()
    {
        var row = new ComponentsStr { typeOf = (ComponentTypos)5 };
        Assert.Throws<ArgumentOutOfRangeException>(() => CommonMethods.ComponentFinder(row));
        Assert.Null(CommonMethods.ComponentFinder(new ComponentsStr { typeOf = ComponentTypos.CameraController }));
    }
}
