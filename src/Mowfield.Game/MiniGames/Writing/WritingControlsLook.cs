using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// Shows which of Write and Stop is in force: the active one wears a bright frame at full strength,
/// the other is drawn quieter. Changes only when the writing starts or stops.
/// </summary>
public sealed class WritingControlsLook : Component
{
    public WritingController? controller;
    public SceneObject? writeFrame;
    public SceneObject? stopFrame;
    public CanvasGroup? writeGroup;
    public CanvasGroup? stopGroup;

    /// <summary>How strong the key that is not in force is drawn.</summary>
    public float quietAlpha = 0.7f;

    private int _shown = -1;

    /// <summary>Whether the look shows writing (true) or stopped (false).</summary>
    public bool ShowsWriting => _shown == 1;

    protected override void OnFrame()
    {
        var writing = controller is { isWriting: true } ? 1 : 0;
        if (writing == _shown)
        {
            return;
        }
        _shown = writing;
        writeFrame?.SetActive(writing == 1);
        stopFrame?.SetActive(writing == 0);
        if (writeGroup != null)
        {
            writeGroup.Alpha = writing == 1 ? 1f : quietAlpha;
        }
        if (stopGroup != null)
        {
            stopGroup.Alpha = writing == 0 ? 1f : quietAlpha;
        }
    }
}
