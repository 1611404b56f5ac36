/*
 * Swings an object about z by keeping its own signed angle and direction, advancing the angle by
 * frame time and reversing at the limits, while x and y are written back as read.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Rocks its object about z between <see cref="zMin"/> and <see cref="zMax"/> at <see cref="rotationSpeed"/> degrees a second.</summary>
public sealed class RotateLoop : Component
{
    public float zMin = -15f;
    public float zMax = 15f;
    public float rotationSpeed = 30f;

    private float _z;
    private float _direction = 1f;
    private bool _placed;

    protected override void OnFrame()
    {
        var euler = Transform.LocalEulerAngles;
        if (!_placed)
        {
            // Taken as a signed angle: 350 degrees becomes -10, inside the default range, instead
            // of being clamped to 15.
            _z = Math.Clamp(MathUtil.DeltaAngle(0f, euler.Z), MathF.Min(zMin, zMax), MathF.Max(zMin, zMax));
            _placed = true;
        }
        _z += _direction * rotationSpeed * Time.FrameDeltaTime;
        if (_z >= zMax)
        {
            _z = zMax;
            _direction = -1f;
        }
        else if (_z <= zMin)
        {
            _z = zMin;
            _direction = 1f;
        }
        Transform.LocalEulerAngles = new System.Numerics.Vector3(euler.X, euler.Y, _z);
    }
}
