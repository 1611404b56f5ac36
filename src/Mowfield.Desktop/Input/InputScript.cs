using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mowfield.Desktop.Input;

public enum ScriptEventKind
{
    KeyDown = 0,
    KeyUp = 1,
    PointerDown = 2,
    PointerMove = 3,
    PointerUp = 4,
    Joystick = 5,
    PadDown = 6,
    PadUp = 7,
    PadAxis = 8,
}

/// <summary>One timed input event: before frame <see cref="Frame"/> (1 = the first frame).</summary>
public readonly record struct ScriptEvent(int Frame, ScriptEventKind Kind, string Key, Vector2 Value);

/// <summary>
/// Timed input in a small text format, one event a line: the frame number, then
/// "key down NAME", "key up NAME", "pointer down X Y", "pointer move X Y", "pointer up X Y"
/// (window pixels), "joystick X Y" (-1..1), "pad down NAME", "pad up NAME" (a gamepad button:
/// A, B, X, Y, Up, Down, Left, Right, LB, RB, LT, RT, Start, Back, LS, RS) or "pad axis LX V"
/// (a stick, LX LY RX RY, -1..1 with y up). A # starts a comment, on a line of its own or after
/// an event; blank lines are skipped.
/// </summary>
public static class InputScript
{
    /// <summary>Most characters of a bad line that an error message quotes.</summary>
    public const int ExcerptLength = 40;

    /// <summary>Most characters of a file name that an error message quotes.</summary>
    public const int PathLength = 240;

    public static IReadOnlyList<ScriptEvent> Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var comment = raw.IndexOf('#');
            var line = (comment >= 0 ? raw[..comment] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw new FormatException($"line {lineNo}: expected a frame number (1 or more) and an event, got {Quote(line)}");
            }
            var what = parts[1].ToLowerInvariant();
            var action = parts[2].ToLowerInvariant();
            switch (what)
            {
                case "key" when parts.Length == 4 && action is "down" or "up":
                    if (!KeyNames.TryParse(parts[3], out _))
                    {
                        throw new FormatException($"line {lineNo}: unknown key {Quote(parts[3])}");
                    }
                    events.Add(new ScriptEvent(frame, action == "down" ? ScriptEventKind.KeyDown : ScriptEventKind.KeyUp, parts[3], default));
                    break;
                case "pointer" when parts.Length == 5 && action is "down" or "move" or "up":
                    var p = new Vector2(Number(parts[3], lineNo), Number(parts[4], lineNo));
                    var kind = action switch { "down" => ScriptEventKind.PointerDown, "move" => ScriptEventKind.PointerMove, _ => ScriptEventKind.PointerUp };
                    events.Add(new ScriptEvent(frame, kind, "", p));
                    break;
                case "pad" when parts.Length == 4 && action is "down" or "up":
                    if (!PadNames.TryParseButton(parts[3], out _))
                    {
                        throw new FormatException($"line {lineNo}: unknown pad button {Quote(parts[3])}");
                    }
                    events.Add(new ScriptEvent(frame, action == "down" ? ScriptEventKind.PadDown : ScriptEventKind.PadUp, parts[3], default));
                    break;
                case "pad" when parts.Length == 5 && action == "axis":
                    if (!PadNames.TryParseAxis(parts[3], out _))
                    {
                        throw new FormatException($"line {lineNo}: unknown pad stick {Quote(parts[3])} (LX, LY, RX or RY)");
                    }
                    events.Add(new ScriptEvent(frame, ScriptEventKind.PadAxis, parts[3], new Vector2(Math.Clamp(Number(parts[4], lineNo), -1f, 1f), 0f)));
                    break;
                case "joystick" when parts.Length == 4:
                    var j = new Vector2(Number(parts[2], lineNo), Number(parts[3], lineNo));
                    events.Add(new ScriptEvent(frame, ScriptEventKind.Joystick, "", Vector2.Clamp(j, -Vector2.One, Vector2.One)));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: not an input event: {Quote(line)}");
            }
        }
        // Stable by frame, so events of one frame keep their written order.
        return events.OrderBy(e => e.Frame).ToList();
    }

    private static float Number(string s, int lineNo) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"line {lineNo}: {Quote(s)} is not a number");

    /// <summary>
    /// A piece of a script (or of the command line) as an error quotes it: in quotes, at most
    /// <paramref name="length"/> characters, control characters and quotes escaped, so a message
    /// stays one readable line and never drives the terminal.
    /// </summary>
    public static string Quote(string text, int length = ExcerptLength)
    {
        var b = new StringBuilder("\"");
        var shown = 0;
        foreach (var c in text)
        {
            if (shown == length)
            {
                b.Append("...");
                break;
            }
            shown++;
            switch (c)
            {
                case '"':
                    b.Append("\\\"");
                    break;
                case '\\':
                    b.Append("\\\\");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                    {
                        b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        b.Append(c);
                    }
                    break;
            }
        }
        return b.Append('"').ToString();
    }
}
