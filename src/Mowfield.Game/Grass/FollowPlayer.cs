using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Keeps this object at a fixed offset from the player.</summary>
public sealed class FollowPlayer : Component
{
    public Transform? player;
    public Vector3 offset;

    protected override void OnFrame()
    {
        if (player != null)
        {
            Transform.Position = player.Position + offset;
        }
    }
}
