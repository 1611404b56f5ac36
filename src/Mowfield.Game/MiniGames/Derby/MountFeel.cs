using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>
/// What a galloping mount sounds and looks like: its speed measured from how far it moved (so a
/// mount walked by a cut-scene walks too), hoof beats that come faster with speed, and dust
/// kicked up in proportion.
/// </summary>
public sealed class MountFeel : Component
{
    private static readonly int SpeedHash = Animator.StringToHash(QuadrupedRig.SpeedParameter);

    public MountRunner? runner;
    public AudioSource? hooves;
    public AudioClip? hoofClip;
    public float hoofVolume = 0.5f;
    public ParticleSystem? dust;

    /// <summary>Dust puffs a second at one unit a second.</summary>
    public float dustPerSpeed = 0.9f;

    private Animator? _animator;
    private Vector3 _last;
    private bool _hasLast;
    private float _beat;

    public float MeasuredSpeed { get; private set; }

    public int Beats { get; private set; }

    protected override void OnStart() => _animator = GetComponent<Animator>();

    protected override void OnEnabled() => _hasLast = false;

    protected override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        var at = Transform.Position;
        if (_hasLast && dt > 0f)
        {
            var moved = Vector3.Distance(at, _last) / dt;
            MeasuredSpeed += (moved - MeasuredSpeed) * MathUtil.Clamp01(dt * 12f);
        }
        _last = at;
        _hasLast = true;
        var ridden = runner != null && runner.Enabled;
        var speed = ridden ? runner!.Speed : MeasuredSpeed;
        if (!ridden)
        {
            // Walked by something else: the gait follows the motion (walk at 2.5, gallop from 5).
            _animator?.SetFloat(SpeedHash, speed <= 2.5f ? speed / 2.5f : 1f + MathUtil.Clamp01((speed - 2.5f) / 2.5f));
        }
        if (dust != null)
        {
            dust.RateOverTime = speed > 1f ? speed * dustPerSpeed : 0f;
        }
        if (speed < 0.6f)
        {
            _beat = 0f;
            return;
        }
        // About one and a half strides a second at a walk, near four at full gallop; two beats a stride.
        _beat += dt * (1.2f + speed * 0.55f);
        if (_beat >= 1f)
        {
            _beat -= 1f;
            Beats++;
            hooves?.PlayOneShot(hoofClip, hoofVolume * MathF.Min(1f, 0.5f + speed * 0.05f));
        }
    }
}
