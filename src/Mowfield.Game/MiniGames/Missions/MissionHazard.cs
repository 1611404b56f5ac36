using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>A volume that ends the level when the player enters it: the water, a swinging crate.</summary>
public sealed class MissionHazard : Component
{
    public MissionRun? run;
    public string reason = "hazard";
    public bool knockDown;
    public ObjectTemplate? fxTemplate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TagsManager.IsPlayer(other.SceneObject) || run == null || run.Ended)
        {
            return;
        }
        if (fxTemplate != null)
        {
            var fx = World.Instantiate(fxTemplate);
            fx.Transform.Position = other.Transform.Position + new Vector3(0f, 0.3f, 0f);
        }
        run.Fail(reason, knockDown);
    }
}
