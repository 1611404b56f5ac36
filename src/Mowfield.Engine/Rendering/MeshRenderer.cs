/*
 * Pairs an object's transform with a replaceable mesh, calling NotifyChanged on every assignment,
 * even of the same mesh.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>Draws a mesh with its materials at its object's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            NotifyChanged();
        }
    }

    /// <summary>
    /// Recomputed on each read; without a mesh the box shrinks to the object's position.
    /// </summary>
    public override (Vector3 Min, Vector3 Max) Bounds =>
        _mesh == null ? (Transform.Position, Transform.Position) : TransformBounds(_mesh.BoundsMin, _mesh.BoundsMax, Transform.LocalToWorld);
}
