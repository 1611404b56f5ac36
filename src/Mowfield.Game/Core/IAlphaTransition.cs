namespace Mowfield.Game.Core;

/// <summary>
/// A panel's canvas-group fade as exit effects see it: the alpha goes from one value to another
/// after a delay, then the post action is applied to its object.
/// </summary>
public interface IAlphaTransition
{
    void ChangeAlphaValue(float from, float toAlphaValue, float delayTime, float animationTime, PostAction action);
}
