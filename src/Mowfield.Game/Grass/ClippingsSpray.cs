using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Grass;

/// <summary>
/// The cut grass thrown out behind the blade: each box or cell cut since the last frame sends a
/// few clippings out of the spray's emitter, so the spray is as thick as the mowing and stops
/// the moment the blade meets no more grass.
/// </summary>
public sealed class ClippingsSpray : Component
{
    public ParticleSystem? spray;

    /// <summary>Clippings per cut.</summary>
    public int perCut = 3;

    /// <summary>At most this many in one frame, however many cells a wide blade takes at once.</summary>
    public int perFrameCap = 18;

    private int _lastCount;

    protected override void OnEnabled() => _lastCount = GameManagerGrass.Boxes;

    protected override void OnFrame()
    {
        var count = GameManagerGrass.Boxes;
        // The count starts again from 0 when a field is done: only a rise is a cut.
        var cuts = count - _lastCount;
        _lastCount = count;
        if (cuts > 0 && spray != null)
        {
            spray.Emit(Math.Min(perFrameCap, cuts * perCut));
        }
    }
}
