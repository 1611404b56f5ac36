namespace Mowfield.Engine.Core;

/// <summary>Waits this many frames. Reusable.</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; set; } = frames;
}
