/*
 * Runs a boss through pursuit, acid shot and spawn, choosing each attack by type, by the health
 * fraction and by whether it belongs to a failed pursuit. Pursuits and shots are children of the
 * mind and end in OnChildCompleted. The spawn states push no child here, so Execute polls them
 * until the shoot delay is over. A stun records the state and resumes with a later step of the
 * cycle.
 */
using _Portable._Reference.Gameplay;
using Gameplay.ECS;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// TheThing boss: melee pursuit, acid shot, a spawn of minions, pursuit again; a pursuit that times out spawns first
/// (with its failed-pursuit spawn attack) and then shoots.
/// </summary>
public sealed class ModeStrategyTheThing : BossStrategy
{
    public enum State
    {
        Emerge = 0,
        Wait = 1,
        Spawn = 2,
        SpawnOnFailedPursuit = 3,
        AcidShot = 4,
        MeleePursuit = 5,
    }

    State _state;
    State _stateWhenStunned;

    public ModeStrategyTheThing(IMind mind) : base(mind)
    {
    }

    public State state => _state;

    public override void Reset()
    {
        _state = State.Emerge;
        ResetBoss();
    }

    public override void Execute()
    {
        if (!mc.hasBotTarget)
        {
            _mind.Wait(this);
            _state = State.Wait;
            return;
        }
        switch (_state)
        {
            case State.Emerge:
                if (EmergeDelayOver()) StartPursuit();
                break;
            case State.Spawn:
            case State.SpawnOnFailedPursuit:
                var bot = mc.botEntity;
                // The spawner goes as soon as it has spawned something, but the state holds until
                // the shoot delay timer is gone too.
                if (bot.hasSpawner && bot.spawner.spawnedCount > 0) bot.RemoveSpawner();
                if (mc.hasBotShootDelayTimer) break;
                // After a failed pursuit the order is spawn, shot, ordinary spawn, pursuit; an
                // ordinary spawn leads straight back to pursuit.
                if (_state == State.SpawnOnFailedPursuit) StartShot();
                else StartPursuit();
                break;
        }
    }

    int Choose(AttackType type, bool onPursuitFailed) =>
        FindAttack(HealthFraction(), e => e.type == type && e.onPursuitFailed == onPursuitFailed);

    void StartPursuit()
    {
        _state = State.MeleePursuit;
        PushPursuit(Choose(AttackType.Melee, false));
    }

    void StartShot()
    {
        var index = Choose(AttackType.ShootArc, false);
        // With no arc shot matching at this health, the cycle skips to the spawn instead of
        // stalling.
        if (index < 0)
        {
            StartSpawn(false);
            return;
        }
        _state = State.AcidShot;
        PushSpitter(index);
    }

    void StartSpawn(bool afterFailedPursuit)
    {
        // The state is set before the early returns below, so with a spawner already present or no
        // matching attack, Execute still moves on once no shoot delay runs.
        _state = afterFailedPursuit ? State.SpawnOnFailedPursuit : State.Spawn;
        var bot = mc.botEntity;
        if (bot.hasSpawner) return;
        var index = Choose(AttackType.Spawn, afterFailedPursuit);
        if (index < 0) return;
        // The attack has to be made current first, because the delays and spawn parameters below
        // are read from the current one.
        attacks.SetCurrentAttack(index);
        // One total serves both the shoot delay and the spawner: 0.5 before, 1 after and a
        // cooldown of 2 give 3.5.
        var total = attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown;
        BotTimerStarts.ShootDelay(_mind, total);
        AddSpawner(bot, attacks.spawnParamsRef, total, attacks.delayBeforeAttack, attacks.GetBossOptions(index)!.shotsPerAttack);
        if (bot.hasTheThingAnimation) bot.theThingAnimation.theThingAnimation.PlaySpawnAttack();
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        switch (_state)
        {
            case State.AcidShot:
                StartSpawn(false);
                break;
            case State.MeleePursuit:
                if (result == ExecutorResult.PursuitTimeout) StartSpawn(true);
                else StartShot();
                break;
            case State.SpawnOnFailedPursuit:
                StartShot();
                break;
            default:
                StartPursuit();
                break;
        }
    }

    protected override void OnStunStarted() => _stateWhenStunned = _state;

    protected override void OnStunEnded()
    {
        if (!mc.hasBotTarget) return;
        // The interrupted step is not repeated: a pursuit resumes as a shot, a shot as a spawn,
        // and an ordinary spawn as a pursuit.
        switch (_stateWhenStunned)
        {
            case State.SpawnOnFailedPursuit:
            case State.MeleePursuit: StartShot(); break;
            case State.AcidShot: StartSpawn(false); break;
            default: StartPursuit(); break;
        }
    }

    /// <summary>At death the spawner goes, and with it the spawn's shoot delay.</summary>
    public override void OnStopped()
    {
        var bot = mc.botEntity;
        if (!bot.hasSpawner) return;
        bot.RemoveSpawner();
        if (!bot.hasBotShootDelayTimer) return;
        // The timer entity is found through the id in the component, so it must be marked for
        // deletion before that component is removed.
        var timer = _mind.sc.gameContext.GetEntityWithEntityId(bot.botShootDelayTimer.timerEntityId);
        if (timer is not null) timer.isToDelete = true;
        bot.RemoveBotShootDelayTimer();
    }

    public override string GetDbgStr() => "ModeStrategyTheThing [" + _state + "]";
}
