using System.Collections;
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Grass;

/// <summary>
/// The short "FIELD CLEAR!" banner of a finished field: it pops in, holds and fades out within
/// the pause before the level-complete panel, so the two never share the screen. Runs on game
/// time, as that pause does.
/// </summary>
public sealed class CompletionBanner : Component
{
    /// <summary>The banner's visuals, inactive until shown; this component's own object stays active.</summary>
    public SceneObject? banner;
    public CanvasGroup? group;
    public float popInSeconds = 0.3f;
    public float holdSeconds = 0.9f;
    public float fadeOutSeconds = 0.35f;

    /// <summary>How much smaller the banner starts before it pops to full size.</summary>
    public float startScale = 0.4f;

    private Routine? _routine;

    /// <summary>Seconds from <see cref="Show"/> until the banner is gone again.</summary>
    public float TotalSeconds => popInSeconds + holdSeconds + fadeOutSeconds;

    public bool IsShowing => banner.IsAlive() && banner!.ActiveSelf;

    public void Show()
    {
        if (!banner.IsAlive())
        {
            World.Log.Warning("CompletionBanner has no banner to show");
            return;
        }
        Hide();
        banner!.SetActive(true);
        _routine = StartRoutine(Play());
    }

    /// <summary>Takes the banner away at once (the panel is coming).</summary>
    public void Hide()
    {
        if (_routine != null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
        if (banner.IsAlive())
        {
            banner!.SetActive(false);
        }
    }

    private IEnumerator Play()
    {
        var t = 0f;
        while (t < popInSeconds)
        {
            var k = popInSeconds > 0f ? t / popInSeconds : 1f;
            Apply(Easing.Evaluate(Ease.OutBack, k), Easing.Evaluate(Ease.OutQuad, k));
            yield return null;
            t += Time.DeltaTime;
        }
        Apply(1f, 1f);
        t = 0f;
        while (t < holdSeconds)
        {
            yield return null;
            t += Time.DeltaTime;
        }
        t = 0f;
        while (t < fadeOutSeconds)
        {
            var k = fadeOutSeconds > 0f ? t / fadeOutSeconds : 1f;
            // Out upwards: a little larger as it fades.
            Apply(1f + 0.15f * k, 1f - k);
            yield return null;
            t += Time.DeltaTime;
        }
        _routine = null;
        banner!.SetActive(false);
    }

    private void Apply(float size, float alpha)
    {
        var s = startScale + (1f - startScale) * size;
        banner!.Transform.LocalScale = new Vector3(s, s, 1f);
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}
