using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// The player's spur: each tap is a burst of speed that fades, over a canter the mount keeps
/// with no taps at all. A steady three taps a second or more outruns the rival.
/// </summary>
public sealed class DerbySpur : Component
{
    public MountRunner? runner;

    /// <summary>The canter the mount keeps untouched, units a second.</summary>
    public float baseSpeed = 3f;

    /// <summary>What one tap adds.</summary>
    public float burst = 3f;

    /// <summary>Seconds for a burst to fade to a third.</summary>
    public float fadeSeconds = 0.7f;

    public float maxSpeed = 11f;

    /// <summary>Taps count only while this is on (from the off to the line).</summary>
    public bool racing;

    private float _extra;

    public int Taps { get; private set; }

    /// <summary>The speed the mount is urged to, now.</summary>
    public float WantedSpeed => baseSpeed + _extra;

    public void Spur()
    {
        if (!racing)
        {
            return;
        }
        Taps++;
        _extra = MathF.Min(_extra + burst, maxSpeed - baseSpeed);
    }

    protected override void OnFrame()
    {
        if (!racing || runner == null)
        {
            return;
        }
        _extra *= MathF.Exp(-Time.FrameDeltaTime / fadeSeconds);
        runner.topSpeed = baseSpeed + _extra;
    }
}
