using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>The pieces of a mission level, for the level's own wiring and for anyone checking it.</summary>
public sealed class MissionParts : Component
{
    public MissionRun? run;
    public MissionGuard[] guards = [];
    public MissionTrigger[] triggers = [];
    public SceneObject[] gateBars = [];
    public SceneObject[] gulls = [];
    public Button? actionButton;
    public ActionButton? action;
    public PlayerForwardTrigger? proximity;
    public SceneObject? storyCard;
    public Button? storyCardOk;
    public MissionTrigger? exit;
    public Shuttle? crate;
    public MissionHazard? water;
    public SceneObject? beaconFire;
    public Material? beaconLamp;
    public Vector3 goal;
}
