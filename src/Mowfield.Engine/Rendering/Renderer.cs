using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>
/// Anything drawn in the 3D view. A renderer is visible while it is enabled and its object is
/// active; the render world tracks the visible ones and journals every change for the front end.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _sharedMaterials = [];
    private bool _ownsMaterials;

    internal int RenderSlot = -1;

    /// <summary>
    /// Marks a renderer that never moves (terrain, fences, grass). The front end may merge static
    /// renderers that share a mesh and material into chunked batches.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Whether its shape is in the shadow its owner casts on the ground (a part inside another's outline adds nothing there).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The material in slot 0.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => SharedMaterials = value == null ? [] : [value];
    }

    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value;
            _ownsMaterials = false;
            NotifyChanged();
        }
    }

    /// <summary>This renderer's own copy of slot 0, made on first use so changes touch only it.</summary>
    public Material? Material
    {
        get
        {
            var materials = Materials;
            return materials.Length > 0 ? materials[0] : null;
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                var copies = new Material[_sharedMaterials.Length];
                for (var i = 0; i < copies.Length; i++)
                {
                    copies[i] = _sharedMaterials[i].Copy();
                }
                _sharedMaterials = copies;
                _ownsMaterials = true;
                NotifyChanged();
            }
            return _sharedMaterials;
        }
        set
        {
            _sharedMaterials = value;
            _ownsMaterials = true;
            NotifyChanged();
        }
    }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Tells the render world this renderer changed (mesh, materials) so batches are rebuilt.</summary>
    protected void NotifyChanged()
    {
        if (RenderSlot >= 0)
        {
            World.GetSystem<RenderWorld>().Journal(this, RenderChange.Changed);
        }
    }

    protected internal override void OnEnabled() => World.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderWorld>().Remove(this);

    protected internal override void OnCloned(CloneMap map)
    {
        if (_ownsMaterials)
        {
            // The copy gets its own instances too, not the original's.
            _ownsMaterials = false;
            _sharedMaterials = (Material[])_sharedMaterials.Clone();
        }
        RenderSlot = -1;
    }

    internal static (Vector3, Vector3) TransformBounds(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var center = Vector3.Transform((min + max) / 2f, m);
        var extent = (max - min) / 2f;
        var e = new Vector3(
            MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z,
            MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z,
            MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z);
        return (center - e, center + e);
    }
}
