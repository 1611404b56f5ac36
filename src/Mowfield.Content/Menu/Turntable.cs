using Mowfield.Engine;

namespace Mowfield.Content.Menu;

/// <summary>Turns its object slowly about the vertical axis, so a parked machine shows every side.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second (real time, so a paused game still shows a live menu).</summary>
    public float degreesPerSecond = 20f;

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.UnscaledDeltaTime, 0f), inWorldSpace: true);
}
