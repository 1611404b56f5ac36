using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// Scales its audio source's editor volume by the stored sound or music volume, every frame,
/// so sliders take effect at once on every source that carries one.
/// </summary>
public class AudioSourceSetter : Component
{
    public const float MAXVol = 1f;
    public const float Percent = 100f;
    public const float Tolerance = 0.000001f;

    public AudioSourceType sourceType;

    private AudioSource? _audioSrc;
    private float _initialVolume;
    private float _currentVolume;

    protected override void OnStart()
    {
        _audioSrc = GetComponent<AudioSource>();
        if (_audioSrc != null)
        {
            _initialVolume = _currentVolume = _audioSrc.Volume;
        }
    }

    protected override void OnFrame()
    {
        if (_audioSrc == null || _audioSrc.IsGone)
        {
            return;
        }
        var v = sourceType == AudioSourceType.MusicSource ? GameSettings.MusicVolume : GameSettings.SoundVolume;
        _currentVolume = Scaled(_initialVolume, v);
        if (MathF.Abs(_audioSrc.Volume - _currentVolume) > Tolerance)
        {
            _audioSrc.Volume = _currentVolume;
        }
    }

    /// <summary>The editor volume scaled by the stored fraction.</summary>
    internal static float Scaled(float initial, float stored) => initial - initial * ((Percent - stored * Percent) / Percent);
}
