using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>A warning sign that beats (grows and shrinks a little) while it is shown.</summary>
public sealed class AlertPulse : Component
{
    public float beatsPerSecond = 3f;
    public float amount = 0.25f;

    private float _time;

    protected override void OnEnabled() => _time = 0f;

    protected override void OnFrame()
    {
        _time += Time.FrameDeltaTime;
        var s = 1f + amount * MathF.Abs(MathF.Sin(_time * beatsPerSecond * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
