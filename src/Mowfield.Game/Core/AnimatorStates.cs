using Mowfield.Engine.Animation;

namespace Mowfield.Game.Core;

/// <summary>
/// The animator state names that are played by name from outside the animation set that holds
/// them (the derby's finish, cut-scene clips): a contract between that code and the sets, so each
/// name is spelled once, here. <see cref="Hashes"/> holds the forms the game's code plays by.
/// </summary>
public static class AnimatorStates
{
    /// <summary>A rider in the saddle, arms on the reins.</summary>
    public const string Ride = "Ride";

    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Wave = "Wave";

    /// <summary>Arms up: the derby's winner, a cut-scene's applause.</summary>
    public const string Cheer = "Cheer";

    /// <summary>Slumped: the derby's loser, a knocked-down villager.</summary>
    public const string Defeat = "Defeat";

    public static readonly IReadOnlyList<string> All = [Ride, Idle, Walk, Wave, Cheer, Defeat];

    /// <summary>The hashed names, for code that crossfades by them.</summary>
    public static class Hashes
    {
        public static readonly int Cheer = Animator.StringToHash(AnimatorStates.Cheer);
        public static readonly int Defeat = Animator.StringToHash(AnimatorStates.Defeat);
    }
}
