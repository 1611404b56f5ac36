using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

/// <summary>
/// The game's words in each language, looked up by key in the language the settings hold. A key
/// that a language lacks shows the English text and is logged once per run; a key that English
/// lacks shows the key itself. The tables are content: the content project registers one per
/// language when it builds its catalogue.
/// </summary>
public static class Texts
{
    private static readonly Dictionary<string, string>[] Tables = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];

    // Any language's text back to its key, so a label written in code in English can be found again.
    private static readonly Dictionary<string, string> KeysByText = new(StringComparer.Ordinal);
    private static readonly Lock Guard = new();
    private static readonly string[] LanguageNames = Enum.GetNames<Languages>();

    /// <summary>Puts (or replaces) the table of one language.</summary>
    public static void Register(Languages language, IReadOnlyDictionary<string, string> table)
    {
        lock (Guard)
        {
            var into = Tables[Index(language)];
            foreach (var (key, text) in table)
            {
                into[key] = text;
                KeysByText.TryAdd(text, key);
            }
        }
    }

    /// <summary>The keys of a language's table (for tests and the font's glyph list).</summary>
    public static IReadOnlyDictionary<string, string> Table(Languages language) => Tables[Index(language)];

    /// <summary>Every character of every registered text: what the window's font must hold.</summary>
    public static IReadOnlyCollection<int> CodePoints()
    {
        var set = new SortedSet<int>();
        lock (Guard)
        {
            foreach (var table in Tables)
            {
                foreach (var text in table.Values)
                {
                    for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                    {
                        // Line breaks are layout, not glyphs.
                        if (!char.IsControl(text, i))
                        {
                            set.Add(char.ConvertToUtf32(text, i));
                        }
                    }
                }
            }
        }
        return set;
    }

    /// <summary>The language the settings hold now (English without a running world).</summary>
    public static Languages Current => World.Current != null ? GameSettings.Language : Languages.English;

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => Get(key, Current);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, English when it has none.</summary>
    public static string Get(string key, Languages language)
    {
        if (Tables[Index(language)].TryGetValue(key, out var text))
        {
            return text;
        }
        if (language != Languages.English)
        {
            ReportMissing(key, language);
        }
        return Tables[(int)Languages.English].TryGetValue(key, out var english) ? english : key;
    }

    /// <summary>Formats the current language's text of <paramref name="key"/> with one argument.</summary>
    public static string Format(string key, string argument) => Get(key).Replace("{0}", argument, StringComparison.Ordinal);

    /// <summary>The key whose text, in any language, is <paramref name="text"/>.</summary>
    public static bool TryFindKey(string text, out string key)
    {
        if (KeysByText.TryGetValue(text, out var found))
        {
            key = found;
            return true;
        }
        key = "";
        return false;
    }

    private static void ReportMissing(string key, Languages language)
    {
        var world = World.Current;
        if (world == null)
        {
            return;
        }
        var seen = world.State<MissingTexts>();
        if (seen.Keys.Add((language, key)))
        {
            world.Log.Warning("No " + LanguageNames[(int)language] + " text for \"" + key + "\"; showing the English one");
        }
    }

    private static int Index(Languages language) =>
        (uint)language < (uint)Tables.Length ? (int)language : throw new ArgumentOutOfRangeException(nameof(language), language, null);

    /// <summary>The missing texts already logged in this run.</summary>
    private sealed class MissingTexts
    {
        public readonly HashSet<(Languages, string)> Keys = [];
    }
}
