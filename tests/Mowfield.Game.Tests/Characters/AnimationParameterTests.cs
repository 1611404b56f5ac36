/*
 * Checks how animation parameters, ik weights and the hand target change over time on a character
 * rig. CharacterFixture supplies the character and its AnimatorController; WithIk adds an
 * MxIKControl, a right hand target and two start points. The timed tests call a method, run the
 * host for a set time and read the result, since pulses, delays and tweens move on only while
 * frames run. The last two follow the way back to the NavAgent after a jump.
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
    [Fact]
    public void Pulses_last_until_the_next_movement_step()
    {
        using var f = new CharacterFixture<Walker>();
        f.Parameters.PlayJumpAnimation();
        // The id is written by the call itself, before a frame has run; within three frames it is
        // back at 0.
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
        // The target hangs under the player, so the tests read its local position. The two start
        // points have no parent, and their coordinates turn up in the target when painting or
        // plugging in begins.
        var target = f.World.CreateObject("RightHandTarget", f.Player.Transform).Transform;
        ik.SetRightHandIk(target);
        f.Parameters.ikControl = ik;
        f.Parameters.paintingHandPos = f.World.CreateObject("PaintStart").At(0.3f, 1.2f, 0.4f).Transform;
        f.Parameters.pluginHandPos = f.World.CreateObject("PlugStart").At(0.2f, 1f, 0.3f).Transform;
        f.Host.Step();
        return (f, ik, target);
    }

    [Fact]
    public void Setting_a_hand_target_keeps_the_record_weights()
    {
        var (_, ik, target) = WithIk();
        Assert.Same(target, ik.GetRightHandTransform());
        Assert.Equal(1f, ik.RightHandObj.positionWeight);
        Assert.Equal(1f, ik.RightHandObj.rotationWeight);
    }

    [Fact]
    public void With_every_switch_off_the_ik_pass_changes_no_weight()
    {
        var (f, ik, _) = WithIk();
        // 0.3 and 0.2 are odd values on purpose, so that any write to either weight shows. Turning
        // on the right hand gives it 1; turning ikActive off then zeroes both weights, even though
        // usingRightHandIk is still true.
        f.Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.3f);
        f.Animator.SetLookAtWeight(0.2f);
        ik.OnAnimatorIK(0);
        Assert.Equal(0.3f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0.2f, f.Animator.LookAtWeight);
        ik.usingRightHandIk = true;
        ik.OnAnimatorIK(0);
        Assert.Equal(1f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        ik.ikActive = false;
        ik.OnAnimatorIK(0);
        Assert.Equal(0f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, f.Animator.LookAtWeight);
    }

    [Fact]
    public void Painting_twice_starts_one_pair_of_loops_and_stopping_idle_does_nothing()
    {
        var (f, ik, target) = WithIk();
        f.Parameters.StopPainting();
        Assert.False(f.Parameters._isPainting);
        f.Parameters.StartPainting();
        f.Parameters.StartPainting();
        Assert.Equal(1f, ik.RightHandObj.positionWeight);
        Assert.Equal(new Vector3(0.3f, 1.2f, 0.4f), target.LocalPosition);
        f.Host.RunSeconds(0.5f);
        // Two tweens are still live after half a second. A second start that added its own pair
        // would make four.
        Assert.Equal(2, Tweens.Cancel(target.SceneObject));
    }

    [Fact]
    public void Stopping_the_plug_in_during_its_delay_cancels_the_push()
    {
        var (f, ik, target) = WithIk();
        f.Parameters.PlayPluginAnimation();
        Assert.Equal(new Vector3(0.2f, 1f, 0.3f), target.LocalPosition);
        // Stops at 0.3 s, inside the half second delay, then runs on to 1.8 s, well past the time
        // of the push. Local z must still be 0.3.
        f.Host.RunSeconds(0.3f);
        f.Parameters.StopPluginAnimation();
        f.Host.RunSeconds(1.5f);
        Assert.Equal(0.3f, target.LocalPosition.Z, 4);
        Assert.Equal(0f, ik.RightHandObj.positionWeight);
        Assert.Equal(0f, ik.RightHandObj.rotationWeight);
    }

    [Fact]
    public void The_plug_in_pushes_the_hand_forward_after_half_a_second()
    {
        var (f, _, target) = WithIk();
        f.Parameters.PlayPluginAnimation();
        // At 0.4 s the delay still holds z at 0.3; by 1.4 s the push is over and z has gone to
        // 0.1.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(0.3f, target.LocalPosition.Z, 4);
        f.Host.RunSeconds(1f);
        Assert.Equal(0.1f, target.LocalPosition.Z, 3);
    }

    [Fact]
    public void Leaving_the_jump_state_resets_the_id_and_hands_back_to_the_agent()
    {
        using var f = new CharacterFixture<Walker>(c => c.isNavMeshAgent = true);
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
    public void Leaving_the_jump_state_reaches_the_character_above_its_rig()
    {
        using var f = new CharacterFixture<Walker>(c => c.isNavMeshAgent = true);
        var agent = f.Player.AddComponent<NavAgent>(a => a.Enabled = false);
        f.Character.agent = agent;
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        // Makes sure the rig is a separate object: if the animator sat on the player, the
        // character would be reached without any search upwards.
        Assert.NotSame(f.Player, f.Animator.SceneObject);
        new JumpAnimatorBehaviour().OnStateExit(f.Animator, default, 0);
        f.Host.RunSeconds(0.6f);
        Assert.True(agent.Enabled);
        Assert.Empty(cap.Messages(LogLevel.Error));
    }

    private sealed class AgentRelay : Component
    {
        public CharacterBase? Target;

        /// <summary>
        /// Called by its method name, since no interface links it to the behaviour, so it can't be
        /// renamed alone. Without a target it does nothing.
        /// </summary>
        public void EnableAgent() => Target?.EnableAgent();
    }
}
