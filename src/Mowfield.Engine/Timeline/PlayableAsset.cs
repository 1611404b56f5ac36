namespace Mowfield.Engine.Timeline;

/// <summary>Something a director can play.</summary>
public abstract class PlayableAsset
{
    public string Name { get; set; } = "";

    /// <summary>Seconds from start to end.</summary>
    public abstract double Duration { get; }
}
