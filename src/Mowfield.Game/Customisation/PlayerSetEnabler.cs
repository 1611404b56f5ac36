using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Dress sets: each replaces materials in given slots of given renderers; the stored set is put on whenever the character is enabled.</summary>
public sealed class PlayerSetEnabler : Component
{
    public sealed record SetStr
    {
        public int id;
        public MatStr[] materialsToChange = [];

        public sealed record MatStr
        {
            public Renderer? renderer;
            public int index;
            public Material? material;
        }
    }

    public SetStr[] materials = [];

    protected override void OnEnabled() => Apply(GameSettings.SelectedDressSet);

    /// <summary>Puts on dress set <paramref name="id"/>; an unlisted id changes nothing.</summary>
    public void Apply(int id)
    {
        foreach (var set in materials)
        {
            if (set.id != id)
            {
                continue;
            }
            foreach (var change in set.materialsToChange)
            {
                var renderer = change.renderer;
                if (renderer == null || change.material == null || change.index < 0 || change.index >= renderer.SharedMaterials.Length)
                {
                    continue;
                }
                var slots = (Material[])renderer.SharedMaterials.Clone();
                slots[change.index] = change.material;
                renderer.SharedMaterials = slots;
            }
            return;
        }
    }
}
