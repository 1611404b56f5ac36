/*
 * Tests scripted walks, in which a navigation agent takes over from the player's input and later
 * gives it back. Both tests build a player with keyboard input, a 30 x 30 navigation area and an
 * agent, then start a routine and step the host. The first follows a walk to its end; the second
 * deactivates the player halfway and checks that no takeover flag or path survives.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Navigation;
using Mowfield.Game.Characters;

namespace Mowfield.Game.Tests.Characters;

public class WalkToPositionTests
{
    [Fact]
    public void TheAgentWalksThePlayerThereThenTurnsItAndHandsBackControl()
    {
        using var f = new CharacterFixture<PlayerController>(c =>
        {
            c.isNavMeshAgent = true;
            c.translateWithNavMeshAgent = true;
            c.updatePosition = true;
        }, withInput: true, mobile: false);
        f.World.CreateObject("Area").AddComponent<NavigationArea>(n => n.Size = new Vector2(30f, 30f));
        var agent = f.Player.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3f;
            a.UpdatePosition = true;
        });
        f.Character.agent = agent;
        var target = new Vector3(4f, 0f, 3f);
        f.Character.StartRoutine(f.Character.MoveToPositionRoutine(target, new Vector3(0f, 90f, 0f)));
        // The routine needs a frame to take hold. From then on the agent steers and the gait
        // ceiling is lowered to Walk; it must be back at Run once the walk is done.
        f.Host.Step();
        Assert.True(f.Character._takeAgentInput);
        Assert.Equal(CharacterBase.MovementType.Walk, f.Character.maxMovement);
        // The limit is 600 frames, about 10 s. The target is 5 units away (a 3-4-5 triangle), so
        // even at 2 units per second the walk takes 2.5 s.
        Assert.True(f.Host.RunUntil(() => !f.Character._takeAgentInput, 60 * 10));
        // Y is flattened because the target lies at height 0 and only the ground distance matters.
        Assert.True(Vector3.Distance(target, f.Position with { Y = 0f }) < 0.3f, $"ended at {f.Position}");
        f.Host.RunSeconds(0.3f);
        Assert.Equal(90f, f.Player.Transform.EulerAngles.Y, 1);
        Assert.Equal(CharacterBase.MovementType.Run, f.Character.maxMovement);
        Assert.True(agent.IsStopped);
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(false)] // a scripted walk
    [InlineData(true)]  // a knock-back
    public void DisablingThePlayerMidMoveGivesTheStickBackWhenItReturns(bool knockBack)
    {
        using var f = new CharacterFixture<PlayerController>(c =>
        {
            c.isNavMeshAgent = true;
            c.translateWithNavMeshAgent = true;
            c.updatePosition = true;
        }, withInput: true, mobile: false);
        f.World.CreateObject("Area").AddComponent<NavigationArea>(n => n.Size = new Vector2(30f, 30f));
        var agent = f.Player.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3f;
            a.UpdatePosition = true;
        });
        f.Character.agent = agent;
        if (knockBack)
        {
            f.Character.CollideAndFall();
        }
        else
        {
            f.Character.StartRoutine(f.Character.MoveToPositionRoutine(new Vector3(8f, 0f, 8f), Vector3.Zero));
        }
        // Too short for either move to finish: the walk is over 11 units long and the knock-back
        // lasts about 4 s. The whole test runs 1.2 s, so cleared flags must come from the
        // deactivation or the return, not from a routine reaching its end.
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Character._takeAgentInput || f.Character.KnockBackRunning);

        f.Player.SetActive(false);
        f.Host.RunSeconds(0.5f);
        f.Player.SetActive(true);
        f.Input.SetKey(Key.RightArrow, true);
        f.Host.RunSeconds(0.5f);

        Assert.False(f.Character._takeAgentInput);
        Assert.False(f.Character.KnockBackRunning);
        Assert.True(f.Character.MoveDirection.X > 0.5f, $"the stick was ignored: {f.Character.MoveDirection}");
        Assert.False(agent.HasPath);
    }
}
