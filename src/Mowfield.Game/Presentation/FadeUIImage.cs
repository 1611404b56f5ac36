using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Lets an interface image fade away by itself at a rate per second (a hint, a flash).</summary>
public class FadeUIImage : Component
{
    private const float GoneAlpha = 0.01f;

    public bool disableOnFadeOut;
    public TimeType updateMode = TimeType.ScaledTime;
    public InitiateMethod initiateMethod = InitiateMethod.None;
    public float fadeSpeed = 0.3f;
    public float delay;

    private Image? _img;

    protected override void OnStart()
    {
        _img = GetComponent<Image>();
        if (initiateMethod == InitiateMethod.Start)
        {
            FadeOut(fadeSpeed, delay);
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            FadeOut(fadeSpeed, delay);
        }
    }

    /// <summary>Fades with rate <paramref name="timeToFade"/> per second after <paramref name="delayBeforeFading"/> seconds.</summary>
    public void FadeOut(float timeToFade, float delayBeforeFading) => StartRoutine(FadeOutRoutine(timeToFade, delayBeforeFading));

    private IEnumerator FadeOutRoutine(float timeToFade, float delayBeforeFading)
    {
        // The enable step runs before the first-run step that finds the image, so look here too.
        _img ??= GetComponent<Image>();
        var unscaled = updateMode == TimeType.UnscaledTime;
        if (unscaled)
        {
            yield return Wait.RealSeconds(delayBeforeFading);
        }
        else
        {
            yield return Wait.Seconds(delayBeforeFading);
        }
        if (_img == null)
        {
            yield break;
        }
        while (_img.Color.A > GoneAlpha)
        {
            var dt = unscaled ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
            var color = _img.Color;
            var a = MathUtil.Lerp(color.A, 0f, MathF.Min(1f, timeToFade * dt));
            _img.Color = color with { A = a };
            yield return null;
        }
        if (disableOnFadeOut)
        {
            SceneObject.SetActive(false);
        }
    }
}
