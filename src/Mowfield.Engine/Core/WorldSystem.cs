using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame: physics, navigation, animation, tweens, UI,
/// audio. Systems live as long as their world, across scene loads. Lower <see cref="Order"/> runs first.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Called once when the system joins its world.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Before anything else in the frame (input, pointer routing).</summary>
    protected internal virtual void BeforeFrame() { }

    /// <summary>Inside every physics step, after the components' physics steps.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>After the components' frame steps and the routines (tweens, agents, animation).</summary>
    protected internal virtual void AfterFrame() { }

    /// <summary>After the late frame steps (camera rigs, particles).</summary>
    protected internal virtual void AfterLateFrame() { }

    /// <summary>The very end of the frame, after destruction and scene loads.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>A scene has been unloaded; drop anything that belonged to it.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
}

/// <summary>Platform services (ads, analytics, haptics, links, audio output) by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));
}
