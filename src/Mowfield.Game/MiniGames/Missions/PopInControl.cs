using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Tweening;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Pops its control in with a little overshoot each time it is shown, on real time (it also shows while time is stopped).</summary>
public sealed class PopInControl : Component
{
    public float duration = 0.22f;

    protected override void OnEnabled()
    {
        Transform.LocalScale = new Vector3(0.4f);
        Tweens.Scale(SceneObject, Vector3.One, duration).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        UiSounds.PopIn();
    }

    // The control leaves view at once; the sound says it went.
    protected override void OnDisabled() => UiSounds.PopOut();
}
