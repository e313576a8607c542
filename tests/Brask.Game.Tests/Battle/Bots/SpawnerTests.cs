/*
 * Tests how a summoner's spawner releases bots over time, under a limit and on death, and how
 * spawning fails when the data it reads is absent. The rig supplies the game context, and a fake
 * put into its service locator records spawns instead of loading content. A timed test gives a
 * summoner a spawner, then drives the system through Frame, which raises an update event, runs the
 * system once and removes the event. The test then compares what the fake and the counting
 * animation recorded with the expected frames.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots.Systems;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class SpawnerTests
{
    readonly BotRig _rig = new();
    readonly FakeSpawns _spawns;

    sealed class FakeSpawns(BotRig rig) : ISpawnMethods
    {
        /// <summary>
        /// Holds the final place of the bot, position plus offset, in the order of the calls, so a
        /// test can check both order and place.
        /// </summary>
        public readonly List<(string id, Vector3 position)> spawned = new();

        /// <summary>
        /// Returns a real bot of the rig, so the system gets a usable entity back, and the new bot
        /// joins the others in the rig's context.
        /// </summary>
        public GameEntity SpawnBot(BotAssemblyRef bot, Vector3 position, Vector3 offset, Quaternion? rotation, int waveId, bool playFX, bool skipEmergence)
        {
            spawned.Add((bot.id.id!, position + offset));
            return rig.Bot(BotType.Joe);
        }

        /// <summary>
        /// The spawner needs none of the members from here on. They throw, so a system that starts
        /// to call one fails its test instead of passing on a silent default.
        /// </summary>
        public GameEntity SpawnProjectileEntity(ProjectileConfiguration projectileConfig, Vector3 origin, Vector3 throwVector, uint instigatorCharacterId,
            uint targetCharacterId, bool isEnemy) => throw new NotSupportedException();

        public SceneObject InstantiateTemplate(GameEntity entity, string templatePath, Transform? parent) => throw new NotSupportedException();
        public SceneObject InstantiateTemplate(GameEntity entity, SceneObject template, Transform? parent) => throw new NotSupportedException();
        public SceneObject InstantiateTemplate(string templatePath, Transform? parent) => throw new NotSupportedException();
        public T? LoadAsset<T>(string path) where T : class => throw new NotSupportedException();
        public GameEntity CreatePlayerEntity(WeaponConfiguration weaponConfiguration) => throw new NotSupportedException();
        public GameEntity CreateWeaponEntity(WeaponConfiguration weaponConfiguration, uint ownerCharacterId) => throw new NotSupportedException();
        public IFirstPersonView CreateFPView(WeaponConfiguration weaponConfiguration) => throw new NotSupportedException();
        public GameEntity SpawnStaticBot(BotAssemblyRef bot, Vector3 position, Quaternion rotation, bool playFX) => throw new NotSupportedException();
        public GameEntity SpawnStaticBot(string botAssemblyId, Vector3 position, Quaternion rotation, bool playFX) => throw new NotSupportedException();
        public GameEntity? SpawnSpitEntity(Brask.Game.Battle.Weapons.LaunchData launchData, uint instigatorCharacterId, Portable.Reference.Gameplay.DamageZoneRef? damageZoneRef,
            float speed, float damage, float ffOutgoingCoef, float damageRadius, string? spitFX, string? spitHitFlashFX, string? spitSFX,
            string? spitHitFlashSFX, string? spitHitCameraShakeFX, string? projectilePrefab) => throw new NotSupportedException();
        public void SpawnLaserLine(GameEntity character) => throw new NotSupportedException();
    }

    /// <summary>
    /// Counts the spawn animations. The other calls are accepted and do nothing, so the system can
    /// drive the summoner without a view.
    /// </summary>
    sealed class Summoning : ISummonerAnimation
    {
        public int plays;
        public bool isStunned { get; set; }
        public void PlayDeath() { }
        public void PlaySpawnBot() => plays++;
        public void RotateHeadTowards(Vector3 pos) { }
    }

    /// <summary>
    /// The fake needs the rig, and a field initializer cannot read another instance field, so it is
    /// built here. The limit of 100 is far above the few bots a test makes, which leaves the spawn
    /// limit of the parameters as the one that decides.
    /// </summary>
    public SpawnerTests()
    {
        _spawns = new FakeSpawns(_rig);
        _rig.context.uniqueEntity.serviceLocator.spawnMethods = _spawns;
        _rig.config.nonPlayerCharactersCountLimit = 100;
    }

    /// <summary>
    /// Overwrites the id of a stock assembly, so that the recorded spawns show which entry of the
    /// map was taken.
    /// </summary>
    static BotAssemblyRef Named(string id)
    {
        var bot = BotTestData.Assembly(BotType.Joe);
        bot.id = new Brask.Reference.EntityRefId(id);
        return bot;
    }

    /// <summary>
    /// The full weight is the sum of the map's values, for example 2.7 + 1 = 3.7, so the parameters
    /// must already carry their map. The delay timer is the time left until the next spawn, which
    /// lets a test choose how soon the spawner is due.
    /// </summary>
    GameEntity Spawner(SpawnParamsRef spawns, float cooldown, float delay, float delayTimer, bool allOnDeath = false)
    {
        var summoner = _rig.Bot(BotType.Summoner);
        summoner.isStaticBot = true;
        var total = spawns.spawnId!.Values.Sum();
        summoner.AddSpawner(spawns, cooldown, delay, false, delayTimer, total, 1, 0, allOnDeath);
        return summoner;
    }

    /// <summary>
    /// The system learns of the frame and its length from an event entity, so the entity must be
    /// complete before Execute. It is destroyed afterwards, or the next frame would find two
    /// updates.
    /// </summary>
    void Frame(UpdateSpawnerSystem system, float dt)
    {
        var tick = _rig.contexts.events.CreateEntity();
        tick.isUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(dt);
        system.Execute();
        tick.Destroy();
    }

    // Spawn parameters always carry their bot map, the flying boss its path agent and the room its effect pool: all
    // are read without a check.
    [Theory]
    [InlineData("a weighted pick")]
    [InlineData("the k-th bot of a sequence")]
    [InlineData("a spawn flight without a path agent")]
    [InlineData("a spawn effect in a room without an effect pool")]
    public void Spawning_without_its_bot_map_path_agent_or_effect_pool_fails_with_the_null_reference_error(string step)
    {
        // A new set of parameters has no bot map, which is what the first two cases run into.
        var empty = new SpawnParamsRef();
        Assert.Throws<NullReferenceException>(() =>
        {
            if (step == "a weighted pick") UpdateSpawnerSystem.Pick(empty, 1f);
            else if (step == "the k-th bot of a sequence") UpdateSpawnSequenceSystem.NthNonZero(empty, 0);
            else if (step.StartsWith("a spawn effect"))
            {
                var system = new Handle_SpawnBotEventSystem(_rig.context);
                // The last argument names an effect, so handling the event has to reach for the
                // effect pool.
                _rig.contexts.events.CreateEntity().AddSpawnBotEvent(Named("A"), Vector3.Zero, Quaternion.Identity, false, null, "Spawn/Smoke");
                system.Execute();
            }
            else
            {
                var attack = BotTestData.Attack("spawn");
                attack.attackType = AttackType.Spawn;
                attack.additional = new List<Brask.Reference.EntityRef> { new BossAttackOptionsRef { hpMin = 0f, hpMax = 1f, shotsPerAttack = 1 } };
                // The bot is not passed to BotRig.Agent, so it has no path agent when the spawn
                // flight asks for one.
                var mind = _rig.Mind(_rig.Bot(BotType.FlyingMenace, null, attack), init: false);
                var parent = new RecordingParent();
                mind.AddExecutor(parent);
                mind.SpawnFlyFlyingMenace(parent);
            }
        });
    }

    [Fact]
    public void A_spawner_plays_its_animation_at_its_delay_and_spawns_on_its_cooldown()
    {
        var spawns = new SpawnParamsRef { spawnLimit = 10, spawnId = new Dictionary<BotAssemblyRef, float> { [Named("A")] = 1f } };
        // The timer starts at the full 6 s. The animation is due when 1.5 s are left, so at 6 -
        // 1.5 = 4.5 s, which is step 9 of 0.5 s. The spawn follows at zero, in step 12, and the
        // timer starts over.
        var summoner = Spawner(spawns, 6f, 1.5f, 6f);
        var animation = new Summoning();
        summoner.AddSummonerAnimation(animation);
        // A fixed draw makes the run repeatable. With a single entry in the map the pick is "A" in
        // any case.
        var system = new UpdateSpawnerSystem(_rig.context) { random = () => 0.5f };

        var plays = new List<int>();
        var spawnsAt = new List<int>();
        // 24 steps of 0.5 s make 12 s, two full cooldowns, so the test also sees that the timer
        // restarts without drift.
        for (var step = 1; step <= 24; step++)
        {
            // The counts are taken before the frame, so a rise can be pinned to this very step.
            var before = (animation.plays, _spawns.spawned.Count);
            // 0.5 is exact in binary floating point, so the sums carry no rounding error and the
            // expected steps can be stated exactly.
            Frame(system, 0.5f);
            if (animation.plays > before.plays) plays.Add(step);
            if (_spawns.spawned.Count > before.Item2) spawnsAt.Add(step);
        }
        // Half-second frames: the animation at 4.5 s and 10.5 s, the spawns at 6 s and 12 s.
        Assert.Equal(new[] { 9, 21 }, plays);
        Assert.Equal(new[] { 12, 24 }, spawnsAt);
    }

    [Fact]
    public void The_room_limit_counts_living_non_static_bots_of_any_origin()
    {
        var spawns = new SpawnParamsRef { spawnLimit = 3, spawnId = new Dictionary<BotAssemblyRef, float> { [Named("A")] = 1f } };
        // With the delay timer at 0 the spawner is due in the first frame, so the limit is what
        // has to hold it back.
        Spawner(spawns, 6f, 1f, 0f);
        // These three come straight from the rig and not from the spawner, yet they fill the limit
        // of 3.
        for (var i = 0; i < 3; i++) _rig.Bot(BotType.Joe);
        var dead = _rig.Bot(BotType.Joe);
        dead.isDead = true;
        var system = new UpdateSpawnerSystem(_rig.context) { random = () => 0.5f };
        Frame(system, 0.1f);
        Assert.Empty(_spawns.spawned);
    }

    [Fact]
    public void A_dying_spawner_that_spawns_all_makes_each_bot_by_its_whole_weight_and_loses_its_spawner()
    {
        // The whole part of a weight is the number of bots made: 2.7 gives two of "A" and 1 gives
        // one of "B". The fraction is dropped, not rounded up.
        var spawns = new SpawnParamsRef { spawnLimit = 10, spawnId = new Dictionary<BotAssemblyRef, float> { [Named("A")] = 2.7f, [Named("B")] = 1f } };
        var summoner = Spawner(spawns, 6f, 1f, 6f, allOnDeath: true);
        summoner.transform.transform.Position = new Vector3(1, 0, 2);
        var system = new UpdateSpawnerSystem(_rig.context);
        // 0.1 s of a 6 s timer pass while the summoner lives, so nothing may spawn yet. This shows
        // that the death below sets off the spawns, not the flag alone.
        Frame(system, 0.1f);
        Assert.Empty(_spawns.spawned);
        summoner.isDead = true;
        Frame(system, 0.1f);
        Assert.Equal(new[] { "A", "A", "B" }, _spawns.spawned.Select(s => s.id));
        // The bots appear where the summoner stands, with no offset that would spread them out.
        Assert.All(_spawns.spawned, s => Assert.Equal(new Vector3(1, 0, 2), s.position));
        // With the component gone, a later frame has no spawner left on the dead summoner to
        // release the bots again.
        Assert.False(summoner.hasSpawner);
    }
}
