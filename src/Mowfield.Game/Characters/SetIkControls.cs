using Mowfield.Engine.Core;

namespace Mowfield.Game.Characters;

/// <summary>Hands the IK component its two hand targets when enabled (and on request).</summary>
public sealed class SetIkControls : Component
{
    public MxIKControl? ikControl;
    public SceneObject? rightHandIK;
    public SceneObject? leftHandIK;

    protected override void OnEnabled() => SetIK();

    public void SetIK()
    {
        if (ikControl == null)
        {
            return;
        }
        ikControl.SetRightHandIk(rightHandIK?.Transform);
        ikControl.SetLeftHandIk(leftHandIK?.Transform);
    }
}
