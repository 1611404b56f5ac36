using Mowfield.Engine.Core;

namespace Mowfield.Engine.Scenes;

/// <summary>A background scene load. Progress stays at or below 0.9 until the scene activates.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode, int requestFrame)
    {
        Definition = definition;
        Mode = mode;
        RequestFrame = requestFrame;
    }

    internal SceneDefinition Definition { get; }
    internal LoadSceneMode Mode { get; }
    internal int RequestFrame { get; }
    internal int ReadyFrame = -1;

    public string SceneName => Definition.Name;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9; the loading screen can hold it there.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IWaitCondition.KeepWaiting => !IsDone;
}
