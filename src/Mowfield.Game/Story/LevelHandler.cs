using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Story;

/// <summary>Gets a level object ready when it is shown: objects on, then the player at its start.</summary>
public class LevelHandler : Component
{
    public SceneObject[] enableObjectsOnStart = [];
    public Transform? playerInitialPosition;

    protected override void OnStart() => StartRoutine(Prepare());

    private IEnumerator Prepare()
    {
        foreach (var obj in enableObjectsOnStart)
        {
            obj.SetActive(true);
        }
        yield return Wait.Seconds(0.001f);
        if (playerInitialPosition == null || Managers.Instance?.PlayerManager is not { } players)
        {
            yield break;
        }
        if (players.CurrentPlayerScript is { } player)
        {
            player.ChangePlayerPosition(playerInitialPosition.Position, playerInitialPosition.Rotation, true);
        }
        else if (players.CurrentPlayer is { } character)
        {
            // A mini-game's character has no cover controller: it is put in place as it stands.
            character.Transform.SetPositionAndRotation(playerInitialPosition.Position, playerInitialPosition.Rotation);
            if (character.GetComponent<PhysicsBody>() is { } body)
            {
                body.Position = playerInitialPosition.Position;
            }
        }
    }
}
