using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>When disabled, makes <see cref="obj"/> active.</summary>
public sealed class EnableObjectWhenDisabled : Component
{
    public SceneObject? obj;

    protected override void OnDisabled() => obj?.SetActive(true);
}
