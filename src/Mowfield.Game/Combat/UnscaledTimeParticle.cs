/*
 * Each frame, steps a particle system by unscaled time while the time scale is almost zero.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>Keeps a particle effect moving while the game is paused.</summary>
public class UnscaledTimeParticle : Component
{
    public ParticleSystem? particleSystem;

    protected override void OnStart() => particleSystem ??= GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        // At a scale of 0.5, say, nothing is stepped here, so slow motion is left alone.
        if (Time.TimeScale < 0.01f && particleSystem != null)
        {
            particleSystem.Simulate(Time.UnscaledDeltaTime, true, false);
        }
    }
}
