/*
 * Runs the spawners that bots carry, unless the cheats turn the bots' minds off. For each update
 * tick a spawner's timer falls, the limits on living bots are checked, and then either the death
 * spawn or the cooldown spawn takes place. SpawnRandom draws one bot by weight and SpawnAll goes
 * through the whole list; both end in SpawnBatch, which places the bots, and both restart the
 * timer. After the ticks, dead bots lose their spawner component.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Counts down every bot that carries a spawner and spawns from it: on its cooldown, or when it dies.</summary>
public sealed class UpdateSpawnerSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly FilteredGroup<GameEntity> _spawners;
    readonly FilteredGroup<GameEntity> _livingBots;
    readonly FilteredGroup<EventsEntity> _ticks;
    /// <summary>
    /// Read once at construction, so the service locator and its config must exist before this
    /// system is created.
    /// </summary>
    readonly int _maxBotsCount;
    readonly List<GameEntity> _buffer = new();
    readonly List<GameEntity> _botBuffer = new();
    readonly List<EventsEntity> _tickBuffer = new();

    /// <summary>A uniform draw in [0, 1]; the engine's global generator unless a test replaces it.</summary>
    public Func<float> random = () => EngineRandom.Value;

    public UpdateSpawnerSystem(SuperContext context)
    {
        _context = context;
        var game = context.gameContext;
        _spawners = game.GetFilteredGroup(GameMatcher.Character, GameMatcher.Spawner);
        _livingBots = game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Bot).NoneOf(GameMatcher.Dead, GameMatcher.StaticBot));
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.GlobalEvent), EventsMatcher.DeltaTime);
        var unique = context.uniqueEntity;
        _maxBotsCount = unique.serviceLocator.config.nonPlayerCharactersCountLimit;
    }

    public void Execute()
    {
        if (_context.uniqueEntity.hasCheats && _context.uniqueEntity.cheats.cheatConfig.turnOffBotsMind) return;
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
        {
            var dt = tick.deltaTime.deltaTime;
            foreach (var e in _spawners.GetEntities(_buffer))
            {
                // Stun freezes the countdown as well, since the timer is lowered only below.
                if (e.hasStunned) continue;
                var spawner = e.spawner;
                spawner.delayTimer -= dt;
                var living = _livingBots.GetEntities(_botBuffer).Count;
                // The timer has already been lowered, so a spawner held back here goes on below
                // zero and spawns as soon as there is room. The limits are tested before a batch,
                // not within it: with 9 living, a limit of 10 and 3 bots per spawn, all 3 are
                // spawned.
                if (living >= spawner.spawnParamsRef.spawnLimit || living >= _maxBotsCount) continue;
                if (e.isDead)
                {
                    if (spawner.spawnAllOnDeath) SpawnAll(e);
                    else if (spawner.spawnParamsRef.spawnUponDeath) SpawnRandom(e);
                    continue;
                }
                // Such a spawner saves its list for its death and ignores the cooldown while it
                // lives.
                if (spawner.spawnAllOnDeath) continue;
                // The delay is the animation's head start. With a cooldown of 10 and a delay of 2,
                // the animation starts once 8 seconds have passed and the bots come at 10; the
                // flag stops it from restarting on each tick in between.
                if (!spawner.animationStarted && spawner.delayTimer <= spawner.delay) StartAnimation(e);
                if (spawner.delayTimer <= 0f) SpawnRandom(e);
            }
        }
        // Done after the ticks, so that the death spawn above can still read the component. It
        // also covers dead bots that the limits or a stun held back, so they do not spawn later.
        foreach (var e in _spawners.GetEntities(_buffer))
            if (e.isDead) e.RemoveSpawner();
    }

    static void StartAnimation(GameEntity e)
    {
        if (e.hasSummonerAnimation) e.summonerAnimation.summonerAnimation.PlaySpawnBot();
        if (e.hasFlyingMenaceAnimation) e.flyingMenaceAnimation.flyingMenaceAnimation.PlaySpawnAttack();
        // Set even when the bot has neither animation, so the start is tried once per cycle.
        e.spawner.animationStarted = true;
    }

    /// <summary>The first bot whose running weight reaches r, or none when the weights sum to less.</summary>
    public static BotAssemblyRef? Pick(SpawnParamsRef parameters, float r)
    {
        var sum = 0f;
        foreach (var (bot, weight) in parameters.spawnId!)
        {
            sum += weight;
            // With weights 1 and 3, r = 1 picks the first bot and r = 1.5 the second. A draw of 0
            // picks the first entry, even one of zero weight.
            if (sum >= r) return bot;
        }
        return null;
    }

    void SpawnRandom(GameEntity e)
    {
        var spawner = e.spawner;
        // Scales the draw to the weights; fullSpawnWeight has to match their sum for the odds to
        // follow them. If it is larger, high draws pick nothing.
        var r = spawner.fullSpawnWeight * random();
        var bot = Pick(spawner.spawnParamsRef, r);
        if (bot is not null) SpawnBatch(e, bot);
        // Restarted even when no bot was picked, so an empty draw costs a full cooldown.
        spawner.delayTimer = spawner.cooldown;
        spawner.animationStarted = false;
    }

    void SpawnAll(GameEntity e)
    {
        var spawner = e.spawner;
        foreach (var (bot, weight) in spawner.spawnParamsRef.spawnId!)
            for (var n = (int)weight; n > 0; n--)
                SpawnBatch(e, bot);
        spawner.delayTimer = spawner.cooldown;
        spawner.animationStarted = false;
    }

    void SpawnBatch(GameEntity e, BotAssemblyRef? bot)
    {
        if (bot is null) return;
        var spawner = e.spawner;
        var spawnMethods = _context.uniqueEntity.serviceLocator.spawnMethods;
        for (var i = 0; i < spawner.botsPerSpawn; i++)
        {
            var position = SpawnPosition(e, i);
            // Counts attempts: it rises even if SpawnBot returns null.
            spawner.spawnedCount++;
            var spawned = spawnMethods.SpawnBot(bot, position, Vector3.Zero, null, 0, false, spawner.spawnParamsRef.skipEmergence);
            // A bot may appear right at the spawner's position, where the two controllers would
            // otherwise collide.
            if (spawned is { hasCharacterController: true } && e.hasCharacterController)
                Physics.IgnoreCollision(spawned.characterController.controller, e.characterController.controller);
        }
    }

    static Vector3 SpawnPosition(GameEntity e, int index)
    {
        // A view with fewer spawn positions than bots per spawn puts the rest at the spawner itself.
        if (e.hasTheThingAnimation && index < e.theThingAnimation.theThingAnimation.spawnPositionCount)
            return e.theThingAnimation.theThingAnimation.GetSpawnPosition(index);
        // A bot with the thing animation never uses its spawn point; past its own positions it
        // falls through to its transform.
        if (!e.hasTheThingAnimation && e.hasSpawnPoint && e.spawnPoint.spawnPoint is { } point) return point.Position;
        return e.transform.transform.Position;
    }
}
