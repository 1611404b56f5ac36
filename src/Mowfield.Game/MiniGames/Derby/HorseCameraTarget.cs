using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>The shared placement the riding camera follows.</summary>
public sealed class HorseCameraTarget
{
    public Transform? cameraTarget;

    public void SetTarget(Transform? t) => cameraTarget = t;
}
