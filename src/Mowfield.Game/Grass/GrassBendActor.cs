using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Marks a moving object that pushes grass aside, within <see cref="radius"/>.</summary>
public sealed class GrassBendActor : Component
{
    public float radius = 1f;
}
