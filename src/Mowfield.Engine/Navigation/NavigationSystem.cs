using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Navigation;

/// <summary>
/// Keeps the walkable areas and moves the enabled navigation agents once per frame, after the
/// components' frame steps (so a destination set this frame is followed this frame) and before
/// animation is sampled.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavigationArea> _areas = [];
    private readonly List<NavAgent> _agents = [];

    public override int Order => 100;

    public IReadOnlyList<NavigationArea> Areas => _areas;

    public int AgentCount => _agents.Count;

    internal void AddArea(NavigationArea area)
    {
        if (!_areas.Contains(area))
        {
            _areas.Add(area);
        }
    }

    internal void RemoveArea(NavigationArea area) => _areas.Remove(area);

    internal void AddAgent(NavAgent agent)
    {
        if (agent.SystemSlot >= 0)
        {
            return;
        }
        agent.SystemSlot = _agents.Count;
        _agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        var slot = agent.SystemSlot;
        if (slot < 0)
        {
            return;
        }
        var last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].SystemSlot = slot;
        _agents.RemoveAt(last);
        agent.SystemSlot = -1;
    }

    /// <summary>The nearest walkable point over every area in <paramref name="areaMask"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit, int areaMask = NavigationArea.AllAreas)
    {
        hit = default;
        var found = false;
        for (var i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if ((areaMask & (1 << area.AreaId)) == 0)
            {
                continue;
            }
            if (area.SamplePosition(point, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The area in the mask whose walkable ground lies nearest the point, within <paramref name="maxDistance"/>.</summary>
    public NavigationArea? FindArea(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        NavigationArea? best = null;
        for (var i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if ((areaMask & (1 << area.AreaId)) == 0)
            {
                continue;
            }
            if (area.SamplePosition(point, maxDistance, out var h) && (best == null || h.Distance < hit.Distance))
            {
                hit = h;
                best = area;
            }
        }
        return best;
    }

    protected internal override void AfterFrame()
    {
        var dt = World.Time.FrameDeltaTime;
        // Back to front: an agent's step may disable it (swap-remove keeps earlier slots intact).
        for (var i = _agents.Count - 1; i >= 0; i--)
        {
            if (i >= _agents.Count)
            {
                continue;
            }
            var agent = _agents[i];
            try
            {
                agent.Step(dt);
            }
            catch (Exception e)
            {
                World.StepFailed(agent, "navigation", e);
            }
        }
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        for (var i = _areas.Count - 1; i >= 0; i--)
        {
            if (_areas[i].IsGone || _areas[i].SceneObject.Scene == scene)
            {
                _areas.RemoveAt(i);
            }
        }
    }
}
