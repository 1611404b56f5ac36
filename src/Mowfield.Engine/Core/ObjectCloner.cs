/*
 * Clones a tree in three passes that share one CloneMap of originals to copies. CloneTree builds
 * the objects and copies their components, RemapFields then redirects the references those copies
 * hold, and OnCloned runs last. Remapping waits for the whole tree because a component may refer
 * to an object that is built after it. Reflection results are cached per type in static
 * dictionaries, both guarded by one lock.
 */
using System.Collections;
using System.Reflection;

namespace Mowfield.Engine.Core;

/// <summary>
/// Copies a live object tree: new objects, components cloned field by field, references inside the
/// tree remapped. Value records (C# records: the plain field groups components hold, in fields,
/// arrays or lists) are copied too, so editing the copy's records never touches the original's;
/// everything else that is not part of the tree (meshes, materials, clips, templates) stays shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly Dictionary<Type, MethodInfo?> RecordCopiers = [];
    private static readonly Lock CacheLock = new();

    public static SceneObject Clone(World world, SceneObject original, Transform? parent)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CloneTree(world, original, parent, map, pairs);
        foreach (var (_, copy) in pairs)
        {
            RemapFields(copy, map);
        }
        // A separate loop, so a hook that looks at another copied component finds its fields
        // already remapped.
        foreach (var (_, copy) in pairs)
        {
            copy.OnCloned(map);
        }
        return root;
    }

    private static SceneObject CloneTree(World world, SceneObject original, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = world.CreateObject(original.Name, parent);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        // Local values are copied, so the root keeps its offset from the new parent, not its world
        // place: local x 1 under an unrotated, unscaled parent at x 10 lands at 11.
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        // Switched off before components and children are attached, so they join an already
        // inactive object.
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map.Map[original] = copy;
        map.Map[original.Transform] = copy.Transform;
        var components = original.ComponentEntries;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsGone)
            {
                continue;
            }
            var clone = CloneComponent(c);
            map.Map[c] = clone;
            pairs.Add((c, clone));
            // The clone's own fields may still refer to the original tree here; they are remapped
            // only after the last object is built.
            copy.AddComponent(clone);
        }
        foreach (var child in original.Transform.Children)
        {
            CloneTree(world, child.SceneObject, copy.Transform, map, pairs);
        }
        return copy;
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It copies fields without
    /// running a constructor, leaving references shared with the original.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static Component CloneComponent(Component original)
    {
        var copy = (Component)MemberwiseCloneMethod.Invoke(original, null)!;
        // RemapFields does not visit fields declared on Component itself, so they stay as this
        // call leaves them.
        copy.ResetForClone();
        return copy;
    }

    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            var mapped = RemapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>
    /// Returns the same instance when nothing needs replacing, which callers detect by reference.
    /// Strings, delegates, dictionaries and multi-dimensional arrays reach the default case and
    /// stay shared.
    /// </summary>
    private static object RemapValue(object value, CloneMap map)
    {
        if (RecordCopier(value.GetType()) is { } copier)
        {
            return CopyRecord(value, copier, map);
        }
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.Remap(value);
            // Arrays and lists get no map entry, unlike records: one array held by two fields
            // becomes two arrays in the copy.
            case Array { Rank: 1 } arr:
            {
                var copy = (Array)arr.Clone();
                // Clone has already copied value elements such as ints; a reference inside a
                // struct element stays as it was.
                if (!arr.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item != null)
                        {
                            copy.SetValue(RemapValue(item, map), i);
                        }
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is passed as the capacity; the list starts empty and Add fills it in
                // order.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item == null ? null : RemapValue(item, map));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private static object CopyRecord(object record, MethodInfo copier, CloneMap map)
    {
        // Met before in this copy: a record shared by two arrays of the original stays shared in the copy.
        if (map.Map.TryGetValue(record, out var done))
        {
            return done;
        }
        var copy = copier.Invoke(record, null)!;
        // Entered before the fields are visited, so a record that leads back to this one meets the
        // entry instead of being copied again.
        map.Map[record] = copy;
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            var mapped = RemapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
        return copy;
    }

    /// <summary>The compiler's copy method of a record class, or null for any other type.</summary>
    private static MethodInfo? RecordCopier(Type type)
    {
        // Record structs stop here too, being value types.
        if (type.IsValueType || type.IsArray)
        {
            return null;
        }
        lock (CacheLock)
        {
            if (!RecordCopiers.TryGetValue(type, out var copier))
            {
                copier = type.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                // A null result is stored as well, so a type that is no record is searched only
                // once.
                RecordCopiers[type] = copier;
            }
            return copier;
        }
    }

    /// <summary>
    /// Lists the reference-type fields to remap. Struct fields are left out, so references inside
    /// them are not remapped. The cached array itself is returned, so callers must not change it.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (CacheLock)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            // Walks up the base types because GetFields omits a base class's private fields;
            // DeclaredOnly keeps inherited ones from appearing twice. For B : A : Component it
            // takes B's fields, then A's, and stops.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType || f.FieldType.IsArray)
                    {
                        fields.Add(f);
                    }
                }
            }
            cached = fields.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}
