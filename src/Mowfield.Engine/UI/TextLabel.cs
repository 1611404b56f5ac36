/*
 * Lays text out into positioned runs and caches the result. Setters only raise a version counter;
 * reading Layout compares that counter, the rectangle's size, the measurer and the colour with
 * those of the last build and rebuilds on a difference. Build collects spans, which a subclass may
 * supply, finds a scale by trial layouts when auto-sizing, then calls LayOut for the final result.
 * LayOut splits spans into pieces, groups these into lines and positions them. The span, piece and
 * line lists are scratch state shared by these steps, so one layout must finish before another
 * starts on the same label.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.UI;

/// <summary>
/// A plain text label. Layout (wrapping, auto-size, alignment) is computed on demand and cached
/// until the text, a setting or the rectangle's size changes.
/// </summary>
public class TextLabel : Graphic
{
    private string _text = "";
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;
    private bool _bold;
    private bool _wrap = true;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private float _maxFontSize = 72f;
    private float _lineSpacing = 1f;
    private int _version;
    /// <summary>
    /// The version that the cached layout was built from. As _version counts up from 0, -1 forces a
    /// build on the next read.
    /// </summary>
    private int _layoutVersion = -1;
    private System.Numerics.Vector2 _layoutSize;
    /// <summary>
    /// Kept because runs carry their colour, and a change of the inherited Color does not go
    /// through Set here.
    /// </summary>
    private Color _layoutColor;
    private ITextMeasurer? _layoutMeasurer;
    private TextLayout _layout = new();

    public TextLabel()
    {
        // Labels usually sit on buttons: let the pointer reach the button by default.
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public float FontSize
    {
        get => _fontSize;
        // Build divides by this size, so it is held at 1 or more.
        set => Set(ref _fontSize, MathF.Max(1f, value));
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Picks the largest size between the minimum and maximum that fits the rectangle.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, MathF.Max(1f, value));
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => Set(ref _maxFontSize, MathF.Max(1f, value));
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>
    /// Raises the version on a real change only, so assigning the same text every frame keeps the
    /// cached layout.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _version++;
        }
    }

    /// <summary>
    /// Replaces the objects instead of clearing them, because clearing a list or layout shared with
    /// the source would wipe the source's too.
    /// </summary>
    protected internal override void OnCloned(CloneMap map)
    {
        // Layout caches are this label's own.
        _layout = new TextLayout();
        _probe = new TextLayout();
        _spans = [];
        _pieces = [];
        _lines = [];
        _layoutVersion = -1;
    }

    /// <summary>The text as shown, without any markup.</summary>
    public virtual string PlainText => _text;

    public ITextMeasurer Measurer => World.Services.Get<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;

    /// <summary>The label laid out in its current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = Rect.Size;
            var measurer = Measurer;
            if (_layoutVersion != _version || size != _layoutSize || measurer != _layoutMeasurer || Color != _layoutColor)
            {
                _layoutVersion = _version;
                _layoutSize = size;
                _layoutMeasurer = measurer;
                _layoutColor = Color;
                Build(size, measurer);
            }
            // Rebuilds refill this same instance, so a caller that holds on to it sees its
            // contents change.
            return _layout;
        }
    }

    /// <summary>Screen pixels per unit of <see cref="Layout"/>: run positions and font sizes times this give pixels.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var f = Rect.GetFrame();
            return MathF.Abs(f.Scale.Y) * f.CanvasScale;
        }
    }

    /// <summary>The styled pieces of the text, before layout.</summary>
    protected virtual void GetSpans(List<Span> spans) => spans.Add(new Span(_text, _fontSize, Color, _bold));

    protected readonly record struct Span(string Text, float FontSize, Color Color, bool Bold);

    private List<Span> _spans = [];

    private void Build(System.Numerics.Vector2 box, ITextMeasurer m)
    {
        _spans.Clear();
        GetSpans(_spans);
        var scale = 1f;
        if (_autoSize)
        {
            // Largest size that fits, by bisection on the scale of the base size.
            var lo = _minFontSize / _fontSize;
            // Bounds are factors of the base size: 10 and 72 at size 36 give about 0.28 and 2. A
            // maximum below the minimum is raised to it.
            var hi = MathF.Max(lo, _maxFontSize / _fontSize);
            if (Fits(box, m, hi))
            {
                scale = hi;
            }
            else
            {
                // The minimum is the fallback and is used even if the text does not fit at that
                // size.
                scale = lo;
                // Each step halves the interval, so 14 steps leave 1/16384 of it, about 0.0001 for
                // a range from 0.28 to 2. Only a scale that fits is stored, so the result errs on
                // the small side.
                for (var i = 0; i < 14; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Fits(box, m, mid))
                    {
                        lo = mid;
                        scale = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }
            }
        }
        LayOut(box, m, scale, _layout);
        // Reports the scaled base size. Spans with sizes of their own are scaled by the same
        // factor, so the minimum and maximum bound the base size and not each span.
        _layout.FontSize = _fontSize * scale;
    }

    private TextLayout _probe = new();

    /// <summary>
    /// Measures into _probe to leave _layout alone, but overwrites _pieces and _lines, so Build
    /// must still run LayOut at the chosen scale. The small tolerance absorbs float rounding.
    /// </summary>
    private bool Fits(System.Numerics.Vector2 box, ITextMeasurer m, float scale)
    {
        LayOut(box, m, scale, _probe);
        return _probe.Height <= box.Y + 0.01f && _probe.Width <= box.X + 0.01f;
    }

    /// <summary>
    /// The smallest unit of layout: a word, a run of spaces or a single line break, taken from one
    /// span so that it has one style.
    /// </summary>
    private readonly struct Piece(int span, string text, bool isSpace, bool isBreak)
    {
        public readonly int SpanIndex = span;
        public readonly string Text = text;
        public readonly bool IsSpace = isSpace;
        public readonly bool IsBreak = isBreak;
    }

    private List<Piece> _pieces = [];
    private List<(int Start, int End, float Width, float Height)> _lines = [];

    private void LayOut(System.Numerics.Vector2 box, ITextMeasurer m, float scale, TextLayout into)
    {
        _pieces.Clear();
        for (var s = 0; s < _spans.Count; s++)
        {
            Split(s, _spans[s].Text);
        }

        // Greedy line filling; a word wider than the line gets a line of its own.
        _lines.Clear();
        var limit = _wrap ? MathF.Max(1f, box.X) : float.MaxValue;
        var lineStart = 0;
        var lineWidth = 0f;
        var lineHeight = 0f;
        var widest = 0f;
        var total = 0f;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var span = _spans[p.SpanIndex];
            var size = span.FontSize * scale;
            if (p.IsBreak)
            {
                // The break counts as part of the line it ends, and the next line starts after it.
                // An empty line takes its height from the break's own size.
                EndLine(i, i + 1, size);
                continue;
            }
            var w = m.MeasureWidth(p.Text, size, span.Bold);
            // Wraps before a word that overflows: with a limit of 100, a 60 word, a 5 space and a
            // 50 word make 115, so the second word moves down. Without HasWord, an overlong first
            // word would leave an empty line above it. Spaces never cause a wrap.
            if (!p.IsSpace && lineWidth + w > limit && HasWord(lineStart, i))
            {
                EndLine(i, i, size);
            }
            if (p.IsSpace && lineStart == i && _lines.Count > 0 && !_pieces[i - 1].IsBreak)
            {
                lineStart = i + 1; // no leading space on a wrapped line
                continue;
            }
            lineWidth += w;
            lineHeight = MathF.Max(lineHeight, m.LineHeight(size) * _lineSpacing);
        }
        // Closes the last line. Empty text still yields one line and so has a height, while a
        // newline at the very end adds no further line.
        if (lineStart < _pieces.Count || _lines.Count == 0)
        {
            var fallback = m.LineHeight(_fontSize * scale) * _lineSpacing;
            _lines.Add((lineStart, _pieces.Count, TrimmedWidth(lineStart, _pieces.Count, m, scale), lineHeight > 0f ? lineHeight : fallback));
        }
        foreach (var l in _lines)
        {
            widest = MathF.Max(widest, l.Width);
            total += l.Height;
        }

        into.Runs.Clear();
        into.LineCount = _lines.Count;
        into.Width = widest;
        into.Height = total;
        // Alignment values run row by row, three to a row: 5 gives column 2 and row 1, which is
        // right and middle.
        var col = (int)_alignment % 3;
        var row = (int)_alignment / 3;
        var y = row switch { 0 => 0f, 1 => (box.Y - total) * 0.5f, _ => box.Y - total };
        foreach (var l in _lines)
        {
            var x = col switch { 0 => 0f, 1 => (box.X - l.Width) * 0.5f, _ => box.X - l.Width };
            for (var i = l.Start; i < l.End; i++)
            {
                var p = _pieces[i];
                if (p.IsBreak)
                {
                    continue;
                }
                var span = _spans[p.SpanIndex];
                var size = span.FontSize * scale;
                var w = m.MeasureWidth(p.Text, size, span.Bold);
                // A space that ends the line gets no run, in keeping with the trimmed width used
                // to align it.
                if (!(p.IsSpace && i == l.End - 1))
                {
                    // Moves a run smaller than its line down to the bottom: a 24 high run in a 40
                    // high line starts 16 lower.
                    into.Runs.Add(new TextRun(p.Text, x, y + (l.Height - m.LineHeight(size) * _lineSpacing), w, size, span.Color, span.Bold));
                }
                x += w;
            }
            y += l.Height;
        }

        // Closes the line at end, which is exclusive, and opens another at next. The line must be
        // added before the reset, since it uses the running start and height.
        void EndLine(int end, int next, float size)
        {
            var h = lineHeight > 0f ? lineHeight : m.LineHeight(size) * _lineSpacing;
            _lines.Add((lineStart, end, TrimmedWidth(lineStart, end, m, scale), h));
            lineStart = next;
            lineWidth = 0f;
            lineHeight = 0f;
        }
    }

    private bool HasWord(int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (!_pieces[i].IsSpace && !_pieces[i].IsBreak)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Leaves out trailing spaces and breaks, so that centred and right-aligned lines are placed by
    /// their visible text.
    /// </summary>
    private float TrimmedWidth(int start, int end, ITextMeasurer m, float scale)
    {
        while (end > start && (_pieces[end - 1].IsSpace || _pieces[end - 1].IsBreak))
        {
            end--;
        }
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var span = _spans[_pieces[i].SpanIndex];
            w += m.MeasureWidth(_pieces[i].Text, span.FontSize * scale, span.Bold);
        }
        return w;
    }

    /// <summary>
    /// Cuts the text without losing a character: "ab  c\nd" gives "ab", two spaces, "c", a break
    /// and "d". Only the plain space separates words, so a tab stays inside its word.
    /// </summary>
    private void Split(int spanIndex, string text)
    {
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                _pieces.Add(new Piece(spanIndex, "\n", false, true));
                i++;
                continue;
            }
            var space = ch == ' ';
            var j = i;
            while (j < text.Length && text[j] != '\n' && (text[j] == ' ') == space)
            {
                j++;
            }
            _pieces.Add(new Piece(spanIndex, text[i..j], space, false));
            i = j;
        }
    }
}
