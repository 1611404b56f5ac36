using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Turns its object about its own z axis by <see cref="speed"/> degrees every frame.</summary>
public sealed class Rotator_ : Component
{
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, speed));
}
