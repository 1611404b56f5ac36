using System.Globalization;

namespace Mowfield.Game.Core;

/// <summary>The short number text every coin and gem label uses.</summary>
public static class NumberFormat
{
    /// <summary>Short text for an amount: 999, 1K, 2.00M, 3.00B, 1.00T.</summary>
    public static string Short(long cc)
    {
        if (cc < 0)
        {
            return "No Conversion Found";
        }
        var culture = CultureInfo.CurrentCulture;
        return cc switch
        {
            < 1_000 => cc.ToString(culture),
            < 1_000_000 => (cc / 1_000).ToString(culture) + "K",
            < 1_000_000_000 => ((double)(cc / 1_000_000)).ToString("F2", culture) + "M",
            < 1_000_000_000_000 => ((double)(cc / 1_000_000_000)).ToString("F2", culture) + "B",
            _ => ((double)(cc / 1_000_000_000_000)).ToString("F2", culture) + "T",
        };
    }
}
