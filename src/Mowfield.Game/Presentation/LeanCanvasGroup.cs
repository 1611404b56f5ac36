using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Fades a panel's canvas group in or out, then applies a post action.</summary>
public class LeanCanvasGroup : Component, IAlphaTransition
{
    public float toAlpha = 1f;
    public bool setInitialAlpha = true;
    public float initialAlphaValue;
    public float timeToCompleteAction = 1f;
    public float delay;
    public InitiateMethod initiateMethod = InitiateMethod.Enable;
    public PostAction postAction = PostAction.None;
    public bool ignoreTimeScale = true;

    private float _fromAlpha;
    private CanvasGroup? _cg;
    private Action<float>? _setAlpha;

    /// <summary>The start alpha of the next fade.</summary>
    public float FromAlpha => _fromAlpha;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            AutomaticFade();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            AutomaticFade();
        }
    }

    private void AutomaticFade()
    {
        Initialise(initialAlphaValue);
        Fade(_fromAlpha, toAlpha, delay, timeToCompleteAction);
        StartWait(postAction);
    }

    /// <summary>Finds the canvas group once; with <see cref="setInitialAlpha"/> sets it, and the next start, to <paramref name="value"/>.</summary>
    public void Initialise(float value)
    {
        _cg ??= GetComponent<CanvasGroup>();
        if (!setInitialAlpha)
        {
            return;
        }
        if (_cg != null)
        {
            _cg.Alpha = value;
        }
        _fromAlpha = value;
    }

    /// <summary>Hands the fade to the tween library; it keeps going even if this object is hidden meanwhile.</summary>
    public void Fade(float from, float to, float delayTime, float animationTime)
    {
        World.GetSystem<TweenSystem>()
            .Value(SceneObject, from, to, animationTime, _setAlpha ??= SetAlpha)
            .SetDelay(delayTime)
            .SetIgnoreTimeScale(ignoreTimeScale);
    }

    private void SetAlpha(float alpha)
    {
        if (_cg != null && !_cg.IsGone)
        {
            _cg.Alpha = alpha;
        }
    }

    /// <summary>
    /// Fades from <paramref name="from"/> to <paramref name="toAlphaValue"/>, then applies
    /// <paramref name="action"/> after this component's own duration and delay.
    /// </summary>
    public void ChangeAlphaValue(float from, float toAlphaValue, float delayTime, float animationTime, PostAction action)
    {
        Initialise(from);
        Fade(_fromAlpha, toAlphaValue, delayTime, animationTime);
        StartWait(action);
    }

    private void StartWait(PostAction action)
    {
        if (action == PostAction.None)
        {
            return;
        }
        if (!PostActions.IsDefined(action))
        {
            throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
        StartRoutine(DisableDestroyRoutine(action));
    }

    // Waits this component's own settings, not the fade that started it: an exit fade of 0.2 s
    // on a default component still hides the panel after a full second.
    private IEnumerator DisableDestroyRoutine(PostAction action)
    {
        var wait = timeToCompleteAction + delay;
        if (ignoreTimeScale)
        {
            yield return Wait.RealSeconds(wait);
        }
        else
        {
            yield return Wait.Seconds(wait);
        }
        PostActions.Apply(SceneObject, action);
    }
}
