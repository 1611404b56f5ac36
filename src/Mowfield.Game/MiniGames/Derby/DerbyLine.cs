using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;

namespace Mowfield.Game.MiniGames.Derby;

/// <summary>Tells the race when a mount enters the finish volume it sits on.</summary>
public sealed class DerbyLine : Component
{
    public DerbyRace? race;
    public bool playerLine;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TagsManager.IsAnimal(other.SceneObject))
        {
            race?.Crossed(playerLine);
        }
    }
}
