using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;

namespace Mowfield.Game.Combat;

/// <summary>One selectable character of a level scene.</summary>
public struct PlayerStr
{
    public string playerName;
    public int playerId;
    public SceneObject? associatedObject;
}

/// <summary>Switches on the selected story character after a short delay and names it for everyone else.</summary>
public class PlayerManager : Component
{
    public const string NoPlayerLog = "No Player Found With Id: ";

    public PlayerStr[] players = [];
    public bool isTesting;
    public int testingId;
    public float delayTime;
    public bool useScriptables = true;
    public ThirdPersonPlayer? thirdPersonPlayer;

    public SceneObject? CurrentPlayer { get; set; }

    public PlayerCoverController? CurrentPlayerScript { get; set; }

    protected override void OnStart() => Invoke(Initiate, delayTime);

    public void Initiate() => EnablePlayer(isTesting ? testingId : GameSettings.SelectedStoryPlayerId);

    public void EnablePlayer(int playerId)
    {
        DisableAllPlayers();
        var index = FindPlayerIndex(playerId);
        if (index < 0)
        {
            Log.Info(NoPlayerLog + playerId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var player = players[index].associatedObject;
        if (player == null)
        {
            return;
        }
        player.SetActive(true);
        CurrentPlayer = player;
        // The scene names one cover controller; with several characters it follows the one shown.
        if (player.GetComponent<PlayerCoverController>() is { } script)
        {
            CurrentPlayerScript = script;
        }
        if (useScriptables && thirdPersonPlayer != null)
        {
            thirdPersonPlayer.player = player;
        }
    }

    public void DisableAllPlayers()
    {
        foreach (var row in players)
        {
            row.associatedObject?.SetActive(false);
        }
    }

    /// <summary>The index of the first row with that id, or -1.</summary>
    public int FindPlayerIndex(int playerId)
    {
        for (var i = 0; i < players.Length; i++)
        {
            if (players[i].playerId == playerId)
            {
                return i;
            }
        }
        return -1;
    }
}
