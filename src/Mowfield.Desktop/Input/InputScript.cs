using System.Globalization;
using System.Numerics;

namespace Mowfield.Desktop.Input;

public enum ScriptEventKind
{
    KeyDown = 0,
    KeyUp = 1,
    PointerDown = 2,
    PointerMove = 3,
    PointerUp = 4,
    Joystick = 5,
}

/// <summary>One timed input event: before frame <see cref="Frame"/> (1 = the first frame).</summary>
public readonly record struct ScriptEvent(int Frame, ScriptEventKind Kind, string Key, Vector2 Value);

/// <summary>
/// Timed input in a small text format, one event a line: the frame number, then
/// "key down NAME", "key up NAME", "pointer down X Y", "pointer move X Y", "pointer up X Y"
/// (window pixels) or "joystick X Y" (-1..1). Blank lines and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptEvent> Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw new FormatException($"line {lineNo}: expected a frame number (1 or more) and an event, got \"{line}\"");
            }
            var what = parts[1].ToLowerInvariant();
            var action = parts[2].ToLowerInvariant();
            switch (what)
            {
                case "key" when parts.Length == 4 && action is "down" or "up":
                    if (!KeyNames.TryParse(parts[3], out _))
                    {
                        throw new FormatException($"line {lineNo}: unknown key \"{parts[3]}\"");
                    }
                    events.Add(new ScriptEvent(frame, action == "down" ? ScriptEventKind.KeyDown : ScriptEventKind.KeyUp, parts[3], default));
                    break;
                case "pointer" when parts.Length == 5 && action is "down" or "move" or "up":
                    var p = new Vector2(Number(parts[3], lineNo), Number(parts[4], lineNo));
                    var kind = action switch { "down" => ScriptEventKind.PointerDown, "move" => ScriptEventKind.PointerMove, _ => ScriptEventKind.PointerUp };
                    events.Add(new ScriptEvent(frame, kind, "", p));
                    break;
                case "joystick" when parts.Length == 4:
                    var j = new Vector2(Number(parts[2], lineNo), Number(parts[3], lineNo));
                    events.Add(new ScriptEvent(frame, ScriptEventKind.Joystick, "", Vector2.Clamp(j, -Vector2.One, Vector2.One)));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: not an input event: \"{line}\"");
            }
        }
        // Stable by frame, so events of one frame keep their written order.
        return events.OrderBy(e => e.Frame).ToList();
    }

    private static float Number(string s, int lineNo) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"line {lineNo}: \"{s}\" is not a number");
}
