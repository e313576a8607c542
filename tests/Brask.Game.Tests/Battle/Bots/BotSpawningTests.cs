/*
 * Tests what a bot entity holds right after the room's spawn methods have made it: health, damage,
 * facing, radius, view parts, modifiers and collision exceptions. Most tests load a TargetRoom,
 * build an assembly with Walker or BotTestData, spawn it at an offset from the player and read the
 * entity's components. Settings on the room's records are changed before Load, while assembly data
 * and the player's state can still be changed up to the spawn call. Few tests step the room, as
 * most results are there once the spawn returns.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>Walking bots made by the test room's spawn methods.</summary>
[Collection(EngineCollection.Name)]
public sealed class BotSpawningTests
{
    /// <summary>
    /// The setup callback edits the prototype, but the entity path is set after it and would
    /// overwrite one chosen there; tests that want another path assign it on the returned assembly.
    /// </summary>
    static BotAssemblyRef Walker(Action<BotPrototypeRef>? setup = null)
    {
        var bot = BotTestData.Assembly(BotType.Joe, setup, BotTestData.Attack("melee", (AttackParams.attackBaseDamage, 10f)));
        bot.prefabs = new List<string> { "Bots/Views/Joe" };
        bot.prototype!.entityPath = "Bots/Joe";
        return bot;
    }

    /// <summary>
    /// Zero rotation leaves the facing to the spawn code. The wave id is 2, which the first test
    /// reads back.
    /// </summary>
    static Gameplay.ECS.GameEntity Spawn(TargetRoom room, BotAssemblyRef bot, Vector3 at) =>
        room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(bot, at, Vector3.Zero, null, 2, false, false);

    [Fact]
    public void A_bot_gets_the_room_scaled_health_and_damage_faces_the_player_and_has_a_mind()
    {
        using var room = new TargetRoom();
        // Set on every room record, so it does not matter which of them the test room is built
        // from.
        foreach (var r in room.Records.Records.OfType<RoomRef>())
        {
            r.enemyHpCoef = 1.5f;
            r.enemyDamageCoef = 2f;
        }
        room.Load();
        var player = room.Player.transform.transform.Position;
        var bot = Spawn(room, Walker(p => p.baseHp = 200f), player - new Vector3(6f, 0f, 0f));

        // 200 * 1.5 = 300, and the scaled value is also the base maximum, so later modifiers build
        // on 300 and not on 200.
        Assert.Equal((300f, 300f, 300f), (bot.health.health, bot.health.maxHealth, bot.health.baseMaxHealth));
        // The attack's 10 times the room's damage factor of 2.
        Assert.Equal(20f, bot.bot.config.attacks.attackBaseDamage);
        var forward = bot.transform.transform.Forward;
        // The bot stands 6 units to the player's negative x side, so looking at the player means
        // looking along positive x.
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.True(bot.isEnemy);
        Assert.Equal(2, bot.botWaveId.waveId);
        Assert.True(bot.hasBotMind);
        Assert.True(bot.hasCommandInput);
        Assert.True(bot.hasNavMeshAgent);
    }

    [Theory]
    // where the bot stands from the player; whether the player is dead; the bot's forward
    [InlineData(-10f, -5f, 0f, false, 1f, 0f)]
    [InlineData(0f, 0f, 6f, false, 0f, -1f)]
    [InlineData(-10f, -5f, 0f, true, 0f, 1f)]
    [InlineData(0f, -5f, 0f, false, 0f, 1f)]
    public void A_bot_spawned_without_rotation_faces_the_living_player_on_the_ground_plane(float dx, float dy, float dz, bool dead, float fx, float fz)
    {
        using var room = new TargetRoom().Load();
        // Set before the spawn, because the facing is chosen there.
        room.Player.isDead = dead;
        var bot = Spawn(room, Walker(), room.Player.transform.transform.Position + new Vector3(dx, dy, dz));
        var forward = bot.transform.transform.Forward;
        // Rounded to three places, so that small errors from the rotation do not break the exact
        // tuple comparison.
        Assert.Equal((fx, 0f, fz), (MathF.Round(forward.X, 3), MathF.Round(forward.Y, 3), MathF.Round(forward.Z, 3)));
    }

    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.6f, 0.6f)]
    public void The_radius_override_or_the_default_goes_on_agent_obstacle_capsule_and_controller(float radiusOverride, float radius)
    {
        using var room = new TargetRoom().Load();
        var bot = Spawn(room, Walker(p => p.radiusOverride = radiusOverride), room.Player.transform.transform.Position + new Vector3(0f, 0f, 8f));
        // The four components must agree: the agent plans with one radius while the controller and
        // the capsule collide with another, and a difference would let paths lead where the body
        // does not fit.
        Assert.Equal(radius, bot.navMeshAgent.agent.Radius, 4);
        var navigation = bot.navMeshAgent.pveBotNavigation;
        Assert.Equal(radius, navigation.obstacle!.Radius, 4);
        Assert.Equal(radius, bot.gameNode.go.GetComponent<Platform.Engine.Physics.CapsuleCollider>()!.Radius, 4);
        Assert.Equal(radius, bot.characterController.controller.Radius, 4);
    }

    [Theory]
    // what the data lacks; the error the spawn fails with (none: the spawn succeeds)
    [InlineData("no view names", typeof(ArgumentOutOfRangeException))]
    [InlineData("no view template", typeof(ArgumentNullException))]
    [InlineData("no entity template", typeof(ArgumentNullException))]
    [InlineData("no navigation template", null)]
    public void Missing_templates_fail_the_spawn_except_the_navigation_agent(string lack, Type? error)
    {
        using var room = new TargetRoom();
        // The navigation template is named by the room's main record and not by the bot, so it has
        // to be changed before Load.
        if (lack == "no navigation template") room.Records.Main.pveBotNavigationPrefab = "Bots/NoNavigation";
        room.Load();
        var bot = Walker();
        switch (lack)
        {
            case "no view names": bot.prefabs = new List<string>(); break;
            case "no view template": bot.prefabs = new List<string> { "Bots/Views/Nope" }; break;
            case "no entity template": bot.prototype!.entityPath = "Bots/Nope"; break;
        }
        Gameplay.ECS.GameEntity? spawned = null;
        var thrown = Record.Exception(() => spawned = Spawn(room, bot, room.Player.transform.transform.Position + new Vector3(0f, 0f, 8f)));
        // Record.Exception gives null when nothing is thrown, so the null in the last row asserts
        // a successful spawn. The types are compared exactly; a derived exception would not match.
        Assert.Equal(error, thrown?.GetType());
        if (error is not null) return;
        // The character controller is missing along with the agent, but the bot still gets a mind,
        // so code that moves bots has to check for these components.
        Assert.False(spawned!.hasNavMeshAgent);
        Assert.False(spawned.hasCharacterController);
        Assert.True(spawned.hasBotMind);
    }

    [Fact]
    public void Records_name_views_under_Characters_and_entities_under_Gameplay_Prefabs()
    {
        using var room = new TargetRoom();
        var resources = room.World.World.Resources;
        // The new names are aliases that load existing templates, registered under the full path.
        // The records below say just "Probe", so the spawn succeeds only if each prefix is added
        // to the name.
        resources.Register("Characters/Probe", () => resources.Load("Characters/Bots/Views/Joe"));
        resources.Register("Gameplay/Prefabs/Probe", () => resources.Load("Gameplay/Prefabs/Bots/Joe"));
        room.Load();
        var bot = Walker();
        bot.prefabs = new List<string> { "Probe" };
        bot.prototype!.entityPath = "Probe";
        Assert.True(Spawn(room, bot, room.Player.transform.transform.Position + new Vector3(0f, 0f, 8f)).hasCharacterView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_prototype_s_modifiers_go_on_the_bot_and_play(bool isStatic)
    {
        using var room = new TargetRoom().Load();
        // A permanent increase of the maximum health by 50 percent: 200 becomes 300.
        var armour = Brask.Game.Tests.Battle.Modifiers.ModifierRoom.Record(Portable.Reference.Modifiers.TriggerEffectType.Permanent,
            Portable.Reference.Modifiers.BuffType.HealthMaxIncrease, b1: 50f, id: "armour");
        var assembly = Walker(p =>
        {
            p.baseHp = 200f;
            p.modifiers = new List<Portable.Reference.Modifiers.ModifierRef> { armour };
        });
        var at = room.Player.transform.transform.Position + new Vector3(0f, 0f, 8f);
        // The player's gun fires at whatever its aim rests on: it looks away.
        room.LookAt(room.Player.transform.transform.Position + new Vector3(0f, 0f, -100f));
        var spawn = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods;
        var bot = isStatic ? spawn.SpawnStaticBot(assembly, at, System.Numerics.Quaternion.Identity, false) : Spawn(room, assembly, at);
        // Modifiers are entities of their own context and point to their bearer by character id,
        // so the bot's are found by that id.
        var owned = room.Room.Contexts.modifiers.GetEntities().Where(m => m.hasModifier && m.modifier.masterCharacterId == bot.character.id).ToList();
        Assert.Equal("armour", Assert.Single(owned).modifier.modifierRef.id.id);
        room.Step(2);
        // Current health rises with the maximum, so the bot is at full health and not at 200 of
        // 300.
        Assert.Equal((300f, 300f), (bot.health.health, bot.health.maxHealth));
    }

    [Fact]
    public void A_static_bot_gets_its_view_parts_and_emerges()
    {
        using var room = new TargetRoom().Load();
        var at = room.Player.transform.transform.Position + new Vector3(2f, 0f, 8f);
        // The last argument asks for the emerging state, which is checked below.
        var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnStaticBot(Walker(), at, System.Numerics.Quaternion.Identity, true);
        // A static bot neither thinks nor walks, so it has no mind and no agent even though the
        // assembly is a walker's.
        Assert.True(bot.isStaticBot && !bot.hasBotMind && !bot.hasNavMeshAgent);
        Assert.True(bot.hasMoveAnimation, "move animation");
        Assert.True(bot.hasDeathAnimation, "death animation");
        Assert.True(bot.hasAnimationStatesManager, "animation states");
        Assert.True(bot.isEmerging);
        // The view's root object carries the character id, which lets a hit on the view be traced
        // back to the entity.
        Assert.Equal(bot.character.id, bot.characterView.view.rootObject.GetComponent<Brask.Game.Battle.Loop.ViewCharacterId>()!.characterId);
    }

    [Theory]
    [InlineData(BotType.FlyerRanged)]
    [InlineData(BotType.FlyingMenace)]
    public void A_flyer_gets_its_spawn_point_and_grenade_target_from_its_object(BotType type)
    {
        using var room = new TargetRoom().Load();
        var assembly = BotTestData.Assembly(type, null, BotTestData.Attack("spit", (AttackParams.attackBaseDamage, 10f)));
        assembly.prefabs = new List<string> { "Bots/Views/" + type };
        assembly.prototype!.entityPath = "Bots/" + type;
        var bot = Spawn(room, assembly, room.Player.transform.transform.Position + new Vector3(0f, 2f, 8f));
        var config = bot.gameNode.go.GetComponent<Brask.Game.Battle.Loop.FlyingCharacterConfig>()!;
        // Flyers move with a path agent.
        Assert.True(bot.hasPathAgent);
        // Compared by reference: the components must hold the very objects set up on the spawned
        // bot's template, not others at the same place.
        Assert.Same(config.grenadeTarget, bot.grenadeTarget.grenadeTarget);
        Assert.Same(config.spawnPoint, bot.spawnPoint.spawnPoint);
    }

    [Theory]
    // whether the first flyer is dead when the second spawns; whether the pair ignores each other
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_new_flyer_ignores_collisions_with_living_flyers_only(bool firstDead, bool ignored)
    {
        using var room = new TargetRoom().Load();
        var at = room.Player.transform.transform.Position + new Vector3(0f, 2f, 8f);
        BotAssemblyRef Flyer() => BotTestData.Assembly(BotType.FlyerRanged, null, BotTestData.Attack("spit", (AttackParams.attackBaseDamage, 10f)));
        var first = Spawn(room, Flyer(), at);
        // Set between the two spawns, since the second spawn decides which flyers to ignore.
        first.isDead = firstDead;
        var second = Spawn(room, Flyer(), at + new Vector3(3f, 0f, 0f));
        // The exception is kept per pair of controllers, so the query names both.
        Assert.Equal(ignored, Platform.Engine.Physics.Physics.GetIgnoreCollision(first.characterController.controller, second.characterController.controller));
    }
}
