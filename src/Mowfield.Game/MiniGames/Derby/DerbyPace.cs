using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// The rival's pace: a steady mean with slow surges and a tiring spell, their timing drawn from
/// the world's seeded random numbers when the race starts.
/// </summary>
public sealed class DerbyPace : Component
{
    public MountRunner? runner;
    public float meanSpeed = 8.2f;

    /// <summary>The share of the mean a surge adds or a tired spell takes.</summary>
    public float swing = 0.09f;

    public bool racing;

    private float _clock;
    private float _phaseA;
    private float _phaseB;

    public void Begin()
    {
        _clock = 0f;
        _phaseA = World.Random.Range(0f, MathF.Tau);
        _phaseB = World.Random.Range(0f, MathF.Tau);
        racing = true;
    }

    protected override void OnFrame()
    {
        if (!racing || runner == null)
        {
            return;
        }
        _clock += Time.FrameDeltaTime;
        runner.topSpeed = meanSpeed * (1f + swing * MathF.Sin(0.9f * _clock + _phaseA) + swing * 0.6f * MathF.Sin(2.3f * _clock + _phaseB));
    }
}
