/*
 * Hands the avatar to the animator from one of two lifecycle hooks, picked by assignOn: with
 * Enable it repeats on each enabling, with Start it waits for OnStart.
 */
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Gives a character's animator its rig description, then shows the objects that wait for it.</summary>
public sealed class AvatarAssigner : Component
{
    public Avatar? avatarToAssign;
    public Animator? animatorToAssignAvatar;
    public InitiateMethod assignOn = InitiateMethod.Start;
    public bool enableObjectsAfterAssignment;
    public SceneObject[] objectsToEnable = [];

    protected override void OnEnabled()
    {
        if (assignOn == InitiateMethod.Enable)
        {
            Assign();
        }
    }

    protected override void OnStart()
    {
        if (assignOn == InitiateMethod.Start)
        {
            Assign();
        }
    }

    private void Assign()
    {
        if (animatorToAssignAvatar != null)
        {
            animatorToAssignAvatar.Avatar = avatarToAssign;
        }
        // The avatar is set before anything is activated, so the waiting objects appear on a
        // rigged character. They are shown even when no animator is set, and null entries are
        // skipped.
        if (!enableObjectsAfterAssignment)
        {
            return;
        }
        foreach (var obj in objectsToEnable)
        {
            obj?.SetActive(true);
        }
    }
}
