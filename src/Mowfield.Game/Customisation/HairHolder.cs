using Mowfield.Engine.Core;

namespace Mowfield.Game.Customisation;

/// <summary>The hair models of a character; each carries an <see cref="Identifier"/> with its hair id and waits here while not worn.</summary>
public sealed class HairHolder : Component
{
    public Identifier[] identifiers = [];

    public SceneObject? GetHair(int id)
    {
        foreach (var identifier in identifiers)
        {
            if (identifier != null && identifier.id == id)
            {
                return identifier.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Every hair model back under the holder.</summary>
    public void ResetHairTransform()
    {
        foreach (var identifier in identifiers)
        {
            if (identifier != null && identifier.Transform.Parent != Transform)
            {
                identifier.Transform.SetParent(Transform, worldPositionStays: false);
            }
        }
    }

    public void DisableAllHairs()
    {
        ResetHairTransform();
        foreach (var identifier in identifiers)
        {
            if (identifier != null && identifier.SceneObject.ActiveInHierarchy)
            {
                identifier.SceneObject.SetActive(false);
            }
        }
    }
}
