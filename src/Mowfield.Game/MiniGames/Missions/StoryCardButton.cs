using Mowfield.Engine.Core;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>The story card's close button: restores time through the level's second trigger and takes the card away.</summary>
public sealed class StoryCardButton : Component
{
    public MissionTrigger? resume;

    public void Close()
    {
        if (resume == null)
        {
            World.Log.Warning("No trigger to close the story card: " + Name);
            return;
        }
        resume.Trigger();
    }
}
