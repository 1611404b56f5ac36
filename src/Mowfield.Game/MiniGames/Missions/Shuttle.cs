using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>
/// Something that moves to and fro on a line (a crane's crate, a rolling barrel, a patrol boat):
/// position = centre + axis × amplitude × sin(2π t / period + phase), moved as a kinematic body.
/// </summary>
public sealed class Shuttle : Component
{
    public Vector3 centre;
    public Vector3 axis = Vector3.UnitX;
    public float amplitude = 3f;
    public float period = 4f;
    public float phase;
    /// <summary>Turn to face the way it goes (a boat).</summary>
    public bool faceTravel;

    private float _clock;
    private PhysicsBody? _body;

    public float Clock => _clock;

    public Vector3 PositionAt(float clock) => centre + axis * (amplitude * MathF.Sin(2f * MathF.PI * clock / period + phase));

    protected override void OnStart()
    {
        _body = GetComponent<PhysicsBody>();
        Place();
    }

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var at = PositionAt(_clock);
        if (faceTravel)
        {
            var v = PositionAt(_clock + 0.05f) - at;
            if (v.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg, 0f);
            }
        }
        if (_body != null)
        {
            _body.MovePosition(at);
        }
        else
        {
            Transform.Position = at;
        }
    }
}
