using System.Reflection;

namespace Mowfield.Engine.Core;

/// <summary>
/// An object template: a named factory that builds a fresh object tree. The tree's components
/// run their creation steps only once the whole tree is built and placed.
/// </summary>
public sealed class ObjectTemplate(string name, Func<World, SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build(World world) => build(world);

    public override string ToString() => Name;
}
