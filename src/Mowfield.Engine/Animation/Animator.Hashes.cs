namespace Mowfield.Engine.Animation;

public sealed partial class Animator
{
    private static readonly Dictionary<int, string> Names = [];
    private static readonly Lock NamesGate = new();

    /// <summary>
    /// The stable id of a parameter, state or tag name (32-bit FNV-1a over the UTF-16 code units),
    /// the same in every run and on every machine, so it can be kept in static fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        var hash = Hash(name);
        lock (NamesGate)
        {
            // Remembered so a warning about a hash can name it.
            Names.TryAdd(hash, name);
        }
        return hash;
    }

    /// <summary>The same hash without remembering the name: for calls that pass the name anyway.</summary>
    internal static int Hash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ (byte)c) * 16777619u;
                h = (h ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>The name a hash was made from, when it went through <see cref="StringToHash"/> in this process.</summary>
    public static string NameOf(int hash)
    {
        lock (NamesGate)
        {
            return Names.TryGetValue(hash, out var name) ? name : hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
