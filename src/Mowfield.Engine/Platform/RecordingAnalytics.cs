/*
 * Appends progression events to an in-memory list in call order and counts initialisations, so a
 * test can check both.
 */
using System.Text.Json.Serialization;

namespace Mowfield.Engine.Platform;

/// <summary>Analytics for tests: keeps every event in memory.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(ProgressionStatus Status, string Name, bool Initialised)> _events = [];

    public IReadOnlyList<(ProgressionStatus Status, string Name, bool Initialised)> Events => _events;

    public bool IsInitialised { get; private set; }

    public int InitialiseCount { get; private set; }

    public void Initialise()
    {
        IsInitialised = true;
        InitialiseCount++;
    }

    /// <summary>
    /// The flag is copied into each event, so one sent before Initialise stays marked false
    /// afterwards.
    /// </summary>
    public void Progression(ProgressionStatus status, string progressionName) => _events.Add((status, progressionName, IsInitialised));
}
