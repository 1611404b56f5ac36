using System.Reflection;

namespace Mowfield.Engine.Core;

/// <summary>Maps originals to copies while a live tree is copied.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lay inside the copied tree, otherwise the original.</summary>
    public T Remap<T>(T original) where T : class => Map.TryGetValue(original, out var copy) ? (T)copy : original;
}
