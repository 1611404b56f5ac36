/*
 * Runs up to three independent tweens (position, rotation, scale) on one object, each with its own
 * start, end, ease, time and delay. Action and ReverseAction both lead to Run, which cancels each
 * channel's previous tween, puts the object at the start value and starts a new tween; reversing
 * swaps the two ends. If a post action is given, a routine then waits for the longest channel and
 * applies it, fading an enclosing LeanCanvasGroup meanwhile. The start and enable steps can
 * trigger the forward run by themselves, depending on initiateMethod.
 */
using System.Collections;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Moves, turns and scales its object from start values to end values (and back), then applies
/// a post action. Interface elements move by their anchored position.
/// </summary>
public class LeanTransformChange : Component, IReversibleTransition
{
    /// <summary>
    /// Seconds added to the move and turn totals, so the post action comes a little after those
    /// tweens are due to end.
    /// </summary>
    private const float RunMargin = 0.1f;
    private const float GroupFadeDelay = 0.2f;

    public bool usePosition;
    public Vector3 toPos;
    public bool setInitialPos;
    public Vector3 initialPos;
    public Ease posAnimationType;
    public float posAnimationTime;
    public float posDelay;

    public bool useRotation;
    public Vector3 toRot;
    public bool setInitialRot;
    public Vector3 initialRot;
    public Ease rotAnimationType;
    public float rotAnimationTime;
    public float rotDelay;

    public bool useScale;
    public Vector3 toScale;
    public bool setInitialScale;
    public Vector3 initialScale;
    public Ease scaleAnimationType;
    public float scaleAnimationTime;
    public float scaleDelay;

    public bool isOnUI;
    /// <summary>
    /// With a value other than Start or Enable, runs begin only when Action or ReverseAction is
    /// called.
    /// </summary>
    public InitiateMethod initiateMethod;
    public bool ignoreTimeScale;
    public PostAction postAction;

    /// <summary>
    /// Start values of the next run. Run refreshes each one only while its setInitial flag is on;
    /// otherwise it keeps its last value, which is zero at first.
    /// </summary>
    private Vector3 _fromPos;
    private Vector3 _fromRot;
    private Vector3 _fromScale;
    private UIRect? _rectTransform;
    private float _posTotalTime;
    private float _rotTotalTime;
    private float _scaleTotalTime;
    private float _timeToWait;

    /// <summary>
    /// Kept so that a new run can cancel the one before it on the same channel. The first run calls
    /// Cancel on a handle not yet assigned, so Cancel has to accept a default Tween.
    /// </summary>
    private Tween _posTween;
    private Tween _rotTween;
    private Tween _scaleTween;

    /// <summary>How long the last post action waited (the longest of the three runs).</summary>
    public float TimeToWait => _timeToWait;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            Initialise();
            Action(postAction);
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            Initialise();
            Action(postAction);
        }
    }

    private void Initialise()
    {
        if (!isOnUI)
        {
            return;
        }
        _rectTransform = GetComponent<UIRect>();
        if (_rectTransform == null)
        {
            isOnUI = false; // no placement: it is a scene object after all
        }
    }

    /// <summary>Forward run, towards the end values, then <paramref name="action"/>.</summary>
    public void Action(PostAction action) => Run(reverse: false, action);

    /// <summary>Backward run, towards the initial values, then <paramref name="action"/>.</summary>
    public void ReverseAction(PostAction action) => Run(reverse: true, action);

    private void Run(bool reverse, PostAction action)
    {
        // Action or ReverseAction may be called before the start or enable step has looked up the
        // placement, or when initiateMethod skips that lookup.
        if (isOnUI && _rectTransform == null)
        {
            Initialise();
        }
        var tweens = World.GetSystem<TweenSystem>();
        if (usePosition)
        {
            if (setInitialPos)
            {
                _fromPos = reverse ? toPos : initialPos;
            }
            // With initialPos.X = -500 and toPos.X = 0, a forward run goes from -500 to 0 and a
            // reverse run from 0 to -500.
            var end = reverse ? initialPos : toPos;
            _posTween.Cancel();
            if (isOnUI && _rectTransform != null)
            {
                // Placed at the start now, not when the tween begins, so the object already waits
                // there during posDelay. Z is not used for interface elements.
                _rectTransform.AnchoredPosition = new Vector2(_fromPos.X, _fromPos.Y);
                _posTween = tweens.MoveAnchored(_rectTransform, new Vector2(end.X, end.Y), posAnimationTime);
            }
            else
            {
                Transform.Position = _fromPos;
                _posTween = tweens.Move(SceneObject, end, posAnimationTime);
            }
            _posTween.From(_fromPos).SetDelay(posDelay).SetEase(posAnimationType).SetIgnoreTimeScale(ignoreTimeScale);
        }
        if (useRotation)
        {
            if (setInitialRot)
            {
                _fromRot = reverse ? toRot : initialRot;
            }
            var end = reverse ? initialRot : toRot;
            _rotTween.Cancel();
            Transform.Rotation = MathUtil.Euler(_fromRot);
            _rotTween = tweens.Rotate(SceneObject, end, rotAnimationTime)
                .From(_fromRot).SetDelay(rotDelay).SetEase(rotAnimationType).SetIgnoreTimeScale(ignoreTimeScale);
        }
        if (useScale)
        {
            if (setInitialScale)
            {
                _fromScale = reverse ? toScale : initialScale;
            }
            var end = reverse ? initialScale : toScale;
            _scaleTween.Cancel();
            Transform.LocalScale = _fromScale;
            _scaleTween = tweens.Scale(SceneObject, end, scaleAnimationTime)
                .From(_fromScale).SetDelay(scaleDelay).SetEase(scaleAnimationType).SetIgnoreTimeScale(ignoreTimeScale);
        }
        // Without a post action no routine starts: the enclosing group is not faded and TimeToWait
        // keeps its earlier value.
        if (action == PostAction.None)
        {
            return;
        }
        if (!PostActions.IsDefined(action))
        {
            throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
        StartRoutine(PostActionRoutine(action));
    }

    private IEnumerator PostActionRoutine(PostAction action)
    {
        var group = GetComponentInParent<LeanCanvasGroup>();
        if (usePosition)
        {
            _posTotalTime = posAnimationTime + posDelay + RunMargin;
        }
        if (useRotation)
        {
            _rotTotalTime = rotAnimationTime + rotDelay + RunMargin;
        }
        if (useScale)
        {
            _scaleTotalTime = scaleAnimationTime + scaleDelay;
        }
        // A channel that has not been used counts as 0. Moving for 0.5 s after a 0.1 s delay gives
        // 0.7 with the margin; against a scale total of 0.4, the wait is 0.7 s.
        _timeToWait = MathF.Max(_posTotalTime, MathF.Max(_rotTotalTime, _scaleTotalTime));

        if (group != null)
        {
            // The enclosing panel fades out while this object moves.
            group.Initialise(1f);
            // The fade follows the group's own ignoreTimeScale, not this component's. FromAlpha is
            // 1 here only if the group has setInitialAlpha on; otherwise it is the group's last
            // start alpha.
            group.Fade(group.FromAlpha, 0f, GroupFadeDelay, _timeToWait);
        }

        // The wait uses the same clock as the tweens, so with ignoreTimeScale on both carry on
        // while game time is stopped.
        if (ignoreTimeScale)
        {
            yield return Wait.RealSeconds(_timeToWait);
        }
        else
        {
            yield return Wait.Seconds(_timeToWait);
        }
        PostActions.Apply(SceneObject, action);
    }
}
