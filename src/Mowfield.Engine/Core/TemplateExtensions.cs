/*
 * Forwards to the world's template overload with the parent last and optional; position and
 * rotation are world-space, applied after parenting.
 */
using System.Numerics;
using System.Reflection;

namespace Mowfield.Engine.Core;

public static class TemplateExtensions
{
    public static SceneObject Instantiate(this World world, ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        world.Instantiate(template, parent, position, rotation);
}
