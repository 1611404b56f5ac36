/*
 * Tweens the colour of an image or a sprite from its present value to a target, and can return it
 * to a remembered one. The start or enable step first runs Initialise, which finds the component
 * and records the original colour, then ChangeColor, which hands the blend to the tween system.
 * The disable step follows the post action and may start a forward or a reverse blend. Reads and
 * writes of the colour go through CurrentColor, which hides whether an image or a sprite is behind
 * it.
 */
using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Blends the colour of an interface image or a scene sprite, forwards or back to where it started.</summary>
public class LeanColorChange : Component
{
    public enum PreActions
    {
        DoNothing = 0,
        RunOnStart = 1,
        RunOnEnable = 2,
    }

    public enum PostActions
    {
        DoNothing = 0,
        RunOnDisable = 1,
        ReverseRunOnDisable = 2,
    }

    /// <summary>
    /// Seconds added to the finish wait, as a margin past the blend's nominal end.
    /// </summary>
    public const float SafeFactor = 0.1f;

    public bool isOnUI;
    public float colorChangeTime = 1f;
    public float delay;
    public bool setInitialColor;
    public Color initialColor = Color.White;
    public Color toColor = Color.White;
    public PreActions preAction = PreActions.DoNothing;
    public PostActions postAction = PostActions.DoNothing;
    public bool disableOnFinish;
    public bool destroyOnFinish;
    public bool ignoreTimeScale;

    private Image? _img;
    private SpriteRenderer? _sp;
    private Color _originalColor = Color.White;
    /// <summary>
    /// Set as soon as a pre-action blend has been started, not when it ends; a reverse on disable
    /// depends on it.
    /// </summary>
    private bool _preActionCompleted;
    private Action<Color>? _setColor;

    /// <summary>The colour found at the last initialisation; a reverse blend returns to it.</summary>
    public Color OriginalColor => _originalColor;

    protected override void OnStart()
    {
        // On the first activation this runs after the enable step and clears its flag: the
        // first disable after that does not blend back.
        _preActionCompleted = false;
        if (preAction == PreActions.RunOnStart)
        {
            Initialise();
            ChangeColor(false);
            _preActionCompleted = true;
        }
    }

    protected override void OnEnabled()
    {
        if (preAction == PreActions.RunOnEnable)
        {
            Initialise();
            ChangeColor(false);
            _preActionCompleted = true;
        }
    }

    protected override void OnDisabled()
    {
        switch (postAction)
        {
            case PostActions.DoNothing:
                break;
            case PostActions.RunOnDisable:
                // With a pre action chosen, the forward blend belongs to that step, so disabling
                // adds none.
                if (preAction == PreActions.DoNothing)
                {
                    Initialise();
                    ChangeColor(false);
                }
                break;
            case PostActions.ReverseRunOnDisable:
                if (_preActionCompleted)
                {
                    ChangeColor(true);
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(postAction), postAction, null);
        }
    }

    private void Initialise()
    {
        if (isOnUI)
        {
            _img = GetComponent<Image>();
        }
        else
        {
            _sp = GetComponent<SpriteRenderer>();
        }
        if (setInitialColor)
        {
            CurrentColor = initialColor;
        }
        // Read after the initial colour is applied: with setInitialColor on, a reverse blend
        // returns to initialColor.
        _originalColor = CurrentColor;
    }

    private Color CurrentColor
    {
        // White is returned while no component has been found, as before Initialise has run;
        // writes are then dropped.
        get => isOnUI ? _img?.Color ?? Color.White : _sp?.Color ?? Color.White;
        set
        {
            if (isOnUI)
            {
                if (_img is { IsGone: false })
                {
                    _img.Color = value;
                }
            }
            else if (_sp is { IsGone: false })
            {
                _sp.Color = value;
            }
        }
    }

    /// <summary>Blends from the current colour to <see cref="toColor"/>, or back to the original colour.</summary>
    public void ChangeColor(bool inverse)
    {
        // Read live, so a reverse begun halfway from white to black starts at grey.
        var from = CurrentColor;
        var to = inverse ? _originalColor : toColor;
        World.GetSystem<TweenSystem>()
            .Value(SceneObject, from, to, colorChangeTime, _setColor ??= SetColor)
            .SetDelay(delay)
            .SetIgnoreTimeScale(ignoreTimeScale);
        // A blend started while the object is inactive in the hierarchy gets no finish routine.
        if ((disableOnFinish || destroyOnFinish) && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(FinishRoutine());
        }
    }

    private void SetColor(Color color) => CurrentColor = color;

    private IEnumerator FinishRoutine()
    {
        // With the default times this is 0 + 1 + 0.1 = 1.1 seconds.
        yield return Wait.Seconds(delay + colorChangeTime + SafeFactor);
        // Disabling wins when both flags are set.
        if (disableOnFinish)
        {
            SceneObject.SetActive(false);
        }
        else if (destroyOnFinish)
        {
            Destroy(SceneObject);
        }
    }
}
