using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>A bullet's particle systems (its children).</summary>
public class BulletParticles : Component
{
    public ParticleSystem[] bulletParticles = [];
}
