using _Portable._Reference.Gameplay;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>One attack of a boss's prototype as the boss strategies choose among them: its health window and tags.</summary>
public readonly record struct BossAttackEntry(float hpMin, float hpMax, AttackType type, int shotsOrder, bool onPursuitFailed, bool hasDamageZone)
{
    public bool Holds(float fraction) => hpMin <= fraction && fraction <= hpMax;
}

/// <summary>
/// The machinery the boss strategies share: the attack map by health window, the boss delay, the stun memory and
/// the pursuit and shot pushes. Each boss adds its own states and its own table of what follows what.
/// </summary>
public abstract class BossStrategy : IExecutor
{
    protected readonly IMind _mind;
    protected readonly List<BossAttackEntry> attacksMap = new();
    protected float delayTimer;

    protected BossStrategy(IMind mind)
    {
        _mind = mind;
        _mind.OnStunStarted += (_, _) => OnStunStarted();
        _mind.OnStunEnded += (_, _) => OnStunEnded();
    }

    protected MindContext mc => _mind.mc;
    protected BotAttacks attacks => mc.config.attacks;
    protected float dt => mc.deltaTime;
    public IReadOnlyList<BossAttackEntry> attackMap => attacksMap;
    public float delay => delayTimer;

    /// <summary>The window of an attack that has no boss options.</summary>
    protected virtual BossAttackEntry DefaultEntry(int index, AttackType type) => new(0f, 1f, type, 0, false, false);

    protected void RebuildAttackMap()
    {
        attacksMap.Clear();
        var list = attacks.GetAttacks();
        for (var i = 0; i < list.Count; i++)
        {
            var options = attacks.GetBossOptions(i);
            var type = list[i].attackType;
            attacksMap.Add(options is null
                ? DefaultEntry(i, type)
                : new BossAttackEntry(options.hpMin, options.hpMax, type, options.shotsOrder, options.onPursuitFailed, attacks.AttackHasDamageZone(i)));
        }
    }

    /// <summary>The bot's health fraction, capped at 1.</summary>
    public float HealthFraction()
    {
        var health = mc.health!;
        return MathF.Min(health.health / health.maxHealth, 1f);
    }

    protected float BossDelay()
    {
        var unique = _mind.sc.uniqueEntity;
        return unique.hasServiceLocator && unique.serviceLocator.config is { } config ? config.bossDelay : 0f;
    }

    protected GameConfig? Config
    {
        get
        {
            var unique = _mind.sc.uniqueEntity;
            return unique.hasServiceLocator ? unique.serviceLocator.config : null;
        }
    }

    /// <summary>The first attack whose window holds the fraction and that the predicate accepts; -1 when none.</summary>
    protected int FindAttack(float fraction, Func<BossAttackEntry, bool> match)
    {
        for (var i = 0; i < attacksMap.Count; i++)
            if (attacksMap[i].Holds(fraction) && match(attacksMap[i])) return i;
        return -1;
    }

    /// <summary>The common reset of the bosses that wait the boss delay anchored.</summary>
    protected void ResetBoss()
    {
        delayTimer = BossDelay();
        _mind.SetAnchorMode(true);
        mc.EnsureFiringControl();
        RebuildAttackMap();
        _mind.UseAgentPathWithoutValidDestination(true);
    }

    /// <summary>Counts the boss delay down; true once it is over and the bot has emerged.</summary>
    protected bool EmergeDelayOver()
    {
        delayTimer -= dt;
        return !mc.botEntity.isEmerging && delayTimer <= 0f;
    }

    /// <summary>Makes the attack current and pushes the melee pursuit with its maximum duration; false without one.</summary>
    protected bool PushPursuit(int index)
    {
        if (index < 0) return false;
        attacks.SetCurrentAttack(index);
        _mind.ZyborgPursuit(this, attacks.GetBossOptions(index)?.maxDuration ?? 0f);
        return true;
    }

    /// <summary>Makes the attack current and pushes the spitter pursuit with its shot count; false without one.</summary>
    protected bool PushSpitter(int index)
    {
        if (index < 0) return false;
        attacks.SetCurrentAttack(index);
        _mind.PursuitSpitter(this, attacks.GetBossOptions(index)!.shotsPerAttack);
        return true;
    }

    protected static bool IsShot(AttackType type) => type is AttackType.ShootArc or AttackType.ShootStraight;

    public abstract void Reset();
    public abstract void Execute();
    public abstract string GetDbgStr();

    public void OnStarted()
    {
    }

    public virtual void OnStopped()
    {
    }

    public abstract void OnChildCompleted(ExecutorResult result);
    protected abstract void OnStunStarted();
    protected abstract void OnStunEnded();

    /// <summary>Gives the bot a spawner for a spawn attack, as the spawner system expects it.</summary>
    protected static void AddSpawner(GameEntity bot, SpawnParamsRef? spawn, float cooldown, float delay, int botsPerSpawn)
    {
        var total = 0f;
        if (spawn?.spawnId is { } weights)
            foreach (var entry in weights) total += entry.Value;
        bot.AddSpawner(spawn!, cooldown, delay, false, delay, total, botsPerSpawn, 0, false);
    }

    protected void RotateToLaunchDirection() => LaunchDirectionTurn.Apply(_mind);
}
