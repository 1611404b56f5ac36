using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Combat;

/// <summary>Aligns an effect with another transform.</summary>
public class ParticleSystemEditor : Component
{
    public ParticleSystem? particle;

    public void DirectIt(Transform cot) => Transform.EulerAngles = cot.EulerAngles;
}
