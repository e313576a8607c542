using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Views;

/// <summary>The tools a first-person hand can hold besides weapons.</summary>
public enum GameplayToolType
{
    Defibrillator = 0,
}

/// <summary>The holder of a character's weapon views: weapon events, switching and the current weapon.</summary>
public interface IWeaponViewOwner
{
    // An owner without a weapon animator raises none of these.
    event Action? OnWeaponChanged { add { } remove { } }
    event Action? OnFireFinished { add { } remove { } }
    event Action? OnReloadFinished { add { } remove { } }
    event Action? OnPistolOut { add { } remove { } }
    event Action? OnPistolEnter { add { } remove { } }
    event Action? OnThrowGrenadeFinished { add { } remove { } }

    IWeaponDummiesProvider? DummiesProvider => null;
    void SetWeapon(string weaponId) { }
    void SwitchWeapon(string weaponId) { }
    void SwitchPistol(string pistolId) { }
    void StartThrowGrenade() { }
    bool IsCurrentWeapon(string weaponId) => false;
}

/// <summary>The holder of the first-person weapon views.</summary>
public interface IFirstPersonWeaponViewOwner : IWeaponViewOwner, IDisposable
{
    void CreateWeapon(WeaponConfiguration weaponConfiguration) { }
    AnimationStatesOptions? AnimationStatesOptions => null;
    AnimationStatesAdditionalOptions? AnimationAdditionalStatesOptions => null;
    List<IRuntimeCameraStateOverride>? AnimationStatesOverrides => null;
    WeaponConfiguration? WeaponConfiguration => null;
    CameraHitConfig? CameraHitConfig => null;
    IFirstPersonAnimationController? AnimationController => null;
    IFirstPersonWeaponView? WeaponView => null;
    new IDummiesProvider? DummiesProvider => null;
    AnimationLogicState logicState => default;
    bool pistolViewEnabled { get => false; set { } }
    bool knifeViewEnabled { get => false; set { } }
    bool isInPistol { set { } }
    bool GetConsumableViewEnabled(string id) => false;
    void SetConsumableViewEnabled(string id, bool value) { }
    void SetPistolPlaybackConfiguration(IGroup<ModifiersEntity>? buffGroup) { }

    /// <summary>Sets the current weapon's fire playback speed for the shot interval under the given weapon-speed buffs.</summary>
    void SetWeaponPlaybackConfiguration(IGroup<ModifiersEntity>? buffGroup) { }

    void SetAimStateOnSwitch(VarnokWeaponAimStates aimState) { }
    void InstantHideWeapon() { }
    void SwitchKnife() { }
    void SwitchAidKit() { }
    void SetLogic(AnimationLogicState logicState) { }
    void SetHidden() { }
    void PlayShotSFX(out bool isInPistol) => isInPistol = false;
    void StopShotSFX(string weaponId, bool isInPistol) { }

    /// <summary>Whether the weapon fires this frame (the player's input tells it every frame of a running match).</summary>
    void SetShouldFire(bool shouldFire);

    void SetToolViewEnabled(GameplayToolType toolType, bool enabled) { }

    /// <summary>Whether the current weapon view's animator plays a state of the group; false without a weapon view.</summary>
    bool IsCurrentWeaponStateActive(AnimState state) => false;

    void IDisposable.Dispose() { }
}
