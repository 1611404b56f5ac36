using Mowfield.Engine.Core;

namespace Mowfield.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Close every open scene (except the surviving objects), then open this one.</summary>
    Single = 0,
    /// <summary>Open this scene beside the open ones.</summary>
    Additive = 1,
}

/// <summary>One scene that can be loaded: its name, build index, aliases and the code that builds it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<World> build, params string[] aliases)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
        Aliases = aliases;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public Action<World> Build { get; }
    public IReadOnlyList<string> Aliases { get; }

    /// <summary>
    /// Opening this scene, by any road, first puts time back to normal (scale 1, the default
    /// physics step). Menus set it: a menu reached from a paused level must not stay frozen.
    /// </summary>
    public bool StartsAtNormalTime { get; init; }
}
