/*
 * Gives engine tests a component that writes down its lifecycle calls and a ready world to run it
 * in. Fixture.Create builds the world, its headless host and a log capture, and a test adds a
 * Probe, steps the host and reads the journal.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;

namespace Mowfield.Engine.Tests.Core;

/// <summary>Records every lifecycle step it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// The list can be replaced, so several probes may be given the same one. Their labels then
    /// show the order of calls across objects.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "p";
    public Action<Probe>? OnFrameAction;

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnEnabled() => Journal.Add($"{Label}.enable");
    protected internal override void OnStart() => Journal.Add($"{Label}.start");
    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.physics");

    protected internal override void OnFrame()
    {
        Journal.Add($"{Label}.frame");
        // The entry is added first, so the journal shows the frame even if the action throws. The
        // probe passes itself along so that the action can clear or replace OnFrameAction.
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Journal.Add($"{Label}.late");
    protected internal override void OnDisabled() => Journal.Add($"{Label}.disable");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroy");
}

internal static class Fixture
{
    public static (World World, HeadlessHost Host, LogCapture Log) Create(int seed = 1)
    {
        var world = new World(seed);
        var log = new LogCapture();
        // The sink is added after the world is built, so messages logged during construction are
        // not captured. The caller owns the returned world and disposes it.
        world.Log.AddSink(log);
        return (world, new HeadlessHost(world), log);
    }
}
