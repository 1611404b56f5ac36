namespace Mowfield.Engine.Core;

/// <summary>Waits this many seconds of game time: stretched by slow motion, frozen at time scale 0. Reusable.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
