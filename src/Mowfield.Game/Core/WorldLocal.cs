using Mowfield.Engine;

namespace Mowfield.Game;

/// <summary>
/// A process-wide value that belongs to the running world: a run has one world, so this is the
/// plain static it looks like; a new world (a test's fresh "process") starts from the default.
/// </summary>
internal sealed class WorldLocal<T>(T initial)
{
    private readonly T _initial = initial;
    private readonly WeakReference<World?> _owner = new(null);
    private T _value = initial;

    public T Value
    {
        get => IsCurrent() ? _value : _initial;
        set
        {
            _owner.SetTarget(World.Current);
            _value = value;
        }
    }

    public void Reset()
    {
        _owner.SetTarget(null);
        _value = _initial;
    }

    private bool IsCurrent() => _owner.TryGetTarget(out var w) && w != null && ReferenceEquals(w, World.Current);
}

/// <summary>The live instance of a singleton component, as seen from the running world.</summary>
internal static class Singleton
{
    public static T? Live<T>(T? instance) where T : Component =>
        instance is { IsGone: false } i && ReferenceEquals(i.World, World.Current) ? i : null;
}
