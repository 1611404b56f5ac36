using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Core;

/// <summary>
/// What one run of the game keeps beside its scenes: the live singleton of each kind (the
/// settings, the registry, the grass manager, the sound managers, the ad and analytics wrappers,
/// the video offer, the IK control) and the values that last until the process ends. There is
/// one per world, reached through the world, so two worlds (two tests side by side) never see
/// each other's. The classes' static <c>Instance</c> properties and values only forward here.
/// </summary>
/// <remarks>
/// Every singleton follows one rule: the first instance that claims its kind holds it; the slot
/// empties when that component is destroyed (or cleared by hand, as the registry is before a
/// scene change) and when the world ends. The IK control is the one exception: the last one to
/// run its first-run step takes the slot.
/// </remarks>
public sealed class GameState
{
    private Component?[] _instances = new Component?[16];

    /// <summary>The state of the running world, or null when no world runs on this thread.</summary>
    public static GameState? Current => World.Current is { } w ? w.State<GameState>() : null;

    public static GameState Of(World world) => world.State<GameState>();

    /// <summary>The game mode chosen on the mode screen; not stored.</summary>
    public GameModes CurrentMode { get; set; } = GameModes.StoryMode;

    /// <summary>True after a story level was won, false after one was lost; not stored.</summary>
    public bool LevelSuccessStatus { get; set; }

    /// <summary>What the current grass level pays before any multiplier; not stored.</summary>
    public int InLevelGem { get; set; }

    /// <summary>True once the derby's rival has reached its finish; a race clears it. Not stored.</summary>
    public bool RaceEnemyReached { get; set; }

    /// <summary>How many times the writing level has started in this run (it seeds the invigilator's looks); not stored.</summary>
    public int WritingAttempts { get; set; }

    /// <summary>A scratch buffer for the rare overlap queries of game logic (explosions): one per world.</summary>
    internal Collider[] OverlapHits { get; } = new Collider[256];

    /// <summary>The live holder of <typeparamref name="T"/>'s slot, or null.</summary>
    public T? Get<T>() where T : Component => (T?)Held(Slot<T>.Index);

    /// <summary>
    /// The live holder of the slot kept under the interface <typeparamref name="TKey"/>, or null: how
    /// this layer reaches a singleton whose class lives above it (the scene's registry).
    /// </summary>
    public TKey? GetAs<TKey>() where TKey : class => Held(Slot<TKey>.Index) as TKey;

    /// <summary>As <see cref="Claim{T}"/>, for the slot kept under the interface <typeparamref name="TKey"/>.</summary>
    public bool ClaimAs<TKey>(Component candidate) where TKey : class
    {
        var held = Held(Slot<TKey>.Index);
        if (held != null)
        {
            return ReferenceEquals(held, candidate);
        }
        Put(Slot<TKey>.Index, candidate);
        return true;
    }

    /// <summary>As <see cref="Release{T}"/>, for the slot kept under the interface <typeparamref name="TKey"/>.</summary>
    public void ReleaseAs<TKey>(Component holder) where TKey : class
    {
        var slot = Slot<TKey>.Index;
        if (slot < _instances.Length && ReferenceEquals(_instances[slot], holder))
        {
            _instances[slot] = null;
        }
    }

    /// <summary>As <see cref="Set{T}"/>, for the slot kept under the interface <typeparamref name="TKey"/>.</summary>
    public void SetAs<TKey>(Component? instance) where TKey : class => Put(Slot<TKey>.Index, instance);

    private Component? Held(int slot)
    {
        if (slot >= _instances.Length)
        {
            return null;
        }
        var held = _instances[slot];
        if (held == null)
        {
            return null;
        }
        if (held.IsGone)
        {
            // Destroyed without saying so (its whole scene went): the slot is free again.
            _instances[slot] = null;
            return null;
        }
        return held;
    }

    /// <summary>
    /// The first instance wins: <paramref name="candidate"/> takes the slot when it is free and
    /// keeps it when it already holds it. False when another live instance holds it.
    /// </summary>
    public bool Claim<T>(T candidate) where T : Component
    {
        var held = Get<T>();
        if (held != null)
        {
            return ReferenceEquals(held, candidate);
        }
        Put(Slot<T>.Index, candidate);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="holder"/> holds it (its component is being destroyed).</summary>
    public void Release<T>(T holder) where T : Component
    {
        var slot = Slot<T>.Index;
        if (slot < _instances.Length && ReferenceEquals(_instances[slot], holder))
        {
            _instances[slot] = null;
        }
    }

    /// <summary>Sets or clears the slot outright, for the few singletons whose <c>Instance</c> callers may write.</summary>
    public void Set<T>(T? instance) where T : Component => Put(Slot<T>.Index, instance);

    private void Put(int slot, Component? instance)
    {
        if (slot >= _instances.Length)
        {
            Array.Resize(ref _instances, Math.Max(slot + 1, _instances.Length * 2));
        }
        _instances[slot] = instance;
    }

    // A small number per singleton kind, given out once per process: the slots are an array, so
    // reading an Instance costs an index, not a lookup.
    private static int _nextSlot = -1;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSlot);
    }
}
