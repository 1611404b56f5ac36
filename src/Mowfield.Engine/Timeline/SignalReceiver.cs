using Mowfield.Engine.Core;

namespace Mowfield.Engine.Timeline;

/// <summary>
/// Answers the signals of a timeline's signal track with reactions set up in the scene: one
/// reaction per signal name.
/// </summary>
public sealed class SignalReceiver : Component
{
    private readonly Dictionary<string, Action> _reactions = new(StringComparer.Ordinal);

    /// <summary>How many signals arrived (a copy shares its original's reactions).</summary>
    public int Received { get; private set; }

    public string? LastSignal { get; private set; }

    /// <summary>Sets the reaction to <paramref name="signal"/>, replacing any earlier one.</summary>
    public SignalReceiver On(string signal, Action reaction)
    {
        _reactions[signal] = reaction;
        return this;
    }

    public void Receive(string signal)
    {
        Received++;
        LastSignal = signal;
        if (_reactions.TryGetValue(signal, out var reaction))
        {
            reaction();
        }
        else
        {
            World.Log.Warning($"Signal '{signal}' has no reaction on '{Name}'");
        }
    }
}
