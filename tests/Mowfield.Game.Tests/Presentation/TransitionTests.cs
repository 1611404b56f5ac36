/*
 * Exercises the timed move, rotate, scale, colour and alpha transitions, and the GameSettings exit
 * calls that end by hiding or destroying an object. A test builds objects in its own GameFixture
 * world, sets fields in the AddComponent callback, starts a run by a direct call or by enabling
 * the object, then steps f.Host by a counted number of frames and reads the result. Sixty frames
 * make one second, so the counts sit a few frames either side of the expected end. Changing a
 * duration therefore means recounting the frames around it.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Presentation;

public class TransitionTests
{
    /// <summary>
    /// Red and Blue share no channel, so a half-finished blend equals neither, and an exact
    /// comparison passes just at the two ends of a run.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// The run starts at the origin because setInitialPos is left unset. With both the UI flag and
    /// a UIRect, X and Y are reset and Z stays at 7; in the other two cases the whole position
    /// becomes zero.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)] // marked as interface but has no placement: moved as a scene object
    public void AForwardRunWithoutInitialPositionSnapsToTheOriginFirst(bool onUi, bool hasRect)
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("badge");
        obj.Transform.Position = new Vector3(5, 6, 7);
        if (hasRect)
        {
            obj.AddComponent<UIRect>();
        }
        var move = obj.AddComponent<LeanTransformChange>(t =>
        {
            t.isOnUI = onUi;
            t.usePosition = true;
            t.toPos = new Vector3(10, 0, 0);
            t.posAnimationTime = 1f;
        });

        move.Action(PostAction.None);
        Assert.Equal(onUi && hasRect ? new Vector3(0, 0, 7) : Vector3.Zero, obj.Transform.LocalPosition);
        // Thirty frames are half of the one-second run, so X is near 5, compared to one decimal.
        // The next 31 bring the total to 61, one frame past the end, where X has to rest on 10.
        f.Host.RunFrames(30);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 1);
        f.Host.RunFrames(31);
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Position and rotation run together, so their waits overlap and do not add up: 0.6 s, not 1.2
    /// s.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0.6f)]   // 0.5 s + 0.1 margin each, the longest wins
    [InlineData(false, false, true, 0.5f)]  // scale has no margin
    public void ThePostActionWaitsForTheLongestRun(bool position, bool rotation, bool scale, float expected)
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("panel");
        var move = obj.AddComponent<LeanTransformChange>(t =>
        {
            t.usePosition = position;
            t.posAnimationTime = 0.5f;
            t.useRotation = rotation;
            t.rotAnimationTime = 0.5f;
            t.toRot = new Vector3(0, 0, 90);
            t.useScale = scale;
            t.scaleAnimationTime = 0.5f;
            t.toScale = Vector3.One;
        });

        move.Action(PostAction.Disable);

        Assert.Equal(expected, move.TimeToWait, 4);
        // For 0.6 s this gives 36 frames: the object must still be active after 34 and inactive
        // after 37. For 0.5 s it gives 30, checked at 28 and 31. The gap absorbs rounding of the
        // frame time.
        var frames = (int)MathF.Round(expected * 60f);
        f.Host.RunFrames(frames - 2);
        Assert.True(obj.ActiveSelf);
        f.Host.RunFrames(3);
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// Builds a panel whose fade does not start by itself (InitiateMethod.None) and a child button
    /// with a half-second move. The panel's alpha can then change just because the child's post
    /// action reached up to it, which is what the two tests using this check.
    /// </summary>
    private static (SceneObject Panel, CanvasGroup Group, LeanTransformChange Move) PanelWithMovingChild(GameFixture f)
    {
        var panel = f.World.CreateObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<LeanCanvasGroup>(c => c.initiateMethod = InitiateMethod.None);
        var button = f.World.CreateObject("button", panel.Transform);
        var move = button.AddComponent<LeanTransformChange>(t =>
        {
            t.usePosition = true;
            t.setInitialPos = true;
            t.initialPos = new Vector3(0, 0, 0);
            t.toPos = new Vector3(0, 100, 0);
            t.posAnimationTime = 0.5f;
            t.ignoreTimeScale = true;
        });
        return (panel, group, move);
    }

    [Fact]
    public void APostActionOfNoneStartsNoWaitAndLeavesTheEnclosingPanelAlone()
    {
        using var f = new GameFixture();
        var (_, group, move) = PanelWithMovingChild(f);
        move.Action(PostAction.None);
        // Checked straight after the call, before a frame could finish and remove a routine. The
        // two seconds that follow show that nothing starts later either.
        Assert.Equal(0, f.World.RoutineCount);
        f.Host.RunFrames(120);
        Assert.Equal(1f, group.Alpha);
        Assert.True(move.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APostActionFadesTheEnclosingPanelWhileTheObjectMoves()
    {
        using var f = new GameFixture();
        var (_, group, move) = PanelWithMovingChild(f);
        // Any action other than None would do to start a wait; Destroy also lets the end be
        // checked through IsGone. The alpha is still 1 on return, so the fade begins from full and
        // moves with the frames.
        move.Action(PostAction.Destroy);
        Assert.Equal(1f, group.Alpha);
        // Twenty frames are a third of a second, inside the half-second move, so the alpha must
        // lie strictly between its ends. After 80 frames both the fade and the wait are over.
        f.Host.RunFrames(20);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        f.Host.RunFrames(60);
        Assert.Equal(0f, group.Alpha);
        Assert.True(move.SceneObject.IsGone);
    }

    [Fact]
    public void ReverseRunsGoBackExactlyBetweenTheInitialAndEndValues()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("card");
        var move = obj.AddComponent<LeanTransformChange>(t =>
        {
            t.useScale = true;
            t.setInitialScale = true;
            t.initialScale = new Vector3(0.2f);
            t.toScale = new Vector3(1.5f);
            t.scaleAnimationTime = 0.25f;
        });
        move.Action(PostAction.None);
        Assert.Equal(new Vector3(0.2f), obj.Transform.LocalScale);
        f.Host.RunFrames(20);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 4);

        // Puts the scale at a value outside the run. The reverse must jump to toScale, 1.5, before
        // it moves, so it ignores whatever the object's scale is at that moment. The 0.25 s run
        // takes 15 frames, and 20 are stepped.
        obj.Transform.LocalScale = new Vector3(9f);
        move.ReverseAction(PostAction.None);
        Assert.Equal(new Vector3(1.5f), obj.Transform.LocalScale);
        f.Host.RunFrames(20);
        Assert.Equal(0.2f, obj.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Game time is stopped here, so a fade that followed scaled time would stay at 0. Alpha drops
    /// to 0 inside AddComponent, before a frame is run, and does so again on SetActive(true), which
    /// restarts the full second.
    /// </summary>
    [Fact]
    public void ADefaultCanvasFadeFadesInOverOneRealSecondEachTimeItIsEnabled()
    {
        using var f = new GameFixture();
        f.World.Time.TimeScale = 0f;
        var panel = f.World.CreateObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<LeanCanvasGroup>();
        Assert.Equal(0f, group.Alpha);
        f.Host.RunFrames(30);
        Assert.Equal(0.5f, group.Alpha, 1);
        f.Host.RunFrames(31);
        Assert.Equal(1f, group.Alpha);

        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        f.Host.RunFrames(61);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Two clocks are at work. The alpha reaches 0 within 14 frames, as the two 0.1 s arguments add
    /// up to 12, but the post action waits for the component's own one second: still active after
    /// 58 frames, inactive after 62.
    /// </summary>
    [Fact]
    public void AnExitFadeIsQuickButHidesOnlyAfterTheComponentsOwnDuration()
    {
        using var f = new GameFixture();
        f.World.Time.TimeScale = 0f;
        var panel = f.World.CreateObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        var fade = panel.AddComponent<LeanCanvasGroup>(c => c.initiateMethod = InitiateMethod.None);

        fade.ChangeAlphaValue(1f, 0f, 0.1f, 0.1f, PostAction.Disable);

        Assert.Equal(1f, group.Alpha);
        f.Host.RunFrames(14);
        Assert.Equal(0f, group.Alpha);
        f.Host.RunFrames(44);
        Assert.True(panel.ActiveSelf);
        f.Host.RunFrames(4);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Both entry points must throw before they change or schedule anything. The 90 frames
    /// afterwards outlast the one-second wait of a normal fade, so an action queued ahead of the
    /// check would show up.
    /// </summary>
    [Fact]
    public void AnOutOfRangePostActionIsRefusedAndTheObjectKeepsItsState()
    {
        using var f = new GameFixture();
        var panel = f.World.CreateObject("panel");
        var fade = panel.AddComponent<LeanCanvasGroup>(c => c.initiateMethod = InitiateMethod.None);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => fade.ChangeAlphaValue(1, 0, 0, 0, (PostAction)9));
        Assert.Equal("action", error.ParamName);
        error = Assert.Throws<ArgumentOutOfRangeException>(() => GameSettings.PostActionWithoutEffect(panel, (PostAction)5));
        Assert.Equal("action", error.ParamName);
        f.Host.RunFrames(90);
        Assert.True(panel.ActiveSelf);
        Assert.False(panel.IsGone);
    }

    /// <summary>
    /// The first disable leaves the blue reached by the first run. After a second enable the
    /// disable blends back to red, and it does so while the object is already inactive, so that
    /// blend cannot depend on the object being updated.
    /// </summary>
    [Fact]
    public void AColourThatBlendsOnEnableBlendsBackOnDisableOnlyFromTheSecondTimeOn()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("light");
        obj.AddComponent<UIRect>();
        var image = obj.AddComponent<Image>();
        obj.AddComponent<LeanColorChange>(c =>
        {
            c.isOnUI = true;
            // Each initialisation records the colour it finds; starting from red makes every run red -> blue.
            c.setInitialColor = true;
            c.initialColor = Red;
            c.toColor = Blue;
            c.colorChangeTime = 0.25f;
            c.preAction = LeanColorChange.PreActions.RunOnEnable;
            c.postAction = LeanColorChange.PostActions.ReverseRunOnDisable;
        });
        f.Host.RunFrames(20);
        Assert.Equal(Blue, image.Color);

        obj.SetActive(false);
        f.Host.RunFrames(20);
        Assert.Equal(Blue, image.Color);

        obj.SetActive(true);
        f.Host.RunFrames(20);
        obj.SetActive(false);
        f.Host.RunFrames(20);
        Assert.Equal(Red, image.Color);
    }

    /// <summary>
    /// The blend takes 30 frames. At 34 the colour is final but the object still shows; by 38 it is
    /// hidden. OriginalColor keeps the red found before the blend, although the sprite is now blue.
    /// </summary>
    [Fact]
    public void AColourBlendCanHideItsObjectAfterASafetyMargin()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("flash");
        var sprite = obj.AddComponent<SpriteRenderer>(s => s.Color = Red);
        var blend = obj.AddComponent<LeanColorChange>(c =>
        {
            c.toColor = Blue;
            c.colorChangeTime = 0.5f;
            c.disableOnFinish = true;
            c.preAction = LeanColorChange.PreActions.RunOnStart;
        });
        f.Host.RunFrames(34);
        Assert.Equal(Blue, sprite.Color);
        Assert.True(obj.ActiveSelf);
        f.Host.RunFrames(4);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(Red, blend.OriginalColor);
    }

    [Fact]
    public void ExitEffectsWithoutATransitionApplyTheActionAtOnce()
    {
        using var f = new GameFixture();
        var parent = f.World.CreateObject("dialog holder");
        var dialog = f.World.CreateObject("dialog", parent.Transform);
        // The dialog has no transition to wait for, so its parent is inactive as soon as the call
        // returns, with no frame run.
        GameSettings.ExitEffectWithLeanTransform(dialog, PostAction.DisableParent);
        Assert.False(parent.ActiveSelf);

        // A fade on a child does not count for the canvas-group exit.
        var panel = f.World.CreateObject("panel");
        var child = f.World.CreateObject("child", panel.Transform);
        child.AddComponent<CanvasGroup>();
        child.AddComponent<LeanCanvasGroup>(c => c.initiateMethod = InitiateMethod.None);
        GameSettings.ExitEffectWithLeanCanvasGroup(panel, PostAction.Disable);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Destroy is used because its effect would be easy to see. One frame is stepped before the
    /// check so that a removal carried out during the step would be caught too.
    /// </summary>
    [Fact]
    public void ExitEffectsOnAnInactiveObjectDoNothing()
    {
        using var f = new GameFixture();
        var hidden = f.World.CreateObject("hidden");
        hidden.SetActive(false);
        GameSettings.ExitEffectWithLeanTransform(hidden, PostAction.Destroy);
        GameSettings.ExitEffectWithLeanCanvasGroup(hidden, PostAction.Destroy);
        f.Host.Step();
        Assert.False(hidden.IsGone);
    }

    /// <summary>
    /// The popup itself has no transition; the one on its child is used. DestroyParent is then
    /// applied from the child, so the object destroyed is the popup. The 0.3 s scale takes 18
    /// frames: halfway at 10, finished by 20.
    /// </summary>
    [Fact]
    public void TheTransformExitFindsATransitionOnAnActiveChildAndRunsItBackwards()
    {
        using var f = new GameFixture();
        var popup = f.World.CreateObject("popup");
        var window = f.World.CreateObject("window", popup.Transform);
        window.AddComponent<LeanTransformChange>(t =>
        {
            t.useScale = true;
            t.setInitialScale = true;
            t.initialScale = Vector3.Zero;
            t.toScale = Vector3.One;
            t.scaleAnimationTime = 0.3f;
            t.initiateMethod = InitiateMethod.Enable;
        });
        f.Host.RunFrames(20);
        Assert.Equal(Vector3.One, window.Transform.LocalScale);

        GameSettings.ExitEffectWithLeanTransform(popup, PostAction.DestroyParent);
        f.Host.RunFrames(10);
        Assert.InRange(window.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.False(popup.IsGone);
        f.Host.RunFrames(10);
        Assert.True(popup.IsGone);
    }

    /// <summary>
    /// Same two-stage ending as a direct ChangeAlphaValue call: the group is transparent by frame
    /// 15, but the panel is destroyed later, by frame 65, once the one-second wait has passed.
    /// </summary>
    [Fact]
    public void ACanvasExitFadesTheObjectsOwnGroup()
    {
        using var f = new GameFixture();
        var panel = f.World.CreateObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<LeanCanvasGroup>(c => c.initiateMethod = InitiateMethod.None);
        GameSettings.ExitEffectWithLeanCanvasGroup(panel, PostAction.Destroy);
        Assert.Equal(1f, group.Alpha);
        f.Host.RunFrames(15);
        Assert.Equal(0f, group.Alpha);
        Assert.False(panel.IsGone);
        f.Host.RunFrames(50);
        Assert.True(panel.IsGone);
    }

    [Fact]
    public void AFadingImageLosesHalfAPercentAFrameAndStopsBelowOnePercent()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("hint");
        obj.AddComponent<UIRect>();
        var image = obj.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.4f, 0.6f, 1f));
        obj.AddComponent<FadeUIImage>(c =>
        {
            c.initiateMethod = InitiateMethod.Enable;
            c.disableOnFadeOut = true;
        });
        f.Host.Step();
        // The ratio of two neighbouring frames is compared, so the test does not depend on whether
        // the first step already faded. Each frame multiplies alpha by 0.995 and leaves the colour
        // channels alone.
        var afterOne = image.Color.A;
        f.Host.Step();
        Assert.Equal(0.995f, image.Color.A / afterOne, 4);
        Assert.Equal(0.4f, image.Color.G);

        // From 1, alpha falls below 0.01 after about 919 steps, since 0.995 to that power is about
        // 0.00999. The limit of 3000 just stops a fade that never ends. The lower bound shows that
        // fading stopped soon after the threshold.
        Assert.True(f.Host.RunUntil(() => !obj.ActiveSelf, 3000));
        Assert.InRange(image.Color.A, 0.0099f * 0.99f, 0.01f);
    }

    [Fact]
    public void AScaledImageFadeWaitsWhileTheGameIsPaused()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("hint");
        var image = obj.AddComponent<Image>();
        var fade = obj.AddComponent<FadeUIImage>();
        f.Host.Step();
        // Time is stopped before the fade starts, so its first 30 frames must change nothing.
        // After time resumes, half a second brings alpha to between 0.5 and 0.7, well below the
        // 0.86 that 30 steps of 0.995 would leave.
        f.World.Time.TimeScale = 0f;
        fade.FadeOut(1f, 0f);
        f.Host.RunFrames(30);
        Assert.Equal(1f, image.Color.A);
        f.World.Time.TimeScale = 1f;
        f.Host.RunFrames(30);
        Assert.InRange(image.Color.A, 0.5f, 0.7f);
    }
}
