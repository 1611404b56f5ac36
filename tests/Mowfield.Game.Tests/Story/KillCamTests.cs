using System.Numerics;
using Mowfield.Content.Story;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Story;

/// <summary>The bullet camera on the shot that finishes a level, played through the shoot control by the bot.</summary>
public class KillCamTests
{
    private static bool OnScreen(Camera camera, Vector3 point)
    {
        var p = camera.WorldToScreenPoint(point, 540f, 960f);
        return p.Z > 0f && p.X is >= 0f and <= 540f && p.Y is >= 0f and <= 960f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(StoryLevels.BusiestCoverLevelId)]
    public void TheBulletCameraFollowsTheFinishingShotInSlowMotionUntilItLandsThenHandsBack(int level)
    {
        using var game = new StoryGame(level, width: 540, height: 960);
        var bot = new StoryBot(game);
        var scene = game.Scene;
        var killCam = game.World.FindObjectOfType<KillCam>()!;
        var rig = game.World.GetSystem<CameraRig>();
        BulletScript? shot = null;
        EnemyCoverController? target = null;
        var trackedFrames = 0;
        var framedFrames = 0;
        var endings = 0;
        var finishes = 0;
        var heldFrames = 0;
        var hud = scene.Ui.hud!.GetComponent<Engine.UI.CanvasGroup>()!;
        var vignette = killCam.vignette!;
        var vignetteFrames = 0;
        for (var i = 0; i < 60 * 240 && !scene.Interface.CompletePanel.ActiveSelf; i++)
        {
            bot.Decide();
            game.Host.Step();
            // The slow-motion rim is on exactly while the bullet camera has the view.
            Assert.Equal(killCam.Tracking || killCam.Holding ? 1f : 0f, vignette.Alpha);
            vignetteFrames += vignette.Alpha > 0f ? 1 : 0;
            if (killCam.Tracking)
            {
                if (shot == null)
                {
                    // At the moment it is chosen, the shot will finish the enemy it flies at.
                    Assert.True(killCam.Target!.health <= killCam.TrackedShot!.damage);
                }
                shot = killCam.TrackedShot;
                target = killCam.Target;
                trackedFrames++;
                Assert.Equal(BulletCamera.SlowMotion, game.World.Time.TimeScale, 3);
                Assert.False(target!.isDead);
                if (!rig.IsBlending)
                {
                    Assert.Equal("Bullet Camera", rig.LiveCamera?.SceneObject.Name);
                    // Both the bullet and the enemy it is about to hit are in the picture.
                    Assert.True(OnScreen(scene.Camera, shot!.Transform.Position), $"frame {i}: the shot is out of view");
                    Assert.True(OnScreen(scene.Camera, target.Transform.Position + new Vector3(0f, 1f, 0f)), $"frame {i}: the target is out of view");
                    framedFrames++;
                    // The bar over the target stays a bar however close the camera comes.
                    var bar = target.SceneObject.GetComponentInChildren<ScreenSizeLimit>()!;
                    var top = scene.Camera.WorldToScreenPoint(bar.Transform.Position + new Vector3(0f, bar.WorldHeight * bar.Shrink / 2f, 0f), 540f, 960f);
                    var bottom = scene.Camera.WorldToScreenPoint(bar.Transform.Position - new Vector3(0f, bar.WorldHeight * bar.Shrink / 2f, 0f), 540f, 960f);
                    Assert.True(MathF.Abs(bottom.Y - top.Y) <= 960f * bar.MaxScreenFraction * 1.3f, $"frame {i}: the health bar is {MathF.Abs(bottom.Y - top.Y):0} px tall");
                }
                // The shot has the screen to itself.
                Assert.Equal(0f, hud.Alpha);
            }
            else if (killCam.Holding)
            {
                // The finishing hit lands on screen: the camera stays on the falling enemy, still in
                // slow motion and with the HUD away.
                heldFrames++;
                Assert.True(target!.isDead);
                Assert.Equal(BulletCamera.SlowMotion, game.World.Time.TimeScale, 3);
                Assert.Equal("Bullet Camera", rig.LiveCamera?.SceneObject.Name);
                Assert.True(OnScreen(scene.Camera, target.Transform.Position + KillCam.HoldLookOffset), $"frame {i}: the fallen enemy is out of view");
                Assert.Equal(0f, hud.Alpha);
            }
            else if (shot != null)
            {
                // The view and the time are handed back once the shot has landed (after the hold on
                // a finishing hit).
                endings++;
                Assert.Equal(1f, hud.Alpha);
                Assert.False(shot.canMove);
                Assert.Equal(1f, game.World.Time.TimeScale);
                Assert.Equal("Player Camera", rig.LiveCamera?.SceneObject.Name);
                if (target!.isDead)
                {
                    finishes++;
                    Assert.Empty(game.LivingEnemies());
                }
                shot = null;
            }
        }

        Assert.True(scene.Interface.CompletePanel.ActiveSelf);
        // Followed to the kill once; a shot that missed may have been watched before it.
        Assert.Equal(1, finishes);
        Assert.InRange(endings, 1, 3);
        Assert.False(killCam.Tracking);
        // Watched long enough to be seen: at 0.2 a bullet crossing a few units takes many frames.
        Assert.True(framedFrames >= 10, $"only {framedFrames} of {trackedFrames} frames framed the shot");
        Assert.InRange(heldFrames, (int)(killCam.holdOnHit * 60f) - 2, (int)(killCam.holdOnHit * 60f) + 2);
        Assert.True(vignetteFrames >= heldFrames + framedFrames, $"the rim showed for {vignetteFrames} frames");
        Assert.Equal(0f, vignette.Alpha);
    }
}
