namespace Mowfield.Game.Presentation;

/// <summary>The studio's second sound manager: its own instance, the same stored volumes and first-run key.</summary>
public class MxSoundManager : SoundManagerBase<MxSoundManager>
{
}
