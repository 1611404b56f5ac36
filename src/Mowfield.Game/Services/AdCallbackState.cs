namespace Mowfield.Game.Services;

/// <summary>The ad wrapper that the network's callbacks go to (the one that registered last): one per world.</summary>
internal sealed class AdCallbackState
{
    public AppOdealManager? Owner { get; set; }
}
