using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class PlayerSpawnTests : IDisposable
{
    private readonly TargetRoom _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void A_run_with_37_of_120_starts_the_player_at_37_with_full_energy_at_the_entry()
    {
        _room.Load();
        _room.Run.health = 37f;
        _room.Run.maxHealth = 120f;
        var spawn = (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;
        var player = spawn.CreatePlayerCharacter();
        Assert.Equal((37f, 120f, 120f), (player.health.health, player.health.maxHealth, player.health.baseMaxHealth));
        Assert.Equal((100f, 100f), (player.energy.energy, player.energy.maxEnergy));
        Assert.Equal(SceneObject.FindFirst<Brask.Game.Battle.Level.LevelEnter>()!.Transform.Position, player.transform.transform.Position);
        Assert.False(player.characterController.isReadyToMove);
        Assert.False(player.hasProjectileConfig);
        var weapon = _room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!;
        Assert.Equal(-1f, weapon.lastShotTime.time);
        Assert.Equal(player.character.id, weapon.weaponOwner.characterId);
        Assert.Equal(player.character.id, player.firstPersonView.gameObject.GetComponent<ViewCharacterId>()!.characterId);
        Assert.True(((Brask.Game.Battle.Views.FirstPerson.FirstPersonView)player.firstPersonView.firstPersonView).IsActive);
    }

    [Fact]
    public void A_grenade_at_mastery_level_0_has_attack_coefficient_1_and_an_unknown_grenade_fails_naming_it()
    {
        _room.Load();
        var options = _room.Room.UniqueEntity.gameplayOptions.gameplayOptions;
        options.equipmentData = options.equipmentData with { grenadeId = new EntityRefId("grenade") };
        var spawn = (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;
        Assert.Equal(1f, spawn.CreatePlayerCharacter().projectileConfig.projectileConfig.attackMultiplier);
        options.equipmentData = options.equipmentData with { grenadeId = new EntityRefId("no_such_grenade") };
        var e = Assert.Throws<InvalidOperationException>(() => spawn.CreatePlayerCharacter());
        Assert.Contains("\"no_such_grenade\"", e.Message);
    }

    [Fact]
    public void An_unknown_weapon_or_bot_fails_naming_it()
    {
        _room.Load();
        var options = _room.Room.UniqueEntity.gameplayOptions.gameplayOptions;
        options.equipmentData = options.equipmentData with { weaponId = new EntityRefId("no_such_weapon") };
        var spawn = (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;
        Assert.Contains("\"no_such_weapon\"", Assert.Throws<InvalidOperationException>(() => spawn.CreatePlayerCharacter()).Message);
        var e = Assert.Throws<InvalidOperationException>(() => spawn.SpawnStaticBot("no_such_bot", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, false));
        Assert.Contains("\"no_such_bot\"; known: bot", e.Message);
    }

    [Fact]
    public void A_static_bot_has_health_times_the_rooms_coefficient_and_its_view_names_it()
    {
        foreach (var room in _room.Records.Records.OfType<Portable.Reference.RoomRef>()) room.enemyHpCoef = 1.5f;
        _room.Load();
        var bot = _room.Bot!;
        Assert.Equal((45f, 45f, 45f), (bot.health.health, bot.health.maxHealth, bot.health.baseMaxHealth));
        Assert.True(bot.isEnemy);
        Assert.Equal(bot.character.id, bot.characterView.view.rootObject.GetComponent<ViewCharacterId>()!.characterId);
        Assert.False(bot.hasCommandInput);
    }
}
