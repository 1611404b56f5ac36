using System.Globalization;

namespace Mowfield.Game.Grass;

/// <summary>
/// How a cutting machine drives and cuts: the width of its blade, its speed at full stick and how
/// fast it turns to where the stick points. One record per machine feeds both its garage card
/// (<see cref="CardFigures"/>) and the level, where the machine chooser sets the blade and the
/// movement from it, so the card cannot promise what the machine does not do.
/// </summary>
public readonly record struct MachineStats(float BladeWidth, float TopSpeed, float TurnRate)
{
    /// <summary>Turn rates from here up read "nimble" on the card.</summary>
    public const float NimbleTurnRate = 18f;

    /// <summary>Turn rates from here up (and below nimble) read "quick"; slower ones "steady".</summary>
    public const float QuickTurnRate = 11f;

    /// <summary>Walking and running speeds as shares of the top speed, so a light push feels the same on every machine.</summary>
    public const float WalkShare = 0.42f;
    public const float RunShare = 0.75f;

    /// <summary>The word the card uses for <see cref="TurnRate"/>.</summary>
    public string Turning => TurnRate >= NimbleTurnRate ? "nimble" : TurnRate >= QuickTurnRate ? "quick" : "steady";

    /// <summary>The card's line of figures, for example "1.2 m blade · 4.5 m/s · quick turns".</summary>
    public string CardFigures() =>
        string.Create(CultureInfo.InvariantCulture, $"{BladeWidth:0.0} m blade · {TopSpeed:0.0} m/s · {Turning} turns");

    /// <summary>Blade width times top speed: the lawn a machine can clear per second, in square metres.</summary>
    public float CutRate => BladeWidth * TopSpeed;
}
