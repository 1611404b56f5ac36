using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The writing mini-game: the clock, the page count and the result, and the character's writing
/// pose (the look and right-hand targets glide to the page, the "writing" bool is set). The hand
/// itself is moved by <see cref="WritingHandMovement"/> on the same object.
/// </summary>
public sealed class WritingController : Component
{
    public const float PoseTweenSeconds = 0.2f;

    public static readonly int Writing = Animator.StringToHash(AnimatorParameters.Writing);

    public SceneObject? uiController;
    public TextLabel? remainingTime;
    public Slider? progressSlider;
    public Animator? anim;
    public IKControl? ikControl;
    public Transform? startWritingTransform;
    public Vector3 _originalRightHandPos;
    public Transform? writingLookTransform;
    public Vector3 _originalLookPos;
    public bool ignoreTimeScale = true;
    public Transform? _lookTransform;
    public Transform? _rightHandTransform;
    public int victoryPages = 10;
    public float timeToFillPages = 120f;
    public int currentFilledPages;
    public SceneObject? victoryObject;
    public SceneObject? failureObject;
    public bool _resultCommandInitiated;
    public AudioSource? audioToPlay;
    public bool isWriting;

    private int _shownSeconds = int.MinValue;

    /// <summary>The game has ended (time out or enough pages).</summary>
    public bool HasEnded => _resultCommandInitiated;

    /// <summary>The game ended with enough pages.</summary>
    public bool Won => _resultCommandInitiated && currentFilledPages >= victoryPages;

    protected override void OnStart()
    {
        _resultCommandInitiated = false;
        currentFilledPages = 0;
        // The countdown shows every whole second once: its texts are made now, not one a second.
        NumberText.Prewarm((int)MathF.Ceiling(timeToFillPages) + 1);
    }

    protected override void OnFrame()
    {
        if (_resultCommandInitiated)
        {
            return;
        }
        timeToFillPages -= Time.FrameDeltaTime;
        if (progressSlider != null && (int)progressSlider.Value != currentFilledPages)
        {
            progressSlider.Value = currentFilledPages;
        }
        var seconds = (int)MathF.Round(timeToFillPages);
        if (remainingTime != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            var text = NumberText.Of(seconds);
            if (remainingTime.Text != text)
            {
                remainingTime.Text = text;
            }
        }
        if (timeToFillPages <= 0f || currentFilledPages >= victoryPages)
        {
            _resultCommandInitiated = true;
            uiController?.SetActive(false);
            StopWriting();
            if (currentFilledPages < victoryPages)
            {
                failureObject?.SetActive(true);
            }
            else
            {
                victoryObject?.SetActive(true);
            }
        }
    }

    /// <summary>The start control: takes the writing pose (the sound plays again on every press).</summary>
    public void StartWriting()
    {
        if (timeToFillPages <= 0f)
        {
            return;
        }
        audioToPlay?.Play();
        if (anim == null || anim.GetBool(Writing))
        {
            return;
        }
        if (ikControl == null)
        {
            World.Log.Warning("Writing controller has no IK control: " + Name);
            return;
        }
        ikControl.rightHandObj.rotationWeight = 0f;
        TakeTargets();
        if (_lookTransform != null && writingLookTransform != null)
        {
            _originalLookPos = _lookTransform.Position;
            Glide(_lookTransform, writingLookTransform.Position);
        }
        if (_rightHandTransform != null && startWritingTransform != null)
        {
            _originalRightHandPos = _rightHandTransform.Position;
            Glide(_rightHandTransform, startWritingTransform.Position);
        }
        anim.SetBool(Writing, true);
        isWriting = true;
    }

    /// <summary>The stop control: the hand and the look go back to where they were before writing.</summary>
    public void StopWriting()
    {
        audioToPlay?.Stop();
        if (anim == null || !anim.GetBool(Writing))
        {
            return;
        }
        if (ikControl != null)
        {
            ikControl.rightHandObj.rotationWeight = 1f;
        }
        TakeTargets();
        if (_lookTransform != null)
        {
            Glide(_lookTransform, _originalLookPos);
        }
        if (_rightHandTransform != null)
        {
            Glide(_rightHandTransform, _originalRightHandPos);
        }
        anim.SetBool(Writing, false);
        isWriting = false;
    }

    private void TakeTargets()
    {
        if (ikControl == null)
        {
            return;
        }
        _lookTransform ??= ikControl.lookObj;
        _rightHandTransform ??= ikControl.rightHandObj.associatedObj;
    }

    private void Glide(Transform target, Vector3 to)
    {
        // The hand routine may be tweening the hand to a new row: the pose wins.
        Tweens.Cancel(target.SceneObject);
        Tweens.Move(target.SceneObject, to, PoseTweenSeconds).SetIgnoreTimeScale(ignoreTimeScale);
    }
}
