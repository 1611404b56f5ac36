using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>
/// A list of clips with a play rule: a random one, or the one at <see cref="soundIndex"/>.
/// An index outside the list, or a missing clip, plays nothing.
/// </summary>
public class SoundsStr
{
    public AudioClip?[] sounds = [];
    public bool randomPlay;
    public int soundIndex;

    /// <summary>Puts the chosen clip on the source and plays it; false when nothing was played.</summary>
    public bool Play(AudioSource? source, GameRandom random)
    {
        if (source == null)
        {
            return false;
        }
        var index = randomPlay ? random.Range(0, sounds.Length) : soundIndex;
        if (index < 0 || index >= sounds.Length || sounds[index] is not { } clip)
        {
            return false;
        }
        source.Clip = clip;
        source.Play();
        return true;
    }
}
