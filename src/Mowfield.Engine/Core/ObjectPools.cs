namespace Mowfield.Engine.Core;

/// <summary>The world's pools by template, so code that only holds a template can spawn from its pool.</summary>
public sealed class ObjectPools : WorldSystem
{
    private readonly Dictionary<ObjectTemplate, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of <paramref name="template"/>, made on first use with that capacity.</summary>
    public ObjectPool For(ObjectTemplate template, int capacity = 64)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool(World, template, capacity);
            _pools.Add(template, pool);
        }
        return pool;
    }
}
