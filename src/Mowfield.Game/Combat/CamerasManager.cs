/*
 * Switches the player's camera and the bullet camera by setting their scene objects active or
 * inactive; a camera that is not assigned is skipped, and switching one leaves the other as it
 * was.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>The level's two cameras: the player's and the slow-motion bullet camera; each is switched by its object.</summary>
public class CamerasManager : Component
{
    public SceneObject? mainCamera;
    public SceneObject? bulletCamera;

    public SceneObject? MainCamera => mainCamera;

    public SceneObject? BulletCamera => bulletCamera;

    public void EnableMainCamera() => EnableDisableMainCamera(true);

    public void DisableMainCamera() => EnableDisableMainCamera(false);

    public void EnableDisableMainCamera(bool enable) => mainCamera?.SetActive(enable);

    public void EnableBulletCamera() => EnableDisableBulletCamera(true);

    public void DisableBulletCamera()
    {
        // The reset comes first, so that it is done by the time the object goes inactive.
        bulletCamera?.GetComponent<BulletCamera>()?.ResetEverything();
        EnableDisableBulletCamera(false);
    }

    public void EnableDisableBulletCamera(bool enable) => bulletCamera?.SetActive(enable);
}
