namespace Mowfield.Engine.Rendering;

/// <summary>
/// The material property names a drawing front end understands: a contract between the materials
/// the game sets up and the shader that draws them, so each name is spelled once, here.
/// </summary>
public static class ShaderProperties
{
    /// <summary>The surface's colour.</summary>
    public const string Color = "_Color";

    /// <summary>Light the surface gives off, added to its lit colour.</summary>
    public const string EmissionColor = "_EmissionColor";

    /// <summary>A factor on <see cref="EmissionColor"/> when set (a lamp that pulses).</summary>
    public const string EmissionStrength = "_EmissionStrength";

    /// <summary>The pattern ("stripes", "checker"), with its scale and offset.</summary>
    public const string MainTexture = "_MainTex";

    /// <summary>The second colour of a "stripes" or "checker" pattern.</summary>
    public const string StripeColor = "_StripeColor";

    /// <summary>The height of a travelling wave over the surface (water, a flag, a wobble); 0 is flat.</summary>
    public const string Amplitude = "_Amp";

    /// <summary>The wave's number of crests per unit.</summary>
    public const string Frequency = "_Freq";

    /// <summary>How fast the wave travels, in game time.</summary>
    public const string Speed = "_Speed";

    /// <summary>Set to 1 on grass materials: their vertices lean away from the registered bend actors.</summary>
    public const string Bend = "_Bend";

    /// <summary>A sky material's colour overhead.</summary>
    public const string SkyTint = "_SkyTint";

    /// <summary>A sky material's colour at the horizon.</summary>
    public const string HorizonColor = "_HorizonColor";

    /// <summary>A sky material's colour below the horizon.</summary>
    public const string GroundColor = "_GroundColor";
}
