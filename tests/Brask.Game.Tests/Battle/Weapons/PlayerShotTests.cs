/*
 * Runs WeaponShootSystem on a loaded target room and checks that a shot request fails with an ECS
 * exception when the player lacks its controller or its current weapon.
 */
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class PlayerShotTests : IDisposable
{
    readonly TargetRoom _room = new TargetRoom().Load();

    public void Dispose() => _room.Dispose();

    // A shot takes the controller's camera root and the current weapon as they are; only a shooter gone is skipped.
    [Theory]
    [InlineData("controller")]
    [InlineData("weapon")]
    public void A_shot_without_the_controller_or_the_current_weapon_fails_where_it_reads_them(string missing)
    {
        _room.Step();
        var player = _room.Player;
        var ammo = _room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!.weaponAmmo.ammo;
        _room.Room.Contexts.events.CreateEntity().AddWeaponShotsCount(player.character.id, 1);
        new WeaponShootSystem(_room.Room.SuperContext).Execute();
        // Proves that the setup really fires, so the later exception comes from the removed
        // component. No second request is added: the next run throws on the one created above.
        Assert.Equal(ammo - 1, _room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!.weaponAmmo.ammo);
        if (missing == "controller") player.RemoveCharacterController();
        else player.RemoveCurrentWeapon();
        Assert.Throws<Platform.Ecs.EcsException>(() => new WeaponShootSystem(_room.Room.SuperContext).Execute());
    }
}
