/*
 * Runs the minds of the bots that are not dead, once the match has started. The player is looked
 * up once per Execute and shared by the bots. For each bot, sensing comes first, then the time
 * values in its mind context, then the stun mode, and last the mind itself, which reads what the
 * earlier steps wrote.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Gives each live bot what it senses of the player, then runs its mind, one bot after the other.</summary>
public sealed class BotMindSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly FilteredGroup<GameEntity> _bots;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly List<GameEntity> _buffer = new();
    readonly List<EventsEntity> _tickBuffer = new();

    public BotMindSystem(SuperContext context)
    {
        _context = context;
        _bots = context.gameContext.GetFilteredGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Bot),
            GameMatcher.AllOf(GameMatcher.BotMind).NoneOf(GameMatcher.Dead));
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        if (!unique.hasMatchStarted) return;
        var now = Time.Now;
        var player = BotTargetSensing.FindPlayer(_context.gameContext);

        // The engine's delta is the fallback; when tick events exist, the first one's delta
        // replaces it and the rest are ignored.
        var dt = Time.DeltaTime;
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
        {
            dt = tick.deltaTime.deltaTime;
            break;
        }
        var frame = unique.hasFrameCounter ? unique.frameCounter.currentFrameNumber : (int)Time.FrameCount;
        foreach (var bot in _bots.GetEntities(_buffer))
        {
            // Each bot senses just before its own mind runs, so the random draws of both keep one order.
            BotTargetSensing.UpdateBot(bot, player, now, unique.serviceLocator.random);
            var mind = bot.botMind.mind;
            mind.mc.deltaTime = dt;
            mind.mc.now = now;
            mind.mc.frame = frame;
            // Set before the cheat check, so the stun mode stays up to date even while minds are
            // turned off.
            mind.SetStunnedMode(bot.hasStunned);
            if (unique.hasCheats && unique.cheats.cheatConfig.turnOffBotsMind) continue;
            mind.Execute();
            MindDescriptionLog.Note(bot, mind);
        }
    }
}
