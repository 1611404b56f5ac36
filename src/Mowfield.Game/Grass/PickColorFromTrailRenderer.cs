/*
 * Compares the trail's start colour with the particle system's each frame and writes it only when
 * they differ, so a trail recoloured during play passes its new colour on to the particles.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Grass;

/// <summary>Gives a particle system the start colour of a trail, switching on its colour and trail modules.</summary>
public sealed class PickColorFromTrailRenderer : Component
{
    public TrailRenderer? trailRenderer;
    public bool disableColorOverLifeTime;
    public bool disableTrails;
    public ParticleSystem? ps;

    protected override void OnStart() => ps = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (ps == null || trailRenderer == null)
        {
            return;
        }
        var trailColor = trailRenderer.StartColor;
        // A random start colour whose minimum happens to match still counts as different and is
        // replaced by the single trail colour.
        if (ps.StartColor.Min == trailColor && !ps.StartColor.IsRandom)
        {
            return;
        }
        ps.StartColor = trailColor;
        if (!disableColorOverLifeTime)
        {
            ps.ColorOverLifetimeEnabled = true;
        }
        if (!disableTrails)
        {
            ps.TrailsEnabled = true;
        }
    }
}
