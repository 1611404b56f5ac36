using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>Where a rider's hips sit above its own root when seated: the saddle takes it there.</summary>
public sealed class RiderSeat : Component
{
    public float hipsHeight = 0.53f;
}
