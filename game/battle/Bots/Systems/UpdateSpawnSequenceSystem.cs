/*
 * Lets scorpions give birth through events rather than by spawning directly. On an update tick
 * each scorpion's view is asked whether its spawn was triggered; if so, the next usable entry of
 * its spawn list goes into a new event entity together with position, rotation and root bone. The
 * spawnedCount of the sequence component is the cursor into that list and carries over between
 * frames.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Turns each birth animation event of a scorpion into a spawn-bot event of the next bot of its list.</summary>
public sealed class UpdateSpawnSequenceSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _ticks;
    readonly FilteredGroup<GameEntity> _scorpions;
    readonly List<GameEntity> _buffer = new();

    public UpdateSpawnSequenceSystem(SuperContext context)
    {
        _context = context;
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.GlobalEvent));
        _scorpions = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.ScorpView, GameMatcher.SpawnSequence));
    }

    public void Execute()
    {
        // The ticks serve only as a count: their delta time is not needed, and without a tick the
        // views are not asked.
        for (var t = 0; t < _ticks.count; t++)
        {
            foreach (var e in _scorpions.GetEntities(_buffer))
            {
                var view = e.scorpView.scorpView;
                if (!view.WasSpawnTriggered()) continue;
                var sequence = e.spawnSequence;
                var bot = NthNonZero(sequence.spawnParamsRef, sequence.spawnedCount);
                // The list is used up: the cursor stays where it is, and further triggers spawn
                // nothing.
                if (bot is null) continue;
                sequence.spawnedCount++;
                var spawn = _context.eventsContext.CreateEntity();
                spawn.AddSpawnBotEvent(bot, sequence.spawnPosition, sequence.spawnRotation, false, view.rootBone, sequence.spawnParamsRef.spawnFxName ?? "");
                spawn.isToDelete = true;
            }
        }
    }

    /// <summary>The k-th entry, from 0, whose weight is not approximately zero.</summary>
    public static BotAssemblyRef? NthNonZero(SpawnParamsRef parameters, int k)
    {
        foreach (var (bot, weight) in parameters.spawnId!)
        {
            // The relative term is always smaller than the weight itself, so in effect only zero
            // and values below 8 × epsilon are skipped; a negative weight counts as an entry. For
            // weights 1, 0, 2, k = 0 gives the first bot, k = 1 the third and k = 2 null.
            if (MathF.Abs(weight) < MathF.Max(1e-6f * MathF.Abs(weight), 8f * float.Epsilon)) continue;
            if (k-- == 0) return bot;
        }
        return null;
    }
}
