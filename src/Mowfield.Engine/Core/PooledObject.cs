namespace Mowfield.Engine.Core;

/// <summary>
/// Marks an object of an <see cref="ObjectPool"/>. When the object hides itself while out (an
/// effect that switches itself off when done) it goes back to its pool; when it is destroyed the
/// pool forgets it.
/// </summary>
public sealed class PooledObject : Component
{
    internal ObjectPool? Pool;
    internal IPoolable[] Hooks = [];
    internal bool Out;
    internal int Index = -1;

    /// <summary>True while the object is handed out.</summary>
    public bool IsOut => Out;

    /// <summary>Puts the object back into its pool; false when it is not out.</summary>
    public bool ReturnToPool() => Pool != null && Pool.Return(SceneObject);

    protected internal override void OnDisabled()
    {
        // Switched off by itself (not by a parent going inactive): that is the end of this use.
        if (Out && Pool != null && !SceneObject.ActiveSelf && !SceneObject.PendingDestroy && !IsGone)
        {
            Out = false;
            Pool.PutBack(this);
        }
    }

    protected internal override void OnDestroyed() => Pool?.Forget(this);
}
