namespace Mowfield.Engine.UI;

/// <summary>Measures text for layout. The desktop registers one backed by its font; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text, in the same units as the font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines.</summary>
    float LineHeight(float fontSize);
}
