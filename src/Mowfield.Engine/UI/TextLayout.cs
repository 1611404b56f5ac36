using Mowfield.Engine.Core;

namespace Mowfield.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A piece of text in one style, placed within its label's rectangle (canvas units, from the top-left, y down).</summary>
public readonly record struct TextRun(string Text, float X, float Y, float Width, float FontSize, Color Color, bool Bold);

/// <summary>A laid-out label: its runs in drawing order, the font size used and the size of the block.</summary>
public sealed class TextLayout
{
    public List<TextRun> Runs { get; } = [];
    public float FontSize { get; internal set; }
    public int LineCount { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
}
