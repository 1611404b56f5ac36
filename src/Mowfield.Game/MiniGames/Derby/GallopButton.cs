using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>The big GALLOP button: each press spurs the mount (its shortcut keys press it too).</summary>
public sealed class GallopButton : Component, IPointerDownHandler
{
    public DerbySpur? spur;

    public void OnPointerDown(PointerEventData data) => spur?.Spur();
}
