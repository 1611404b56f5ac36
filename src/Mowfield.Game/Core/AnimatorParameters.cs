using Mowfield.Engine.Animation;

namespace Mowfield.Game.Core;

/// <summary>
/// The animation parameter names the game's code writes and its animation sets declare: a
/// contract between the two, so each name is spelled once, here. <see cref="Hashes"/> holds the
/// hashed forms the per-frame code sets by.
/// </summary>
public static class AnimatorParameters
{
    // ---- walking characters (movement base, player controller, animation driver) ------------
    public const string Movement = "Movement";
    public const string AnimationId = "AnimationId";
    public const string DynamicJump = "Dynamic Jump";
    public const string StateId = "StateId";
    public const string Fire = "Fire";
    public const string Writing = "writing";

    // ---- roaming villagers ------------------------------------------------------------------
    public const string IsFalling = "isFalling";
    public const string IsStanding = "isStanding";
    public const string IsDefeat = "isDefeat";

    // ---- story player in cover and enemies --------------------------------------------------
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Shoot = "Shoot";
    public const string Dead = "Dead";
    public const string CoverIdle = "Cover Idle";
    public const string TakeCover = "Take Cover";
    public const string Expression = "Expression";
    public const string VictoryBehaviour = "Victory Behaviour";
    public const string FreeTimeIdleAnimation = "FreeTimeIdleAnimation";
    public const string IsGun = "IsGun";
    public const string RunningSpeed = "Running Speed";
    public const string Seek = "Seek";
    public const string HasWeapon = "Has Weapon";
    public const string HitByFirstBullet = "HitByFirstBullet";
    public const string DefaultBehaviour = "Default Behaviour";

    // ---- effects ----------------------------------------------------------------------------
    /// <summary>The enemy death pop-up's trigger.</summary>
    public const string Die = "Die";

    public static readonly IReadOnlyList<string> All =
    [
        Movement, AnimationId, DynamicJump, StateId, Fire, Writing,
        IsFalling, IsStanding, IsDefeat,
        Idle, Run, Shoot, Dead, CoverIdle, TakeCover, Expression, VictoryBehaviour, FreeTimeIdleAnimation, IsGun, RunningSpeed,
        Seek, HasWeapon, HitByFirstBullet, DefaultBehaviour,
        Die,
    ];

    /// <summary>The hashed names, for code that sets parameters every frame.</summary>
    public static class Hashes
    {
        public static readonly int Movement = Animator.StringToHash(AnimatorParameters.Movement);
        public static readonly int AnimationId = Animator.StringToHash(AnimatorParameters.AnimationId);
        public static readonly int DynamicJump = Animator.StringToHash(AnimatorParameters.DynamicJump);
        public static readonly int StateId = Animator.StringToHash(AnimatorParameters.StateId);
        public static readonly int Fire = Animator.StringToHash(AnimatorParameters.Fire);
        public static readonly int Writing = Animator.StringToHash(AnimatorParameters.Writing);
        public static readonly int IsFalling = Animator.StringToHash(AnimatorParameters.IsFalling);
        public static readonly int IsStanding = Animator.StringToHash(AnimatorParameters.IsStanding);
        public static readonly int IsDefeat = Animator.StringToHash(AnimatorParameters.IsDefeat);
        public static readonly int Die = Animator.StringToHash(AnimatorParameters.Die);
    }
}
