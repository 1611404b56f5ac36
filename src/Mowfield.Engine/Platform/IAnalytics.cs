using System.Text.Json.Serialization;

namespace Mowfield.Engine.Platform;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>An analytics service with progression events: a status and one progression name.</summary>
public interface IAnalytics
{
    bool IsInitialised { get; }

    void Initialise();

    void Progression(ProgressionStatus status, string progressionName);
}
