/*
 * Runs a flying boss through a fixed loop: circle and spawn, first pursuit, idle, second pursuit,
 * idle, circle again. Execute counts down the delays and waits for a target, while
 * OnChildCompleted advances when a pushed child ends. One timer serves both the opening delay and
 * the cooldown after each pursuit. Reset must run first, as it fills the attack map that
 * StartPursuit picks from.
 */
using _Portable._Reference.Gameplay;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// The flying boss's cycle: wait the boss delay; circle the arena spawning minions; pursue with an attack chosen by
/// remaining health; wait its cooldown; pursue again; wait; circle again.
/// </summary>
public sealed class ModeStrategyFlyingMenace : IExecutor
{
    public enum State
    {
        Start = 0,
        Decide = 1,
        Pursuit1 = 2,
        Idle1 = 3,
        Pursuit2 = 4,
        Idle2 = 5,
        CircleSpawn = 6,
        Wait = 7,
    }

    readonly IMind _mind;
    State _state;
    /// <summary>
    /// Holds only non-spawn attacks with boss options, so each entry keeps its index in the full
    /// attack list: for a spawn attack followed by two others, the entries carry 1 and 2.
    /// </summary>
    readonly List<(int index, float hpMin, float hpMax, AttackType type)> _attacksMap = new();
    readonly List<int> _temp = new();
    /// <summary>
    /// Counts down only in Start, Idle1 and Idle2.
    /// </summary>
    float _delayTimer;
    State _stateWhenStunned;

    public ModeStrategyFlyingMenace(IMind mind)
    {
        _mind = mind;
        _mind.OnStunStarted += (_, _) => OnStunStarted();
        _mind.OnStunEnded += (_, _) => OnStunEnded();
    }

    public State state => _state;

    MindContext mc => _mind.mc;

    public void Reset()
    {
        _state = State.Start;
        var unique = _mind.sc.uniqueEntity;
        _delayTimer = unique.hasServiceLocator && unique.serviceLocator.config is { } config ? config.bossDelay : 0f;
        mc.EnsureFiringControl();
        _attacksMap.Clear();
        var attacks = mc.config.attacks.GetAttacks();
        for (var i = 0; i < attacks.Count; i++)
        {
            if (attacks[i].attackType == AttackType.Spawn) continue;
            if (mc.config.attacks.GetBossOptions(i) is not { } options) continue;
            _attacksMap.Add((i, options.hpMin, options.hpMax, attacks[i].attackType));
        }
    }

    /// <summary>
    /// The checks are separate ifs, not a switch, so one call can pass through several states: when
    /// the opening delay runs out with a target present, Start becomes Decide and then CircleSpawn
    /// at once.
    /// </summary>
    public void Execute()
    {
        if (_state == State.Start)
        {
            _delayTimer -= mc.deltaTime;
            if (_delayTimer <= 0f) _state = State.Decide;
        }
        if (_state == State.Decide)
        {
            if (!mc.hasBotTarget)
            {
                _mind.Wait(this);
                _state = State.Wait;
            }
            else
            {
                StartCircleSpawn();
            }
        }
        if (_state == State.Wait)
        {
            if (mc.hasBotTarget)
            {
                _mind.StopAllChildren(this);
                _state = State.Decide;
                // Leaves the decision to the next Execute, since the Decide block has already been
                // passed in this call.
                return;
            }
        }
        if (_state is State.Idle1 or State.Idle2)
        {
            _delayTimer -= mc.deltaTime;
            if (_delayTimer <= 0f)
            {
                if (_state == State.Idle1) StartPursuit(false);
                else StartCircleSpawn();
            }
        }
    }

    public void StartCircleSpawn()
    {
        _mind.SpawnFlyFlyingMenace(this);
        _state = State.CircleSpawn;
    }

    public void StartPursuit(bool afterCircleSpawn)
    {
        var index = SelectRandomAttackIndex();
        // Leaves state and timer alone when no window holds the health. From Idle1 the expired
        // timer then makes each Execute try again.
        if (index < 0) return;
        mc.config.attacks.SetCurrentAttack(index);
        var options = mc.config.attacks.GetBossOptions(index)!;
        _mind.FlyingMenacePursuit(this, options.shotsPerAttack);
        // Loaded now but not counted until the pursuit ends and an idle state begins, so the
        // cooldown is a full pause after the attack.
        _delayTimer = options.cooldownAfterAttack;
        // The flag only records which pursuit of the loop this is: the first leads to Idle1 and a
        // second pursuit, the second to Idle2 and a new circle.
        _state = afterCircleSpawn ? State.Pursuit1 : State.Pursuit2;
    }

    public float GetHealthPrc()
    {
        var health = mc.health;
        // Missing health or a maximum of zero or less counts as full health, which also avoids the
        // division.
        if (health is null || health.maxHealth <= 0f) return 1f;
        return MathF.Min(health.health / health.maxHealth, 1f);
    }

    /// <summary>
    /// Picks at random among the attacks whose window holds the current health, or returns -1. Both
    /// bounds are inclusive, so at 0.5 the windows 0 to 0.5 and 0.5 to 1 are both candidates.
    /// </summary>
    public int SelectRandomAttackIndex()
    {
        var h = GetHealthPrc();
        _temp.Clear();
        foreach (var entry in _attacksMap)
            if (entry.hpMin <= h && h <= entry.hpMax) _temp.Add(entry.index);
        if (_temp.Count == 0) return -1;
        return _temp[BotRandom.Range(_mind, 0, _temp.Count)];
    }

    public void OnChildCompleted(ExecutorResult result)
    {
        switch (_state)
        {
            case State.Pursuit1: _state = State.Idle1; break;
            case State.Pursuit2: _state = State.Idle2; break;
            // No idle here: the first pursuit follows the spawning directly.
            case State.CircleSpawn: StartPursuit(true); break;
        }
    }

    void OnStunStarted() => _stateWhenStunned = _state;

    // Runs after the mind has reset the strategy, so idle states count down the reloaded boss delay.
    void OnStunEnded()
    {
        if (!mc.hasBotTarget) return;
        // Continues the loop after the interrupted step: a stunned circle goes to the first
        // pursuit, a stunned second pursuit to its idle. The default covers a stunned first
        // pursuit, which goes to Idle1, as well as the opening and waiting states.
        switch (_stateWhenStunned)
        {
            case State.Idle1: StartPursuit(false); break;
            case State.Pursuit2: _state = State.Idle2; break;
            case State.Idle2: StartCircleSpawn(); break;
            case State.CircleSpawn: StartPursuit(true); break;
            default: _state = State.Idle1; break;
        }
    }

    public void OnStarted()
    {
    }

    public void OnStopped()
    {
    }

    public string GetDbgStr() => $"PvE(Assault) [{_state}]";
}
