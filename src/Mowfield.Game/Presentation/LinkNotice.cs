using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Says so in the window when a link (the store page, the privacy policy, more games) could not
/// be opened, for a few seconds: otherwise a press on those buttons seems to do nothing at all.
/// </summary>
public sealed class LinkNotice : Component
{
    /// <summary>The notice shown; hidden again after <see cref="showSeconds"/> of real time.</summary>
    public SceneObject? notice;
    public float showSeconds = 3f;

    private double _hideAt = double.NegativeInfinity;

    protected override void OnFrame()
    {
        if (notice == null)
        {
            return;
        }
        var now = World.Time.UnscaledTime;
        var links = World.Services.Get<ILinkOpener>();
        if (links != null && links.TryTakeFailure(out _))
        {
            // Several at once read as one.
            while (links.TryTakeFailure(out _))
            {
            }
            _hideAt = now + showSeconds;
            notice.SetActive(true);
        }
        else if (notice.ActiveSelf && now >= _hideAt)
        {
            notice.SetActive(false);
        }
    }
}
