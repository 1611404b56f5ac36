using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation.ComponentEnableDisable;

/// <summary>Which component of a row's object to switch.</summary>
public enum ComponentTypos
{
    /// <summary>The row's own component reference.</summary>
    None = 0,

    /// <summary>The object's camera controller (its virtual camera).</summary>
    CameraController = 1,
}

/// <summary>One component to switch: the object that carries it and which one.</summary>
public sealed class ComponentsStr
{
    public string name = "";
    public SceneObject? obj;
    public ComponentTypos typeOf;

    /// <summary>The component itself, for rows of kind <see cref="ComponentTypos.None"/>.</summary>
    public Component? component;
}
