using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>A touch anywhere below the top bar during the opening skips to the countdown.</summary>
public sealed class SkipOpening : Component, IPointerDownHandler
{
    public DerbyRace? race;

    public void OnPointerDown(PointerEventData data) => race?.SkipToCountdown();
}
