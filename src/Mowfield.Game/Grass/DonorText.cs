using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Grass;

/// <summary>A floating "+N" gain text: rises, fades after a second, then resets and hides itself for the next gain.</summary>
public sealed class DonorText : Component
{
    public TextLabel? text;
    /// <summary>A plate behind the text that fades with it, so the gain reads over sky and lawn alike.</summary>
    public Graphic? backdrop;
    public float upSpeed = 5f;
    public float destroyAfter = 2f;
    public float fadeSpeed = 5f;
    public float fadeStartAfterSeconds = 1f;
    public System.Numerics.Vector3 _defaultPosition;
    public float _timePassed;

    protected override void OnStart() => _defaultPosition = Transform.Position;

    protected override void OnEnabled() => Invoke(ResetText, destroyAfter, nameof(ResetText));

    protected override void OnDisabled() => CancelInvoke(nameof(ResetText));

    public void SetTextValue(string txt)
    {
        if (text != null)
        {
            text.Text = "+" + txt;
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (_timePassed > fadeStartAfterSeconds)
        {
            if (text != null)
            {
                var c = text.Color;
                text.Color = c.WithAlpha(MathUtil.Lerp(c.A, 0f, fadeSpeed * dt));
                if (backdrop != null)
                {
                    backdrop.Color = backdrop.Color.WithAlpha(text.Color.A);
                }
            }
        }
        else
        {
            _timePassed += dt;
        }
        Transform.Position += Transform.Up * (upSpeed * dt);
    }

    public void ResetText()
    {
        Transform.Position = _defaultPosition;
        if (text != null)
        {
            text.Color = text.Color.WithAlpha(1f);
        }
        if (backdrop != null)
        {
            backdrop.Color = backdrop.Color.WithAlpha(1f);
        }
        _timePassed = 0f;
        SceneObject.SetActive(false);
    }
}
