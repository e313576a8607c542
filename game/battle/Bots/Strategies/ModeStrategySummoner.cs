/*
 * Turns a bot into a spawner once, on the first Execute after it has emerged; from then on the
 * spawner component does the work and Execute returns at once until a Reset.
 */
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>A summoner never moves: once it has emerged it becomes a spawner of the bots its attack names.</summary>
public sealed class ModeStrategySummoner : IExecutor
{
    public enum State
    {
        Idle = 0,
        Spawn = 1,
    }

    readonly IMind mind;
    State state;

    public ModeStrategySummoner(IMind mind)
    {
        this.mind = mind;
    }

    public State CurrentState => state;

    public void Reset() => state = State.Idle;

    public void Execute()
    {
        var bot = mind.mc.botEntity;
        if (state != State.Idle || bot.isEmerging) return;
        state = State.Spawn;
        // The state is already Spawn, so a bot that came with a spawner keeps it and is not
        // checked again.
        if (bot.hasSpawner) return;
        var attacks = mind.mc.config.attacks;
        var spawn = attacks.First<SpawnParamsRef>()!;
        var total = 0f;
        // The spawner's total is the sum over the entries: values 2 and 3 give 5.
        foreach (var entry in spawn.spawnId!) total += entry.Value;
        var cooldown = attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown;
        bot.AddSpawner(spawn, cooldown, attacks.delayBeforeAttack, false, cooldown, total, 1, 0, false);
    }

    public string GetDbgStr() => "PvE(Summoner) [" + state + "]";

    public void OnStarted()
    {
    }

    public void OnStopped()
    {
    }

    public void OnChildCompleted(ExecutorResult result)
    {
    }
}
