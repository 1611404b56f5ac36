using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Content.Shared;

/// <summary>
/// Small helpers so scene code reads like a description of the scene:
/// <c>world.Object("Crate").At(2, 0, 5).With&lt;MeshRenderer&gt;(r =&gt; ...)</c>.
/// </summary>
public static class SceneKit
{
    public static SceneObject Object(this World world, string name, Transform? parent = null) => world.CreateObject(name, parent);

    public static SceneObject Child(this SceneObject parent, string name) => parent.World.CreateObject(name, parent.Transform);

    public static SceneObject At(this SceneObject obj, float x, float y, float z)
    {
        obj.Transform.LocalPosition = new Vector3(x, y, z);
        return obj;
    }

    public static SceneObject At(this SceneObject obj, Vector3 position)
    {
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>Local rotation in Euler degrees.</summary>
    public static SceneObject Turned(this SceneObject obj, float x, float y, float z)
    {
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);
        return obj;
    }

    public static SceneObject Scaled(this SceneObject obj, float x, float y, float z)
    {
        obj.Transform.LocalScale = new Vector3(x, y, z);
        return obj;
    }

    public static SceneObject Scaled(this SceneObject obj, float uniform) => obj.Scaled(uniform, uniform, uniform);

    public static SceneObject Tagged(this SceneObject obj, string tag)
    {
        obj.Tag = tag;
        return obj;
    }

    public static SceneObject OnLayer(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        return obj;
    }

    public static SceneObject Inactive(this SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Adds a component, setting it up before it starts; returns the object for chaining.</summary>
    public static SceneObject With<T>(this SceneObject obj, Action<T>? init = null) where T : Component, new()
    {
        if (init == null)
        {
            obj.AddComponent<T>();
        }
        else
        {
            obj.AddComponent(init);
        }
        return obj;
    }

    /// <summary>Adds a component and hands it back (for wiring references).</summary>
    public static T Add<T>(this SceneObject obj, Action<T>? init = null) where T : Component, new() =>
        init == null ? obj.AddComponent<T>() : obj.AddComponent(init);

    /// <summary>A visible mesh with one shared material.</summary>
    public static SceneObject Shape(this SceneObject obj, Mesh mesh, Material material, bool isStatic = false)
    {
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.IsStatic = isStatic;
        });
        return obj;
    }

    /// <summary>A child object holding a shape, placed and scaled in the parent's space.</summary>
    public static SceneObject Part(this SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var part = parent.Child(name).At(position).Shape(mesh, material);
        part.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            part.Transform.LocalEulerAngles = e;
        }
        return part;
    }
}
