using Mowfield.Engine.Core;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Tests.Story;

/// <summary>What the shoot control does with a press that comes early or ends early.</summary>
public class ShootHoldTests
{
    private static WeaponManager Weapon(StoryGame g) => g.Player.GetComponent<WeaponManager>()!;

    private static bool InCover(StoryGame g) =>
        g.Player.canReceiveInput && g.Player._playerAnimationController!.currentState == animationStates.CoverIdle;

    [Theory]
    [InlineData(true, 0.5f)]   // pressed while the level is still being shown
    [InlineData(true, 2.5f)]   // pressed while running to the first cover
    [InlineData(false, 2.5f)]  // the same on a first play, with the tutorial still to come
    public void AButtonHeldBeforeCoverFiresAsSoonAsThePlayerCanLeanOut(bool tutorialDone, float pressAt)
    {
        using var g = new StoryGame(1, tutorialDone: tutorialDone);
        g.Host.RunSeconds(pressAt);
        Assert.False(InCover(g));
        g.PressShoot();

        Assert.True(g.RunUntil(() => InCover(g) || g.Player._playerAnimationController!.currentState == animationStates.Shoot, 10f));
        var reachedAt = g.GameTime;
        Assert.True(g.RunUntil(() => Weapon(g).InFiringPosition, 2f), "a held button never fired after the player reached cover");
        // Leaning out takes its half second; the hold is not made to wait for anything else.
        Assert.InRange(g.GameTime - reachedAt, PlayerCoverController.LeanOutTime, PlayerCoverController.LeanOutTime + 0.2f);
        g.ReleaseShoot();
    }

    [Fact]
    public void TheRingShowsTheLeanOutFillingAndATapTooShortToFireLeavesItUnfilled()
    {
        using var g = new StoryGame(1);
        Assert.True(g.RunUntil(() => InCover(g), 10f));
        var ring = g.Shoot.leanRing!;
        Assert.False(ring.Enabled);

        g.PressShoot();
        g.Host.RunSeconds(0.25f);
        Assert.True(ring.Enabled);
        Assert.InRange(ring.FillAmount, 0.3f, 0.7f);
        g.ReleaseShoot();
        g.Host.Step();
        Assert.False(ring.Enabled);
        Assert.False(Weapon(g).InFiringPosition);

        Assert.True(g.RunUntil(() => InCover(g), 2f));
        g.PressShoot();
        Assert.True(g.RunUntil(() => Weapon(g).InFiringPosition, 2f));
        g.Host.Step();
        Assert.Equal(1f, ring.FillAmount);
        g.ReleaseShoot();
    }
}
