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

/// <summary>The Mx volume follower: follows every audio source on its object.</summary>
public class MxAudioSourceSetter : Component
{
    /// <summary>Note the order: 0 follows the stored music volume, 1 the stored sound volume.</summary>
    public enum AudioSourceType
    {
        SoundSource = 0,
        MusicVolume = 1,
    }

    public AudioSourceType sourceType;

    private AudioSource[] _audioSrcs = [];
    private float[] _initialVolumes = [];
    private float[] _currentVolumes = [];

    protected override void OnStart()
    {
        _audioSrcs = SceneObject.GetComponents<AudioSource>().ToArray();
        _initialVolumes = new float[_audioSrcs.Length];
        _currentVolumes = new float[_audioSrcs.Length];
        for (var i = 0; i < _audioSrcs.Length; i++)
        {
            _initialVolumes[i] = _currentVolumes[i] = _audioSrcs[i].Volume;
        }
    }

    protected override void OnFrame()
    {
        if (_audioSrcs.Length == 0)
        {
            return;
        }
        var v = sourceType == AudioSourceType.SoundSource ? GameSettings.MusicVolume : GameSettings.SoundVolume;
        for (var i = 0; i < _audioSrcs.Length; i++)
        {
            var source = _audioSrcs[i];
            if (source.IsGone)
            {
                continue;
            }
            _currentVolumes[i] = AudioSourceSetter.Scaled(_initialVolumes[i], v);
            if (MathF.Abs(source.Volume - _currentVolumes[i]) > AudioSourceSetter.Tolerance)
            {
                source.Volume = _currentVolumes[i];
            }
        }
    }
}
