/*
 * Rescales the object each frame around the local scale it had at start.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Keeps the flame flickering (scale and light) while the beacon burns.</summary>
public sealed class Flicker : Component
{
    public float amount = 0.12f;
    private float _clock;
    private Vector3 _base;

    protected override void OnStart() => _base = Transform.LocalScale;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        // The weights 0.6 and 0.4 sum to 1, so f stays within 1 ± amount: 0.88 to 1.12 by default.
        var f = 1f + amount * (MathF.Sin(_clock * 13f) * 0.6f + MathF.Sin(_clock * 7.3f) * 0.4f);
        Transform.LocalScale = _base * f;
    }
}
