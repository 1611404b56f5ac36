using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;

namespace Mowfield.Game.Grass;

/// <summary>A character that heads for the next of its points every few seconds, cycling through them.</summary>
public sealed class WndererManager : Component
{
    public List<SceneObject> destinations = [];
    public NavAgent? agent;
    public int i = 3;
    public float time;
    public float originalTime;

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>();
        originalTime = time;
    }

    protected override void OnStart()
    {
        // An index outside the list would fail every frame; refuse it once instead.
        if (destinations.Count == 0 || i < 1 || i > destinations.Count)
        {
            World.Log.Warning("WndererManager needs destinations and a start index from 1 to their number");
            Enabled = false;
            return;
        }
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.SetDestination(destinations[i - 1].Transform.Position);
        }
    }

    protected override void OnFrame()
    {
        if (time > 0f)
        {
            time -= Time.DeltaTime;
            if (time > 0f)
            {
                return;
            }
        }
        if (i >= destinations.Count)
        {
            i = 0;
        }
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.SetDestination(destinations[i].Transform.Position);
        }
        i++;
        if (i >= destinations.Count)
        {
            i = 0;
        }
        time = originalTime;
    }
}
