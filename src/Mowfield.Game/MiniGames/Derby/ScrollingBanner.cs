using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>Scrolls a banner's pattern along its length, by its material's texture offset.</summary>
public sealed class ScrollingBanner : Component
{
    public Material? material;

    /// <summary>Pattern repeats a second.</summary>
    public float speed = 0.5f;

    private float _offset;

    protected override void OnFrame()
    {
        if (material == null)
        {
            return;
        }
        _offset = (_offset + speed * Time.FrameDeltaTime) % 1f;
        material.SetTextureOffset(ShaderProperties.MainTexture, new Vector2(_offset, 0f));
    }
}
