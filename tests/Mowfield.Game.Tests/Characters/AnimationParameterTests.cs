/*
 * Exercises a character rig's animation ids, right-hand IK weights, hand tweens and the hand-back
 * from a jump to its navigation agent. WithIk builds the shared rig for the IK tests: an IK
 * control, a hand target under the player and two start poses, with one frame run before it
 * returns. Those tests then call a play or stop method, advance the host and read the target's
 * local position or the weights. The last two tests call the jump state's exit handler directly
 * and expect a disabled agent to be switched on again.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Characters;

namespace Mowfield.Game.Tests.Characters;

public class AnimationParameterTests
{
    /// <summary>
    /// An animation id is a pulse: the play call sets it at once (1 for the jump, 4 for the victory
    /// dance), and it has to be back at 0 within three frames without another call.
    /// </summary>
    [Fact]
    public void PulsesLastUntilTheNextMovementStep()
    {
        using var f = new CharacterFixture<Walker>();
        f.Parameters.PlayJumpAnimation();
        Assert.Equal(1, f.Animator.GetInteger("AnimationId"));
        f.Host.RunFrames(3);
        Assert.Equal(0, f.Animator.GetInteger("AnimationId"));
        f.Parameters.PlayVictoryDance();
        Assert.Equal(4, f.Animator.GetInteger("AnimationId"));
    }

    private static (CharacterFixture<Walker> F, MxIKControl Ik, Transform Target) WithIk()
    {
        var f = new CharacterFixture<Walker>();
        var ik = f.Animator.SceneObject.AddComponent<MxIKControl>();
        var target = f.World.CreateObject("RightHandTarget", f.Player.Transform).Transform;
        ik.SetRightHandIk(target);
        f.Parameters.ikControl = ik;
        f.Parameters.paintingHandPos = f.World.CreateObject("PaintStart").At(0.3f, 1.2f, 0.4f).Transform;
        f.Parameters.pluginHandPos = f.World.CreateObject("PlugStart").At(0.2f, 1f, 0.3f).Transform;
        f.Host.Step();
        return (f, ik, target);
    }

    /// <summary>
    /// Assigning a target must leave both right-hand weights at 1, since a weight of 0 would make
    /// the IK goal have no effect.
    /// </summary>
    [Fact]
    public void SettingAHandTargetKeepsTheRecordWeights()
    {
        var (_, ik, target) = WithIk();
        Assert.Same(target, ik.GetRightHandTransform());
        Assert.Equal(1f, ik.RightHandObj.positionWeight);
        Assert.Equal(1f, ik.RightHandObj.rotationWeight);
    }

    [Fact]
    public void WithEverySwitchOffTheIkPassChangesNoWeight()
    {
        var (f, ik, _) = WithIk();
        // The values 0.3 and 0.2 are neither 0 nor 1, so a write by the IK pass would show.
        f.Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.3f);
        f.Animator.SetLookAtWeight(0.2f);
        ik.OnAnimatorIK(0);
        Assert.Equal(0.3f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0.2f, f.Animator.LookAtWeight);
        ik.usingRightHandIk = true;
        ik.OnAnimatorIK(0);
        Assert.Equal(1f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        // usingRightHandIk is still on here, so this shows that ikActive overrides it: the hand
        // weight drops from 1 to 0 and the look-at weight from 0.2 to 0.
        ik.ikActive = false;
        ik.OnAnimatorIK(0);
        Assert.Equal(0f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, f.Animator.LookAtWeight);
    }

    [Fact]
    public void PaintingTwiceStartsOnePairOfLoopsAndStoppingIdleDoesNothing()
    {
        var (f, ik, target) = WithIk();
        // Stopping before any start has to be harmless and leave the flag off.
        f.Parameters.StopPainting();
        Assert.False(f.Parameters._isPainting);
        f.Parameters.StartPainting();
        f.Parameters.StartPainting();
        Assert.Equal(1f, ik.RightHandObj.positionWeight);
        Assert.Equal(new Vector3(0.3f, 1.2f, 0.4f), target.LocalPosition);
        f.Host.RunSeconds(0.5f);
        // Cancel returns the number of tweens it ended. Two means one pair was running after half
        // a second, although StartPainting was called twice.
        Assert.Equal(2, Tweens.Cancel(target.SceneObject));
    }

    [Fact]
    public void StoppingThePlugInDuringItsDelayCancelsThePush()
    {
        var (f, ik, target) = WithIk();
        f.Parameters.PlayPluginAnimation();
        Assert.Equal(new Vector3(0.2f, 1f, 0.3f), target.LocalPosition);
        // 0.3 s falls inside the half-second delay. The further 1.5 s would be long enough for the
        // whole push, so a Z still at 0.3 proves that it was cancelled and not merely late.
        f.Host.RunSeconds(0.3f);
        f.Parameters.StopPluginAnimation();
        f.Host.RunSeconds(1.5f);
        Assert.Equal(0.3f, target.LocalPosition.Z, 4);
        Assert.Equal(0f, ik.RightHandObj.positionWeight);
        Assert.Equal(0f, ik.RightHandObj.rotationWeight);
    }

    [Fact]
    public void ThePlugInPushesTheHandForwardAfterHalfASecond()
    {
        var (f, _, target) = WithIk();
        f.Parameters.PlayPluginAnimation();
        // At 0.4 s the hand is still at its start, Z 0.3. By 1.4 s the push has ended at Z 0.1, a
        // travel of 0.2.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(0.3f, target.LocalPosition.Z, 4);
        f.Host.RunSeconds(1f);
        Assert.Equal(0.1f, target.LocalPosition.Z, 3);
    }

    [Fact]
    public void LeavingTheJumpStateResetsTheIdAndHandsBackToTheAgent()
    {
        using var f = new CharacterFixture<Walker>(c => c.isNavMeshAgent = true);
        // The agent is added switched off, so finding it enabled later can only be the work of the
        // exit handler.
        var agent = f.Player.AddComponent<NavAgent>(a => a.Enabled = false);
        f.Character.agent = agent;
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        // The behaviour sends to the animator's object: on this rig that is the body under the character.
        f.Animator.SceneObject.AddComponent<AgentRelay>(r => r.Target = f.Character);
        new JumpAnimatorBehaviour().OnStateExit(f.Animator, default, 0);
        Assert.Equal(0, f.Animator.GetInteger("AnimationId"));
        f.Host.RunSeconds(0.6f);
        Assert.True(agent.Enabled);
        Assert.Empty(cap.Messages(LogLevel.Error));
    }

    [Fact]
    public void LeavingTheJumpStateReachesTheCharacterAboveItsRig()
    {
        using var f = new CharacterFixture<Walker>(c => c.isNavMeshAgent = true);
        var agent = f.Player.AddComponent<NavAgent>(a => a.Enabled = false);
        f.Character.agent = agent;
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        // Guards the premise of the test: the animator sits on another object than the character,
        // and with no relay there the call has to find its way up to the character.
        Assert.NotSame(f.Player, f.Animator.SceneObject);
        new JumpAnimatorBehaviour().OnStateExit(f.Animator, default, 0);
        f.Host.RunSeconds(0.6f);
        Assert.True(agent.Enabled);
        Assert.Empty(cap.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Sits beside the animator and passes EnableAgent on to the character; without a Target the
    /// call does nothing.
    /// </summary>
    private sealed class AgentRelay : Component
    {
        public CharacterBase? Target;

        public void EnableAgent() => Target?.EnableAgent();
    }
}
