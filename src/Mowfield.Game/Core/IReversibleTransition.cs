namespace Mowfield.Game.Core;

/// <summary>
/// A panel's transform transition as exit effects see it: played backwards, then the post action
/// applied to its object.
/// </summary>
public interface IReversibleTransition
{
    void ReverseAction(PostAction action);
}
