using Mowfield.Engine.Core;

namespace Mowfield.Engine.Animation;

/// <summary>
/// Animation sets by resource path ("Animator/SitDrive"). Content registers controllers (or
/// factories, built on first load and then shared) when the game starts.
/// </summary>
public static class AnimationResources
{
    private static readonly Dictionary<string, Func<AnimationController>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimationController> Loaded = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static void Register(string path, AnimationController controller)
    {
        lock (Gate)
        {
            Loaded[path] = controller;
            Factories.Remove(path);
        }
    }

    public static void Register(string path, Func<AnimationController> factory)
    {
        lock (Gate)
        {
            Factories[path] = factory;
            Loaded.Remove(path);
        }
    }

    public static bool Contains(string path)
    {
        lock (Gate)
        {
            return Loaded.ContainsKey(path) || Factories.ContainsKey(path);
        }
    }

    /// <summary>The controller registered under <paramref name="path"/>, or null with a warning.</summary>
    public static AnimationController? Load(string path)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(path, out var controller))
            {
                return controller;
            }
            if (Factories.Remove(path, out var factory))
            {
                controller = factory();
                Loaded[path] = controller;
                return controller;
            }
        }
        World.Current?.Log.Warning($"No animation controller at resource path: {path}");
        return null;
    }
}
