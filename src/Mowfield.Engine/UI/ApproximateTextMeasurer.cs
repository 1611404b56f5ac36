namespace Mowfield.Engine.UI;

/// <summary>An estimate from typical glyph widths of a sans-serif font: good enough to wrap and fit headless.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var em = 0f;
        foreach (var ch in text)
        {
            em += ch switch
            {
                ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                // Chinese characters and full-width punctuation take a whole em.
                >= '\u2E80' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF' => 1f,
                _ => 0.52f,
            };
        }
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
