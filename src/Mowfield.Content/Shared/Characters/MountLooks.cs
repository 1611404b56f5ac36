using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;

namespace Mowfield.Content.Shared.Characters;

/// <summary>The mounts' colours; a level changes a part with <c>with</c> (the rival's dark coat, each rider's saddle).</summary>
public static class MountLooks
{
    /// <summary>A bay horse: brown coat, dark mane and hooves, red saddle.</summary>
    public static readonly QuadrupedLook Bay = new()
    {
        Coat = new Color(0.55f, 0.34f, 0.18f),
        Mane = new Color(0.18f, 0.11f, 0.07f),
        Hooves = new Color(0.12f, 0.1f, 0.09f),
        Saddle = new Color(0.55f, 0.12f, 0.1f),
    };
}
