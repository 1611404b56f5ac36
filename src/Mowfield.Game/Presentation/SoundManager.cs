namespace Mowfield.Game.Presentation;

/// <summary>The framework's sound manager; lives from the first scene that creates it to the end of the run.</summary>
public class SoundManager : SoundManagerBase<SoundManager>
{
}
