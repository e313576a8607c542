/*
 * Checks what a character is given at the moment it spawns: health and energy, weapon and grenade,
 * position and facing, and the ids that tie its view and weapon to it. Loading the room already
 * creates a player and a bot, so the player tests load first, change the run, the options or the
 * scene, and then call CreatePlayerCharacter again to see the change. The static bot test works
 * the other way round and changes the reference records before loading. Lookups of missing data
 * and a missing entry point are expected to throw.
 */
using System.Numerics;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class PlayerSpawnTests : IDisposable
{
    private readonly TargetRoom _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void A_run_with_37_of_120_starts_the_player_at_37_with_full_energy()
    {
        _room.Load();
        // The run is changed after Load, so only the player created below can show 37 and 120;
        // spawning reads the run at the time of the call.
        _room.Run.health = 37f;
        _room.Run.maxHealth = 120f;
        var spawn = (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;
        var player = spawn.CreatePlayerCharacter();
        Assert.Equal((37f, 120f, 120f), (player.health.health, player.health.maxHealth, player.health.baseMaxHealth));
        Assert.Equal((100f, 100f), (player.energy.energy, player.energy.maxEnergy));
        Assert.False(player.characterController.isReadyToMove);
        Assert.False(player.hasProjectileConfig);
        // The weapon entity is found by its entity id, but it names its owner by character id. The
        // view carries that same character id, so the three must agree.
        var weapon = _room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!;
        Assert.Equal(-1f, weapon.lastShotTime.time);
        Assert.Equal(player.character.id, weapon.weaponOwner.characterId);
        Assert.Equal(player.character.id, player.firstPersonView.gameObject.GetComponent<ViewCharacterId>()!.characterId);
        Assert.True(((Brask.Game.Battle.Views.FirstPerson.FirstPersonView)player.firstPersonView.firstPersonView).IsActive);
    }

    // The scene's entry stands off the origin, turned to +x, so that each pose tells where it came from.
    [Theory]
    [InlineData(true, GameplayState.Part.Test, true)]
    [InlineData(true, GameplayState.Part.Common, true)]
    [InlineData(false, GameplayState.Part.Tutorial, true)]
    [InlineData(false, GameplayState.Part.Test, false)]
    [InlineData(false, GameplayState.Part.Common, false)]
    [InlineData(false, GameplayState.Part.AfterTutorialMissions, false)]
    public void The_player_stands_at_the_entry_with_a_level_controller_or_in_the_tutorial_else_at_the_origin_facing_forward(
        bool levelController, GameplayState.Part part, bool atEntry)
    {
        _room.Load();
        var enter = new SceneObject("LevelEnter").AddComponent<LevelEnter>();
        enter.Transform.Position = new Vector3(7f, 0.05f, 4f);
        enter.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var unique = _room.Room.UniqueEntity;
        // The entry exists in every case, so the cases that expect the origin prove that it is
        // passed over, not that it is absent. Either a controller or the Tutorial part is enough
        // to use it.
        if (levelController) unique.AddGameplayController(new SceneObject("Controller").AddComponent<GameplayLevelController>());
        unique.gameplayOptions.gameplayOptions.part = part;

        var player = ((SpawnMethods)unique.serviceLocator.spawnMethods).CreatePlayerCharacter();

        var (position, rotation) = atEntry ? (enter.Transform.Position, enter.Transform.Rotation) : (Vector3.Zero, Quaternion.Identity);
        // A turn of 90 degrees about the y axis takes the default forward, +z, to +x.
        var forward = atEntry ? Vector3.UnitX : Vector3.UnitZ;
        var transform = player.transform.transform;
        Assert.Equal(position, transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees of difference.
        Assert.True(Quaternion.Dot(rotation, transform.Rotation) > 0.9999f, $"rotation {transform.Rotation}");
        Assert.Equal(position, player.characterState.position);
        Assert.True(Vector3.Distance(forward, player.characterState.lookDirection) < 1e-4f, $"look {player.characterState.lookDirection}");
        // The facing is checked on the parent of the view's transform as well, since the look
        // direction in the character state could be right while the view points elsewhere.
        Assert.True(Vector3.Distance(forward, player.firstPersonView.transform.Parent!.Forward) < 1e-4f);
    }

    [Fact]
    public void A_room_with_a_level_controller_and_no_entry_point_cannot_place_the_player()
    {
        _room.Load();
        // Removes the entries the loaded scene may hold, at once, so that none is left when the
        // spawn looks for one. The controller added next makes the spawn need an entry instead of
        // falling back to the origin.
        foreach (var enter in SceneObject.FindAll<LevelEnter>()) EngineObject.DestroyImmediate(enter.SceneObject);
        var unique = _room.Room.UniqueEntity;
        unique.AddGameplayController(new SceneObject("Controller").AddComponent<GameplayLevelController>());
        Assert.Throws<NullReferenceException>(() => ((SpawnMethods)unique.serviceLocator.spawnMethods).CreatePlayerCharacter());
    }

    [Fact]
    public void A_grenade_at_mastery_level_0_has_attack_coefficient_1()
    {
        _room.Load();
        var options = _room.Room.UniqueEntity.gameplayOptions.gameplayOptions;
        // The equipment is replaced by a changed copy after Load, and the new player reads it when
        // it spawns. The projectile config exists here because a grenade is named; the first test
        // names none and finds no config.
        options.equipmentData = options.equipmentData with { grenadeId = new EntityRefId("grenade") };
        var spawn = (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;
        Assert.Equal(1f, spawn.CreatePlayerCharacter().projectileConfig.projectileConfig.attackMultiplier);
    }

    [Theory]
    // what the run names that the reference data lacks
    [InlineData("grenade")]
    [InlineData("weapon")]
    [InlineData("bot")]
    public void An_unknown_weapon_grenade_or_bot_fails_as_the_lookup_fails(string unknown)
    {
        _room.Load();
        var options = _room.Room.UniqueEntity.gameplayOptions.gameplayOptions;
        if (unknown == "grenade") options.equipmentData = options.equipmentData with { grenadeId = new EntityRefId("no_such_grenade") };
        if (unknown == "weapon") options.equipmentData = options.equipmentData with { weaponId = new EntityRefId("no_such_weapon") };
        var spawn = (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;
        // A bot's name goes straight to SpawnStaticBot, while the weapon and the grenade are
        // looked up from the options during player creation. Only the spawn is inside the
        // delegate, so an exception from Load could not pass for the expected one.
        Action spawnIt = unknown == "bot"
            ? () => spawn.SpawnStaticBot("no_such_bot", Vector3.Zero, Quaternion.Identity, false)
            : () => spawn.CreatePlayerCharacter();
        Assert.Throws<KeyNotFoundException>(spawnIt);
    }

    [Fact]
    public void A_static_bot_has_health_times_the_rooms_coefficient_and_its_view_names_it()
    {
        // The coefficient has to be in the records before Load, because Load spawns the bot. It is
        // set on every room record, so it does not matter which one the test room uses.
        foreach (var room in _room.Records.Records.OfType<Portable.Reference.RoomRef>()) room.enemyHpCoef = 1.5f;
        _room.Load();
        var bot = _room.Bot!;
        // 45 is a base of 30 times 1.5, and the scaled value serves as current, maximum and base
        // maximum alike.
        Assert.Equal((45f, 45f, 45f), (bot.health.health, bot.health.maxHealth, bot.health.baseMaxHealth));
        Assert.True(bot.isEnemy);
        Assert.Equal(bot.character.id, bot.characterView.view.rootObject.GetComponent<ViewCharacterId>()!.characterId);
        Assert.False(bot.hasCommandInput);
    }
}
