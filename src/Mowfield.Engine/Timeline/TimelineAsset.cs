namespace Mowfield.Engine.Timeline;

/// <summary>A cut-scene: output tracks in order, each bound to a scene object by the director that plays it.</summary>
public sealed class TimelineAsset : PlayableAsset
{
    private readonly List<TrackAsset> _tracks = [];

    /// <summary>A fixed length; when unset the timeline ends with its last clip.</summary>
    public double? FixedDuration { get; set; }

    public override double Duration
    {
        get
        {
            if (FixedDuration is { } d)
            {
                return d;
            }
            var end = 0.0;
            foreach (var t in _tracks)
            {
                end = Math.Max(end, t.End);
            }
            return end;
        }
    }

    public TrackAsset AddTrack(string name, TrackKind kind)
    {
        var track = new TrackAsset(name, kind);
        _tracks.Add(track);
        return track;
    }

    /// <summary>The output tracks in order (a binding index counts in this list from 0).</summary>
    public IReadOnlyList<TrackAsset> GetOutputTracks() => _tracks;

    public TrackAsset? FindTrack(string name)
    {
        foreach (var t in _tracks)
        {
            if (t.Name == name)
            {
                return t;
            }
        }
        return null;
    }
}
