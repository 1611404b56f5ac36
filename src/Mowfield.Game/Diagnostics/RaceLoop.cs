using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.MiniGames.Derby;

namespace Mowfield.Game.Diagnostics;

/// <summary>Runs the race again and again: once both mounts are past the finish they go back to the start, the rival's side is reloaded and the faster mount changes.</summary>
public sealed class RaceLoop : Component
{
    public MountRunner[] Mounts = [];
    public HorseManager? RivalSide;
    public DiagnosticsLevel? Level;
    public float Start;
    public float End;

    public int Laps { get; private set; }

    protected override void OnFrame()
    {
        foreach (var m in Mounts)
        {
            if (m.Transform.Position.Z < End)
            {
                return;
            }
        }
        Laps++;
        foreach (var m in Mounts)
        {
            var p = m.Transform.Position;
            m.Transform.Position = new Vector3(p.X, p.Y, Start);
            m.GetComponent<PhysicsBody>()?.MovePosition(m.Transform.Position);
        }
        if (Mounts.Length == 2)
        {
            // Each lap the other mount is the faster one, so both endings show.
            (Mounts[0].topSpeed, Mounts[1].topSpeed) = (Mounts[1].topSpeed, Mounts[0].topSpeed);
        }
        if (RivalSide != null)
        {
            RivalSide.SceneObject.SetActive(false);
            RivalSide.SceneObject.SetActive(true);
        }
        Level?.Clear();
    }
}
