using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Silences the rustling sound when the grass goes away.</summary>
public sealed class RustlingGrassManager : Component
{
    public SceneObject? rustlingAudio;

    protected override void OnDisabled()
    {
        if (rustlingAudio.IsAlive())
        {
            rustlingAudio!.SetActive(false);
        }
    }
}
