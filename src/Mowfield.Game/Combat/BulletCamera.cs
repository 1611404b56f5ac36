using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Combat;

/// <summary>
/// On the bullet camera's object: while it is on, the game runs at 0.2 and the player's camera
/// is off, so the rig hands the view to the shot; off again, time returns to normal.
/// </summary>
public class BulletCamera : Component
{
    public const float SlowMotion = 0.2f;

    public BulletScript[] bullets = [];
    public Transform? lastTransform;
    public CamerasManager? cm;

    protected override void OnEnabled()
    {
        cm = Managers.Instance?.CamerasManager ?? cm;
        bullets = [.. World.FindObjectsOfType<BulletScript>()];
        if (bullets.Length == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        Managers.Instance?.TimeManager?.SlowDown(SlowMotion);
        cm?.DisableMainCamera();
    }

    protected override void OnDisabled() => cm?.EnableMainCamera();

    public void ResetEverything()
    {
        Managers.Instance?.TimeManager?.NormalizeTime();
        SceneObject.SetActive(false);
    }
}
