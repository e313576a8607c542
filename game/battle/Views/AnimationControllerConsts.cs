/*
 * Holds the names and numbers through which code drives the animator controllers. The integer
 * fields are hashes computed when the class is initialised, and the two enums give the numbers for
 * the "LogicState" and "AimState" parameters. The strings and enum numbers must match the
 * controllers' own data, which the compiler cannot check, so a change here needs the same change
 * there.
 */
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The animator vocabulary code and controllers share: every parameter and state is addressed by the hash of its
/// name, computed once, never by the string.
/// </summary>
public static class AnimationControllerConsts
{
    /// <summary>
    /// These fields are static readonly because StringToHash runs at run time; they cannot be
    /// const, and so cannot serve as case labels in a switch.
    /// </summary>
    public static readonly int MoveName = Animator.StringToHash("Move");
    public static readonly int SpeedName = Animator.StringToHash("Speed");
    public static readonly int MeleeAttackName = Animator.StringToHash("MeleeAttack");
    public static readonly int AttackName = Animator.StringToHash("Attack");
    public static readonly int ActionTypeName = Animator.StringToHash("ActionType");
    public static readonly int MoveTypeName = Animator.StringToHash("MoveType");
    /// <summary>
    /// Takes the numbers of AnimationLogicState, cast to int.
    /// </summary>
    public static readonly int LogicStateName = Animator.StringToHash("LogicState");
    public static readonly int ThrowGrenadeName = Animator.StringToHash("ThrowGrenade");
    public static readonly int ReloadIdleName = Animator.StringToHash("ReloadIdle");
    public static readonly int ShouldFireName = Animator.StringToHash("ShouldFire");
    /// <summary>
    /// The controller's name is the quoted string, not the field name: this and other fields carry
    /// no "Name" suffix but hold the same kind of hash.
    /// </summary>
    public static readonly int PlaybackSpeedReload = Animator.StringToHash("PlaybackSpeedReload");
    public static readonly int PlaybackQuickReload = Animator.StringToHash("PlaybackQuickReload");
    public static readonly int StunName = Animator.StringToHash("Stun");
    /// <summary>
    /// The field name differs from the controller's: the hash is of "JumpOffStatus", so searching a
    /// controller for "Jump" alone can mislead.
    /// </summary>
    public static readonly int JumpName = Animator.StringToHash("JumpOffStatus");
    public static readonly int RageName = Animator.StringToHash("Rage");
    public static readonly int IdleName = Animator.StringToHash("Idle");
    public static readonly int StompName = Animator.StringToHash("Stomp");
    public static readonly int AimingName = Animator.StringToHash("Aiming");
    public static readonly int EnragedName = Animator.StringToHash("Enraged");
    public static readonly int DamageReceivedName = Animator.StringToHash("DamageReceived");
    public static readonly int RandomFloatValueName = Animator.StringToHash("RandomFloatValue");
    public static readonly int DodgeName = Animator.StringToHash("Dodge");
    public static readonly int RightDodgeName = Animator.StringToHash("RightDodge");
    /// <summary>
    /// Takes the numbers of VarnokWeaponAimStates, cast to int.
    /// </summary>
    public static readonly int AimStateName = Animator.StringToHash("AimState");
    public static readonly int HideWeaponName = Animator.StringToHash("HideWeapon");
    public static readonly int HidePistolName = Animator.StringToHash("HidePistol");
    public static readonly int UseConsumable1Name = Animator.StringToHash("UseConsumable1");
    public static readonly int UseConsumable2Name = Animator.StringToHash("UseConsumable2");
    public static readonly int HiddenName = Animator.StringToHash("Hidden");
    public static readonly int DeathName = Animator.StringToHash("Death");
    /// <summary>
    /// A separate hash from DeathName, so code using one does not reach the other.
    /// </summary>
    public static readonly int MotherDeathName = Animator.StringToHash("MotherDeath");
    public static readonly int PlaybackDuration = Animator.StringToHash("PlaybackDuration");
    public static readonly int PlaybackSpeedAim = Animator.StringToHash("PlaybackSpeedAim");
    public static readonly int PlaybackSpeedScopeOut = Animator.StringToHash("PlaybackSpeedScopeOut");
    public static readonly int PlaybackSpeedWeaponUp = Animator.StringToHash("PlaybackSpeedWeaponUp");
    public static readonly int PlaybackSpeedWeaponDown = Animator.StringToHash("PlaybackSpeedWeaponDown");
    public static readonly int PlaybackSpeedFire = Animator.StringToHash("PlaybackSpeedFire");
    public static readonly int PlaybackSpeedLeftHandIn = Animator.StringToHash("PlaybackSpeedLeftHandIn");
    public static readonly int PlaybackSpeedLeftHandOut = Animator.StringToHash("PlaybackSpeedLeftHandOut");
    public static readonly int PlaybackSpeedPistolIn = Animator.StringToHash("PlaybackSpeedPistolIn");
    public static readonly int PlaybackSpeedPistolOut = Animator.StringToHash("PlaybackSpeedPistolOut");
    public static readonly int BoltActionInScope = Animator.StringToHash("BoltActionInScope");
    public static readonly int BombInteraction = Animator.StringToHash("BombInteraction");
    /// <summary>
    /// Hashes "ReviveTool"; the field name does not appear in the string, so look for the quoted
    /// name in a controller.
    /// </summary>
    public static readonly int DefibrillatorInteraction = Animator.StringToHash("ReviveTool");

    /// <summary>A bot controller's upper-body layer, looked up by name for its index.</summary>
    public const string FireLayerName = "FireLayer";

    /// <summary>The first-person animator states the camera rig keeps a camera state for, in this order.</summary>
    public static readonly string[] FirstPersonStates =
    {
        "HipIdle", "HipIdleExt0", "HipIdleExt1", "HipIdleExt2", "HipShot", "HipMoveStart", "HipMove", "Reload", "Sprint",
        "Slide", "IronSightIn", "IronSightIdle", "IronSightOut", "IronSightShot", "LeftHandIn", "LeftHandIdle",
        "LeftHandOut", "Draw", "Hide", "HipShotInTree", "HipShotIdleTree", "HipShotOut", "IronsightShotIn",
        "IronsightShotIdle", "IronsightShotOut",
    };
}

/// <summary>Values of the first-person controller's "LogicState".</summary>
public enum AnimationLogicState
{
    /// <summary>
    /// Idle is 0 and thus also the value of an unassigned field of this type. The numbers are
    /// written out because controllers compare against them: inserting or reordering members must
    /// not shift them.
    /// </summary>
    Idle = 0,
    Move = 1,
    Fire = 2,
    Sprint = 3,
    Reload = 4,
    FreeHand = 5,
    /// <summary>
    /// The pistol has its own idle and fire values, so a test for Idle (0) or Fire (2) alone does
    /// not match 6 or 7.
    /// </summary>
    PistolIdle = 6,
    PistolFire = 7,
}

/// <summary>Values of the first-person controller's "AimState".</summary>
public enum VarnokWeaponAimStates
{
    /// <summary>
    /// Being 0, this is what an unassigned field of this type holds, so the default means no aim
    /// state.
    /// </summary>
    None = 0,
    Rds = 1,
    Iron = 2,
    Scope = 3,
}
