/*
 * Copies the character held in the shared slot into the camera's aim and follow targets, at first
 * start or on every enable as configured, or when Assign is called directly.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Points the virtual camera on its object at the cut-scene's character.</summary>
public sealed class TimelineCameraAssigner : Component
{
    public TimelineActivePlayer? currentPlayer;
    public bool aim;
    public bool follow;
    public InitiateMethod initiateMethod = InitiateMethod.None;
    public FollowCamera? vCamera;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            Assign();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            Assign();
        }
    }

    public void Assign()
    {
        vCamera = GetComponent<FollowCamera>();
        if (vCamera == null)
        {
            World.Log.Warning("No virtual camera to assign on: " + Name);
            return;
        }
        // Read once per call: a character published later needs another Assign. An unset or empty
        // slot gives null, which still overwrites the targets chosen below.
        var target = currentPlayer?.currentPlayer?.Transform;
        if (aim)
        {
            vCamera.LookAt = target;
        }
        if (follow)
        {
            vCamera.Follow = target;
        }
        // Comes last so that it acts on the targets just set.
        vCamera.Snap();
    }
}
