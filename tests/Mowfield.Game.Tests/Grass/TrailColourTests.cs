/*
 * Checks that PickColorFromTrailRenderer copies a trail's colour to the particle system on the
 * same object and switches its two modules by the disable flags. Two host frames give it time to
 * act before the results are read.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class TrailColourTests
{
    /// <summary>
    /// The flags disable, so the expected module states are their opposites: (true, false) gives
    /// colour off and trails on.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    public void ParticlesTakeTheTrailColourAndSwitchOnTheModulesAllowed(bool noColour, bool noTrails, bool colourOn, bool trailsOn)
    {
        using var world = new World(1);
        // A constant gradient has one colour throughout, so it does not matter where it is
        // sampled.
        var trail = world.CreateObject("Trail").AddComponent<TrailRenderer>(t => t.Gradient = ColorGradient.Constant(Color.Orange));
        var obj = world.CreateObject("Sparks");
        var ps = obj.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        obj.AddComponent<PickColorFromTrailRenderer>(p =>
        {
            p.trailRenderer = trail;
            p.disableColorOverLifeTime = noColour;
            p.disableTrails = noTrails;
        });
        new HeadlessHost(world).RunFrames(2);
        Assert.Equal(Color.Orange, ps.StartColor.Min);
        Assert.Equal(colourOn, ps.ColorOverLifetimeEnabled);
        Assert.Equal(trailsOn, ps.TrailsEnabled);
    }
}
