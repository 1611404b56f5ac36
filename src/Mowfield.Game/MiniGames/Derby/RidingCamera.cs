using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// The riding camera: a virtual camera kept on whatever <see cref="HorseCameraTarget"/> names,
/// behind and above it, looking a little ahead of the rider.
/// </summary>
public sealed class RidingCamera : Component
{
    public HorseCameraTarget? target;
    public FollowCamera? vCamera;

    protected override void OnStart() => vCamera ??= GetComponent<FollowCamera>();

    protected override void OnLateFrame()
    {
        var camera = vCamera;
        var wanted = target?.cameraTarget;
        if (camera == null || wanted == null || wanted.SceneObject.IsGone)
        {
            return;
        }
        if (!ReferenceEquals(camera.Follow, wanted))
        {
            camera.Follow = wanted;
            camera.LookAt = wanted;
            camera.Snap();
        }
    }
}
