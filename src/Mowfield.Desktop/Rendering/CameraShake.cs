using System.Numerics;
using Mowfield.Engine.Platform;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The desktop's stand-in for a phone's vibration motor: each haptic pulse gives the view a small
/// shake that dies away within a fraction of a second.
/// </summary>
public sealed class CameraShake
{
    /// <summary>View offset, in world units, of a full-strength pulse.</summary>
    public const float Amplitude = 0.06f;

    /// <summary>How fast a shake dies away (per second).</summary>
    public const float Damping = 9f;

    private float _energy;
    private float _phase;

    public float Energy => _energy;

    public void Kick(HapticPattern pattern, float strength) => _energy = MathF.Min(1f, MathF.Max(_energy, strength));

    /// <summary>Moves the shake on by a frame; returns the view offset to use.</summary>
    public Vector3 Advance(float deltaTime)
    {
        if (_energy <= 0.001f)
        {
            _energy = 0f;
            return Vector3.Zero;
        }
        _phase += deltaTime * 55f;
        var offset = new Vector3(MathF.Sin(_phase), MathF.Cos(_phase * 1.3f), 0f) * (Amplitude * _energy);
        _energy *= MathF.Exp(-Damping * deltaTime);
        return offset;
    }
}
