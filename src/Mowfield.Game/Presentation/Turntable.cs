using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Turns its object slowly about an axis, so a parked machine shows every side.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second (real time, so a paused game still shows a live menu).</summary>
    public float degreesPerSecond = 20f;

    /// <summary>World axis to turn about: up for a stand, forward for a spinner on a screen.</summary>
    public Vector3 axis = Vector3.UnitY;

    protected override void OnFrame() => Transform.Rotate(axis * (degreesPerSecond * Time.UnscaledDeltaTime), inWorldSpace: true);
}
