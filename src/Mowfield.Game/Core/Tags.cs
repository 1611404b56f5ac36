using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Core;

/// <summary>
/// Every tag the game tells objects apart by. Collision roles ("Player", "Enemy", "Bullet",
/// "Ragdoll", "Animal", "Blade2") are a contract with the scenes, so they are spelled once, here.
/// </summary>
public static class Tags
{
    public const string Untagged = SceneObject.Untagged;
    public const string MainCamera = Camera.MainCameraTag;
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Bullet = "Bullet";
    public const string Ragdoll = "Ragdoll";
    public const string Animal = "Animal";

    /// <summary>The collider that cuts grass, sets off barrels and knocks villagers down.</summary>
    public const string Blade = "Blade2";

    public static readonly IReadOnlyList<string> All = [Untagged, MainCamera, Player, Enemy, Bullet, Ragdoll, Animal, Blade];
}
