/*
 * Turns frame-to-frame movement into a material amplitude: the starting pose is recorded once,
 * then each frame is compared with the pose before it, and amp grows or decays to match.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Grass;

/// <summary>Wobbles a material (its wave height, "_Amp") with how much its object moves and turns; the wobble decays at rest.</summary>
public sealed class MotionDetect : Component
{
    public Material? targetMat;
    public float sensitivity = 1f;
    public float decayRate = 0.2f;
    public Vector3 lastPos;
    public Vector3 speedVec;
    public Quaternion lastRot;
    public Quaternion rotVec;
    public float maxAmplitude = 10f;
    public float amp;
    public float movementDelta;

    protected override void OnStart()
    {
        // Without a starting pose, the first frame would count the distance from the origin as
        // movement.
        lastPos = Transform.Position;
        lastRot = Transform.Rotation;
        amp = 0f;
    }

    protected override void OnFrame()
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        rotVec = new Quaternion(lastRot.X - rotation.X, lastRot.Y - rotation.Y, lastRot.Z - rotation.Z, lastRot.W - rotation.W);
        speedVec = lastPos - position;
        // Distance moved plus a quarter of the X, Y and Z rotation change: a Y difference of 0.2
        // adds 0.05.
        movementDelta = speedVec.Length() + 0.25f * (MathF.Abs(rotVec.X) + MathF.Abs(rotVec.Y) + MathF.Abs(rotVec.Z));
        var dt = Time.DeltaTime;
        amp += sensitivity * dt * movementDelta;
        // The rate is squared, so the default 0.2 takes off 0.04 per second.
        amp -= decayRate * decayRate * dt;
        amp = Math.Clamp(amp, 0f, maxAmplitude);
        targetMat?.SetFloat(ShaderProperties.Amplitude, amp);
        lastPos = position;
        lastRot = rotation;
    }
}
