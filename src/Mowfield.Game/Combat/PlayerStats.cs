/*
 * Keeps the player's health between damage, healing and reset, and hands over to the cover
 * controller's Death when damage brings it to 0.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Combat;

/// <summary>The story player's health; reaching 0 calls the death once.</summary>
public class PlayerStats : Component
{
    public int defaultHealth = 100;
    public int currentHealth = 100;
    public PlayerCoverController? playerCoverController;

    public int GetCurrentHealth => currentHealth;

    protected override void OnCreate() => playerCoverController ??= GetComponent<PlayerCoverController>();

    public void RecieveDamage(int damageValue)
    {
        currentHealth -= damageValue;
        if (damageValue > 0)
        {
            CameraFX.ShakeView(World, strong: true);
        }
        if (currentHealth > 0)
        {
            return;
        }
        // Overkill is not kept: 10 health less 30 damage ends at 0, not -20. Later hits land here
        // again, and the IsDead check keeps Death from repeating.
        currentHealth = 0;
        var controller = playerCoverController ?? GetComponent<PlayerCoverController>();
        if (controller != null && !controller.IsDead)
        {
            controller.Death();
        }
    }

    /// <summary>
    /// Healing stops at defaultHealth: 90 plus 25 gives 100.
    /// </summary>
    public void AddHealth(int healthToAdd) => currentHealth = Math.Min(defaultHealth, currentHealth + healthToAdd);

    public void ResetHealth() => currentHealth = defaultHealth;
}
