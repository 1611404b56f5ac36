using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>Circles round a point (a gull over the docks), as a kinematic body so it passes through volumes.</summary>
public sealed class Circler : Component
{
    public Vector3 centre;
    public float radius = 4f;
    public float period = 7f;
    public float phase;
    public float bob = 0.3f;

    private float _clock;
    private PhysicsBody? _body;

    protected override void OnStart() => _body = GetComponent<PhysicsBody>();

    protected override void OnPhysicsStep()
    {
        _clock += Time.DeltaTime;
        var a = 2f * MathF.PI * _clock / period + phase;
        var at = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 3f) * bob, MathF.Sin(a) * radius);
        // Flying anticlockwise seen from above: the tangent is (-sin, cos).
        Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * MathUtil.Rad2Deg, MathF.Sin(a * 2f) * 15f);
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
