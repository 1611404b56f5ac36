namespace Mowfield.Engine.Prefs;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key, each read with a
/// default. Reads see writes at once; <see cref="Commit"/> (end of every frame) and
/// <see cref="Flush"/> (a scene change, quitting) make them durable. A change waits past the
/// end of its frame only when its key was handed to <see cref="DeferSaving"/>, and then no
/// longer than a second.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Marks progress that changes nearly every frame (the boxes cut in a field): its changes wait
    /// for a commit that asks for them or for any other change, rather than taking a transaction of
    /// their own every frame. Every other key is written at the end of the frame in which it changed.
    /// </summary>
    void DeferSaving(string key);

    /// <summary>
    /// Writes out what changed since the last commit (called by the world at the end of each
    /// frame). Changes of deferred keys alone wait unless <paramref name="saveDeferred"/> is set
    /// (the world sets it once a second).
    /// </summary>
    void Commit(bool saveDeferred = true);

    /// <summary>Writes out everything now.</summary>
    void Flush();
}

/// <summary>A stored value of one of the three kinds.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Integer, double Real, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

public enum PrefKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>
/// Keeps values in memory. A read of a key stored as another kind returns the default, as a
/// player's store does when the game's code changes a key's kind.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? (int)v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? (float)v.Real : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? string.Empty));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual void DeleteKey(string key) => Values.Remove(key);

    public virtual void DeleteAll() => Values.Clear();

    protected virtual void Set(string key, PrefValue value) => Values[key] = value;

    public virtual void DeferSaving(string key) { }

    public virtual void Commit(bool saveDeferred = true) { }

    public virtual void Flush() { }

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(Values);
}
