namespace Mowfield.Engine.Physics;

/// <summary>
/// Names of the 32 layers. The built-in ones are fixed; content names the rest once at start-up
/// (the same names for every world, so the table is shared).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] Names = new string[Count];
    private static readonly Lock NamesLock = new();

    static Layers()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            return "";
        }
        lock (NamesLock)
        {
            return Names[layer];
        }
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        lock (NamesLock)
        {
            return Array.IndexOf(Names, name);
        }
    }

    /// <summary>Names a layer. The built-in layers keep their names; a name may be used by one layer only.</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        lock (NamesLock)
        {
            if (layer is Default or TransparentFX or IgnoreRaycast or Water or UI)
            {
                if (Names[layer] != name)
                {
                    throw new InvalidOperationException($"Layer {layer} is built in and stays '{Names[layer]}'.");
                }
                return;
            }
            var existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != layer)
            {
                throw new InvalidOperationException($"Layer name '{name}' already belongs to layer {existing}.");
            }
            Names[layer] = name;
        }
    }
}

/// <summary>A set of layers as 32 bits; converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int EverythingBits = -1;
    public const int NothingBits = 0;

    /// <summary>What ray casts use when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public LayerMask(int bits) => Value = bits;

    public int Value { get; }

    public static LayerMask Everything => new(EverythingBits);

    public static LayerMask Nothing => new(NothingBits);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var bits = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                bits |= 1 << layer;
            }
        }
        return bits;
    }

    public static LayerMask FromLayers(params int[] layers)
    {
        var bits = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int bits) => new(bits);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
