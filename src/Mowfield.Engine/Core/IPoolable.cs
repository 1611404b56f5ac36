namespace Mowfield.Engine.Core;

/// <summary>
/// Told by the pool when its object is handed out again or put back, so a pooled bullet, hit text
/// or effect can clear what its last use left behind. Implemented by components of a pooled tree.
/// </summary>
public interface IPoolable
{
    /// <summary>Just before the object shows again: placed, still inactive.</summary>
    void OnTakenFromPool();

    /// <summary>The object has gone back (already inactive); clear per-use state here.</summary>
    void OnReturnedToPool();
}
