using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Marks the level won for its <see cref="MissionRun"/> when the exit trigger switches this object on.</summary>
public sealed class MissionWon : Component
{
    public MissionRun? run;

    protected override void OnEnabled() => run?.MarkWon();
}
