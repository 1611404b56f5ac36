/*
 * Keeps the volumes of the audio sources on its object in step with a stored setting. OnStart
 * collects the sources once and records their starting volumes. OnFrame then works out each target
 * from that record, not from the current volume, so repeated frames do not compound the change.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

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
            // A source that is gone keeps its slot, so the three arrays stay aligned by index.
            if (source.IsGone)
            {
                continue;
            }
            _currentVolumes[i] = AudioSourceSetter.Scaled(_initialVolumes[i], v);
            // A volume that other code moves further than the tolerance from the target is set
            // back here.
            if (MathF.Abs(source.Volume - _currentVolumes[i]) > AudioSourceSetter.Tolerance)
            {
                source.Volume = _currentVolumes[i];
            }
        }
    }
}
