using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Views;

/// <summary>The holder of the first-person weapon view.</summary>
public interface IFirstPersonWeaponViewOwner
{
    /// <summary>Sets the current weapon's fire playback speed for the shot interval under the given weapon-speed buffs.</summary>
    void SetWeaponPlaybackConfiguration(IGroup<ModifiersEntity>? buffGroup) { }

    /// <summary>Whether the weapon fires this frame (the player's input tells it every frame of a running match).</summary>
    void SetShouldFire(bool shouldFire);

    // The weapon's animation events; an owner without a weapon animator raises none.
    event Action? OnReloadFinished { add { } remove { } }
    event Action? OnFireFinished { add { } remove { } }
    event Action? OnWeaponChanged { add { } remove { } }

    /// <summary>Whether the current weapon view's animator plays a state of the group; false without a weapon view.</summary>
    bool IsCurrentWeaponStateActive(AnimState state) => false;
}
