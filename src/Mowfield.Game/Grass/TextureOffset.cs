/*
 * Adds up a texture offset over time and writes it each frame to the one material chosen by
 * textureIndex; an index outside the renderer's materials writes nothing.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Grass;

/// <summary>Scrolls the main texture of one of its renderer's materials (belts, water, stripes).</summary>
public sealed class TextureOffset : Component
{
    public static readonly string MainTex = ShaderProperties.MainTexture;

    public int textureIndex;
    public bool isX;
    public bool isY;
    public float speed = 10f;
    public Renderer? _renderer;
    public float _x;
    public float _y;

    protected override void OnStart() => _renderer = GetComponent<Renderer>();

    protected override void OnFrame()
    {
        // Scrolls one axis only, with isX winning when both are set. At speed 10 and a 0.02 s
        // frame, the offset drops by 0.2.
        if (isX)
        {
            _x -= speed * Time.DeltaTime;
        }
        else if (isY)
        {
            _y -= speed * Time.DeltaTime;
        }
        if (_renderer == null)
        {
            return;
        }
        var materials = _renderer.Materials;
        if (textureIndex < 0 || textureIndex >= materials.Length)
        {
            return;
        }
        materials[textureIndex].SetTextureOffset(MainTex, new Vector2(_x, _y));
    }
}
