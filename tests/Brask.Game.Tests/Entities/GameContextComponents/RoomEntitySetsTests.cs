/*
 * Builds the groups of linked entities that a battle room needs and checks that they can be found
 * again. Links between entities are ids and not references: characters go by character id, while
 * weapons, grenades and timers go by entity id. GameService issues both kinds from counters kept
 * in the singleton context. The helpers add components to the game context, and the tests follow
 * the ids back through the lookups, so the order in which helpers are called decides which id each
 * entity gets.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Brask.Reference;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;
using Portable.Reference.Gameplay;
using _Portable._Reference.Gameplay;

namespace Brask.Game.Tests.Entities.GameContextComponents;

/// <summary>
/// The entity sets a room builds for its player, a bot, the weapon, a grenade and a timer, made the way the spawn
/// code makes them, and found again by character id and entity id.
/// </summary>
public class RoomEntitySetsTests
{
    readonly Contexts _contexts = new();
    readonly GameService _ids;

    public RoomEntitySetsTests()
    {
        _ids = new GameService(_contexts.singleton);
    }

    GameContext game => _contexts.game;

    /// <summary>
    /// The part that player and bot have in common. The scene object is added both as node and as
    /// transform, and the return list starts empty.
    /// </summary>
    GameEntity NewCharacter(string name)
    {
        var e = game.CreateEntity();
        e.AddCharacter(_ids.GetNewCharacterId());
        var go = SceneObject.CreateTemplate(name);
        e.AddGameNode(go);
        e.AddTransform(go.Transform);
        e.AddCharacterVelocity(Vector3.Zero);
        e.AddCharacterState(Vector3.Zero, Quaternion.Identity, Vector3.One, 0f);
        e.AddListReturnToPool(new BattleObjectPoolReturnList());
        return e;
    }

    /// <summary>
    /// Player and weapon point at each other through different kinds of id: the weapon stores its
    /// owner's character id, and the player stores the weapon's entity id. The weapon must
    /// therefore have its entity id before the player's current weapon is set.
    /// </summary>
    GameEntity Player(out GameEntity weapon)
    {
        var player = NewCharacter("Player");
        player.isActiveCharacter = true;
        player.AddAimPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, 0, new Vector3(0, 0, 30), new Vector3(0, 0, 30), null, null, false, 0);
        player.AddAimDrag(Vector2.One);
        player.AddCommandInput(Vector3.Zero, Vector3.Zero, 0, 0, false, false, ReloadWeaponType.None);
        player.AddWeaponRecoil(Quaternion.Identity, Quaternion.Identity, 0, 0, 0, 0, 0, 0, 0, 0, false, false, RecoilState.NONE, 0, 0, "");

        weapon = game.CreateEntity();
        weapon.isWeapon = true;
        weapon.AddWeaponOwner(player.character.id);
        weapon.AddEntityId(_ids.GetNewEntityId());
        weapon.AddWeaponConfig(new WeaponConfiguration { weaponId = "Rifle", clipSize = 30 });
        // A time before 0 stands for a weapon that has not fired yet.
        weapon.AddLastShotTime(-1f);
        weapon.AddWeaponAmmo(30, 30);
        player.AddCurrentWeapon(weapon.entityId.id);
        player.AddHealth(80, 100, 100);
        player.AddEnergy(100, 100);
        return player;
    }

    GameEntity Bot(int waveId)
    {
        var bot = NewCharacter("Joe");
        bot.AddBotWaveId(waveId);
        bot.AddHealth(40, 40, 40);
        bot.AddPveBotCharacter(BotType.Joe);
        bot.AddBot(Brask.Game.Tests.Battle.Bots.BotTestData.Configuration(BotType.Joe));
        bot.AddCommandInput(Vector3.Zero, Vector3.Zero, 0, 0, false, false, ReloadWeaponType.None);
        // This flag sets the two sides apart; the player is left without it, and a grenade takes
        // it over from its thrower.
        bot.isEnemy = true;
        return bot;
    }

    GameEntity Grenade(GameEntity thrower)
    {
        var grenade = game.CreateEntity();
        // The thrower is recorded by character id, so the grenade can be traced back to it through
        // the character lookup.
        grenade.AddProjectile(3f, -1f, -1f, thrower.character.id, 0, new ProjectileConfiguration(), null, null);
        grenade.AddEntityId(_ids.GetNewEntityId());
        var go = SceneObject.CreateTemplate("Grenade");
        grenade.AddGameNode(go);
        grenade.AddTransform(go.Transform);
        grenade.isEnemy = thrower.isEnemy;
        var list = new BattleObjectPoolReturnList();
        // The grenade's own object is listed for return to the pool, unlike in NewCharacter, where
        // the list stays empty.
        list.Add(go);
        grenade.AddListReturnToPool(list);
        return grenade;
    }

    GameEntity Timer(float seconds)
    {
        // A timer is an entity of its own, with just an id and the seconds left; whoever uses it
        // has to keep the id.
        var timer = game.CreateEntity();
        timer.AddEntityId(_ids.GetNewEntityId());
        timer.AddTimer(seconds);
        return timer;
    }

    [Fact]
    public void The_sets_are_found_by_their_ids_and_ids_start_at_1()
    {
        var player = Player(out var weapon);
        var bot = Bot(waveId: 2);
        var grenade = Grenade(player);
        var timer = Timer(1.5f);

        Assert.Equal(1u, player.character.id);
        Assert.Equal(2u, bot.character.id);
        // Characters and entity ids are counted separately, so the player and the weapon can both
        // have 1. The weapon is made inside Player, then come the grenade and the timer, which
        // gives 1, 2, 3.
        Assert.Equal(new uint[] { 1, 2, 3 }, new[] { weapon.entityId.id, grenade.entityId.id, timer.entityId.id });

        Assert.Same(player, game.GetEntityWithCharacter(1));
        Assert.Same(bot, game.GetEntityWithCharacter(2));
        // Numbering starts at 1, so 0 finds nothing and can serve as no character.
        Assert.Null(game.GetEntityWithCharacter(0));
        Assert.Same(weapon, game.GetEntityWithEntityId(player.currentWeapon.weaponId));
        Assert.Same(grenade, game.GetEntityWithEntityId(2));
        Assert.Same(timer, game.GetEntityWithEntityId(3));
        // Follows the links backwards, from the weapon and then the grenade to the player.
        Assert.Same(player, game.GetEntityWithCharacter(weapon.weaponOwner.characterId));
        Assert.Same(player, game.GetEntityWithCharacter(grenade.projectile.instigatorCharacterId));

        // The counters entity keeps the last ids issued.
        var counters = Assert.Single(_contexts.singleton.GetEntities());
        // Two characters and three other entities were numbered, and both counters sit on the one
        // singleton entity.
        Assert.Equal(2u, counters.characterIdCounter.currentId);
        Assert.Equal(3u, counters.entityIdCounter.currentId);
    }

    [Fact]
    public void The_player_and_a_bot_carry_what_marks_them()
    {
        var player = Player(out var weapon);
        var bot = Bot(waveId: 0);

        Assert.Same(player, game.GetGroup(GameMatcher.ActiveCharacter).GetSingleEntity());
        // Both sides are sorted by creation index, so the test does not depend on the order in
        // which a group lists its entities.
        Assert.Equal(new[] { player, bot }.OrderBy(e => e.creationIndex), game.GetGroup(GameMatcher.Character).GetEntities().OrderBy(e => e.creationIndex));
        Assert.Same(bot, game.GetGroup(GameMatcher.Bot).GetSingleEntity());
        Assert.False(player.isEnemy);
        Assert.True(bot.isEnemy);
        Assert.False(bot.isStaticBot);
        // The third argument of AddCharacterState in NewCharacter is the look direction.
        Assert.Equal(Vector3.One, player.characterState.lookDirection);
        Assert.Equal(-1f, weapon.lastShotTime.time);
        Assert.True(weapon.isWeapon);
        Assert.Equal((30, 30), (weapon.weaponAmmo.ammo, weapon.weaponAmmo.clipSize));
        Assert.Equal(RecoilState.NONE, player.weaponRecoil.state);
    }

    [Fact]
    public void Game_and_modifiers_entity_ids_come_from_one_counter()
    {
        var timer = Timer(1f);
        var buff = _contexts.modifiers.CreateEntity();
        buff.AddEntityId(_ids.GetNewEntityId());
        var second = Timer(1f);
        // The buff in the modifiers context takes 2 from the same counter, so the next game timer
        // gets 3 and an id is not repeated across the two contexts.
        Assert.Equal(new uint[] { 1, 2, 3 }, new[] { timer.entityId.id, buff.entityId.id, second.entityId.id });
        Assert.Same(buff, _contexts.modifiers.GetEntityWithEntityId(2));
        // The numbering is shared but the lookup is not: id 2 is only known to the context that
        // holds the entity.
        Assert.Null(game.GetEntityWithEntityId(2));
    }

    [Fact]
    public void A_game_service_over_existing_counters_goes_on_from_them()
    {
        var counters = _contexts.singleton.CreateEntity();
        counters.AddCharacterIdCounter(5);
        counters.AddEntityIdCounter(9);
        // Made after the counters hold 5 and 9, unlike the service from the constructor, which
        // began with an empty context. The stored numbers are the last ids issued, so the next
        // ones are 6 and 10.
        var service = new GameService(_contexts.singleton);
        Assert.Equal(6u, service.GetNewCharacterId());
        Assert.Equal(10u, service.GetNewEntityId());
        Assert.Equal(11u, service.GetNewEntityId());
        // The new value is written back to the entity that was already there, so a later service
        // would carry on from it.
        Assert.Equal(6u, counters.characterIdCounter.currentId);
    }

    [Fact]
    public void A_second_entity_with_an_id_already_indexed_is_refused()
    {
        // Takes id 1, the first one issued in this test; adding the same id to another entity by
        // hand then throws instead of replacing the entry.
        Timer(1f);
        Assert.Throws<Platform.Ecs.EcsException>(() => game.CreateEntity().AddEntityId(1));
    }

    [Fact]
    public void The_unique_components_of_the_game_context_have_context_accessors()
    {
        Assert.False(game.isDashCharger);
        var dash = game.CreateEntity();
        dash.isDashCharger = true;
        dash.AddCharger(2, 2, 3f, 0f);
        Assert.Same(dash, game.dashChargerEntity);
        // Setting the flag again on the entity that already has it is accepted and leaves the same
        // holder in place.
        dash.isDashCharger = true;
        Assert.Same(dash, game.dashChargerEntity);

        game.SetTutorial(Brask.Game.Battle.Loop.TutorialStep.TUTORIAL_START, Vector3.Zero, 0, false);
        // A unique component with data behaves otherwise: a second Set throws, even with equal
        // values, rather than overwriting the first.
        var error = Assert.Throws<Platform.Ecs.EcsException>(() => game.SetTutorial(Brask.Game.Battle.Loop.TutorialStep.TUTORIAL_START, Vector3.Zero, 0, false));
        Assert.Contains("Could not set Tutorial!", error.Message);
    }

    [Fact]
    public void A_medkit_holds_its_record_and_state()
    {
        var kit = game.CreateEntity();
        var record = new Portable.Reference.Gameplay.DropCounters.MedKitItemRef { id = new EntityRefId("Kit") };
        kit.AddMedKit(1, record, MedKitComponent.State.Idle, 0f);
        // The component keeps a reference to the record it was given, so a change to the record is
        // seen through each kit that holds it.
        Assert.Same(record, kit.medKit.itemRef);
        Assert.Equal(MedKitComponent.State.Idle, kit.medKit.state);
    }
}
