using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// The moving things that push grass aside (the machine, roaming animals). The front end leans
/// the vertices of materials marked with "_Bend" = 1 away from the nearest of them.
/// </summary>
public sealed class BendActorRegistry
{
    private readonly List<Transform> _actors = [];
    private readonly List<float> _radii = [];

    public int Count => _actors.Count;

    /// <summary>Registers an actor (or updates its radius); false when it was already registered.</summary>
    public bool Register(Transform actor, float radius)
    {
        var i = _actors.IndexOf(actor);
        if (i >= 0)
        {
            _radii[i] = radius;
            return false;
        }
        _actors.Add(actor);
        _radii.Add(radius);
        return true;
    }

    public bool Unregister(Transform actor)
    {
        var i = _actors.IndexOf(actor);
        if (i < 0)
        {
            return false;
        }
        _actors.RemoveAt(i);
        _radii.RemoveAt(i);
        return true;
    }

    public bool IsRegistered(Transform actor) => _actors.Contains(actor);

    /// <summary>Drops the actors of an unloaded scene (and any whose object is gone), whoever forgot to unregister them.</summary>
    internal void ForgetScene(Scene scene)
    {
        for (var i = _actors.Count - 1; i >= 0; i--)
        {
            var obj = _actors[i].SceneObject;
            if (obj.IsGone || obj.Scene == scene)
            {
                _actors.RemoveAt(i);
                _radii.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Writes the actors nearest to <paramref name="focus"/> into <paramref name="into"/> as
    /// (x, y, z, radius), nearest first; actors whose objects are gone are skipped. Returns how many.
    /// </summary>
    public int Gather(Vector3 focus, Span<Vector4> into)
    {
        var n = 0;
        for (var i = 0; i < _actors.Count; i++)
        {
            var t = _actors[i];
            if (t.SceneObject.IsGone || !t.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var p = t.Position;
            var entry = new Vector4(p, _radii[i]);
            var d = Vector3.DistanceSquared(p, focus);
            // Insertion into a short sorted list: a handful of actors at most.
            var slot = n;
            while (slot > 0 && Vector3.DistanceSquared(new Vector3(into[slot - 1].X, into[slot - 1].Y, into[slot - 1].Z), focus) > d)
            {
                slot--;
            }
            if (slot >= into.Length)
            {
                continue;
            }
            var last = Math.Min(n, into.Length - 1);
            for (var k = last; k > slot; k--)
            {
                into[k] = into[k - 1];
            }
            into[slot] = entry;
            if (n < into.Length)
            {
                n++;
            }
        }
        return n;
    }
}
