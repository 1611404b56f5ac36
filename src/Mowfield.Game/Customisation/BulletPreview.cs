/*
 * Compares the stored bullet id with the last one handled on each frame, so the materials are
 * looked up and swapped only when the id changes.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>The bullet beside the weapon wears the stored bullet colour.</summary>
public sealed class BulletPreview : Component
{
    public MeshRenderer? bullet;
    public Func<int, Material[]?>? materialsOf;
    private int _shown = -1;

    protected override void OnFrame()
    {
        var id = GameSettings.SelectedBulletId;
        if (id == _shown || bullet == null || materialsOf == null)
        {
            return;
        }
        // Recorded before the lookup, so an id without materials is asked for once and the bullet
        // keeps its earlier look.
        _shown = id;
        if (materialsOf(id) is { } materials)
        {
            bullet.SharedMaterials = materials;
        }
    }
}
