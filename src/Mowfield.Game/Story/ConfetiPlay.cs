using Mowfield.Engine.Core;

namespace Mowfield.Game.Story;

/// <summary>Plays every particle system of the confetti, in order.</summary>
public class ConfetiPlay : Component
{
    public Engine.Rendering.ParticleSystem[] ps = [];

    public void PlayConfetti()
    {
        foreach (var p in ps)
        {
            p.SceneObject.SetActive(true);
            p.Play();
        }
    }
}
