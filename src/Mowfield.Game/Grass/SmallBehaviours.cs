using System.Collections;
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>Keeps this object at a fixed offset from the player.</summary>
public sealed class FollowPlayer : Component
{
    public Transform? player;
    public Vector3 offset;

    protected override void OnFrame()
    {
        if (player != null)
        {
            Transform.Position = player.Position + offset;
        }
    }
}

/// <summary>Takes over the local placement of a stand-in object, then hides both.</summary>
public sealed class Placement : Component
{
    public SceneObject? placementObject;

    public void Place()
    {
        if (!placementObject.IsAlive())
        {
            World.Log.Warning("Placement has no placement object");
            return;
        }
        placementObject!.SetActive(false);
        Transform.LocalPosition = placementObject.Transform.LocalPosition;
        Transform.LocalRotation = placementObject.Transform.LocalRotation;
        SceneObject.SetActive(false);
    }
}

/// <summary>Hides its own object a while after each time it is shown.</summary>
public sealed class Time_to_hide : Component
{
    public float time;

    protected override void OnEnabled() => StartRoutine(HideRoutine());

    private IEnumerator HideRoutine()
    {
        yield return Wait.Seconds(time);
        SceneObject.SetActive(false);
    }
}

/// <summary>Silences the rustling sound when the grass goes away.</summary>
public sealed class RustlingGrassManager : Component
{
    public SceneObject? rustlingAudio;

    protected override void OnDisabled()
    {
        if (rustlingAudio.IsAlive())
        {
            rustlingAudio!.SetActive(false);
        }
    }
}

/// <summary>Picks the level-end canvas (and its sound) from the stored level status.</summary>
public sealed class GameCompleteManager : Component
{
    public SceneObject? levelCompleteCanvas;
    public SceneObject? levelCompleteAudio;
    public SceneObject? levelFailedCanvas;
    public SceneObject? levelFailedAudio;

    protected override void OnStart()
    {
        var won = World.Prefs.GetInt(GameManagerGrass.LevelStatusKey, 0) != 0;
        Show(won ? levelCompleteCanvas : levelFailedCanvas);
        Show(won ? levelCompleteAudio : levelFailedAudio);
    }

    public void RestartGame()
    {
        World.Prefs.SetInt(MyGameManager.TotalBoxesValueKey, 0);
        World.Prefs.SetInt(MyGameManager.BoxesKey, 0);
        World.Scenes.LoadScene(GameManagerGrass.LevelSceneName);
    }

    private static void Show(SceneObject? obj)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(true);
        }
    }
}
