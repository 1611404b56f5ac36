/*
 * Re-aims the camera at the chosen bay each frame, so moved bays and a changed offset show at
 * once.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;

namespace Mowfield.Game.Diagnostics;

/// <summary>Keeps the camera on one bay; the number keys choose it.</summary>
public sealed class BayViewer : Component
{
    private static readonly Key[] Numbers = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8];

    public Transform[] Bays = [];
    /// <summary>Where the camera stands from the bay it looks at.</summary>
    public Vector3 ViewOffset;
    private int _bay;

    protected override void OnFrame()
    {
        var input = World.FindSystem<InputSystem>();
        for (var k = 0; k < Numbers.Length && input != null; k++)
        {
            // Keys beyond the last bay are ignored, which keeps the index valid: with three bays,
            // 4 to 8 do nothing.
            if (k < Bays.Length && input.GetKeyDown(Numbers[k]))
            {
                _bay = k;
            }
        }
        if (Bays.Length == 0)
        {
            return;
        }
        var look = Bays[_bay].Position + new Vector3(0f, 0.6f, -0.4f);
        Transform.Position = look + ViewOffset;
        var d = look - Transform.Position;
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        // Negated because a positive pitch looks down: an offset of (0, 1, -3) gives d = (0, -1,
        // 3), so yaw 0 and pitch about 18.4 degrees.
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
    }
}
