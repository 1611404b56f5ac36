/*
 * Holds the enabled blockers, which add and remove themselves, for the occlusion fader to step
 * every late frame.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Rendering;

/// <summary>The enabled view blockers of a world.</summary>
public sealed class ViewBlockers : WorldSystem
{
    private readonly List<ViewBlocker> _all = [];

    public IReadOnlyList<ViewBlocker> All => _all;

    internal void Add(ViewBlocker blocker)
    {
        // A blocker listed twice would be stepped twice a frame and fade at double speed.
        if (!_all.Contains(blocker))
        {
            _all.Add(blocker);
        }
    }

    internal void Remove(ViewBlocker blocker) => _all.Remove(blocker);

    /// <summary>
    /// Sweeps out gone blockers from whichever scene.
    /// </summary>
    protected internal override void SceneUnloaded(Scene scene) => _all.RemoveAll(static b => b.IsGone);
}
