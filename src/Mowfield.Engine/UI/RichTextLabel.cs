/*
 * Turns tagged text into styled spans for the inherited layout code, and into plain text by
 * joining those same spans. GetSpans scans once from left to right, gathering characters in a
 * buffer and flushing it whenever TryTag accepts a tag. Colours and sizes nest through stacks and
 * bold through a counter, each kind apart from the others, so tags of different kinds may overlap.
 */
using System.Globalization;
using System.Text;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.UI;

/// <summary>
/// A label with inline markup: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;size=N&gt;, each closed by its
/// end tag. Anything that is not a well-formed known tag is shown as written.
/// </summary>
public sealed class RichTextLabel : TextLabel
{
    /// <summary>
    /// Rebuilt from GetSpans on each read, so it drops exactly the tags that layout drops and keeps
    /// the rejected ones as text.
    /// </summary>
    public override string PlainText
    {
        get
        {
            var spans = new List<Span>();
            GetSpans(spans);
            var sb = new StringBuilder();
            foreach (var s in spans)
            {
                sb.Append(s.Text);
            }
            return sb.ToString();
        }
    }

    protected override void GetSpans(List<Span> spans)
    {
        var text = Text;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var boldDepth = Bold ? 1 : 0;
        var sb = new StringBuilder();
        var color = Color;
        var size = FontSize;

        // Must run before a style changes, because the span takes the size, colour and boldness in
        // force at the call.
        void Flush()
        {
            if (sb.Length > 0)
            {
                spans.Add(new Span(sb.ToString(), size, color, boldDepth > 0));
                sb.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // A '<' without a valid tag falls through and is appended as a character. Scanning
                // resumes right after it, so "a < <b>b</b>" still finds the bold tag.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, out var kind, out var value, out var closing))
                    {
                        Flush();
                        switch (kind)
                        {
                            case 'b':
                                // A stray end tag cannot take the depth below the label's own
                                // setting, so a bold label stays bold.
                                boldDepth = closing ? Math.Max(Bold ? 1 : 0, boldDepth - 1) : boldDepth + 1;
                                break;
                            case 'c':
                                if (closing)
                                {
                                    color = colors.Count > 0 ? colors.Pop() : Color;
                                }
                                else
                                {
                                    // Saves the enclosing colour for the end tag: after red, green
                                    // and one end tag, text is red again.
                                    colors.Push(color);
                                    var tagColor = Color.FromHex(value!);
                                    // Multiplying the alphas lets a faded label fade its coloured
                                    // text too: 0.5 in the tag and 0.5 on the label give 0.25.
                                    color = tagColor with { A = tagColor.A * Color.A };
                                }
                                break;
                            case 's':
                                if (closing)
                                {
                                    size = sizes.Count > 0 ? sizes.Pop() : FontSize;
                                }
                                else
                                {
                                    sizes.Push(size);
                                    // TryTag has already parsed this value and written it back in
                                    // the invariant culture, so parsing succeeds here.
                                    size = float.Parse(value!, CultureInfo.InvariantCulture);
                                }
                                break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
    }

    /// <summary>
    /// Names must match exactly, in lower case and without spaces. The value is set just for
    /// opening colour and size tags, which is what the caller's null-forgiving uses rely on.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, out char kind, out string? value, out bool closing)
    {
        kind = '\0';
        value = null;
        closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        if (body.SequenceEqual("b"))
        {
            kind = 'b';
            return true;
        }
        if (closing)
        {
            if (body.SequenceEqual("color"))
            {
                kind = 'c';
                return true;
            }
            if (body.SequenceEqual("size"))
            {
                kind = 's';
                return true;
            }
            return false;
        }
        if (body.StartsWith("color="))
        {
            var v = body[6..].Trim('"').ToString();
            if (Color.TryParseHex(v, out _))
            {
                kind = 'c';
                value = v;
                return true;
            }
            return false;
        }
        if (body.StartsWith("size="))
        {
            var v = body[5..].Trim('"').ToString();
            // The comparison turns away zero, negative numbers and NaN, so such a tag is shown as
            // text.
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0f)
            {
                kind = 's';
                value = n.ToString(CultureInfo.InvariantCulture);
                return true;
            }
        }
        return false;
    }
}
