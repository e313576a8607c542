/*
 * Runs a boss as a state machine whose moves are pushed onto the mind as child executors. Execute
 * polls the states that need it (the opening delay, defence and the shooting states), while
 * OnChildCompleted picks the successor when a pushed child ends. At or below the enraged
 * threshold, CheckHPSelectAction enters a separate loop of melee pursuit and ray shot. Attack
 * lookups use the stored health fraction, so it has to be refreshed before a choice that should
 * follow current health, and Reset must have built the attack map before any lookup.
 */
using _Portable._Reference.Gameplay;
using System.Numerics;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// The brute boss: stomping pursuits, single ray shots and volleys in turn, anchored defence facing the target, and
/// once its health falls to the configured fraction an enraged cycle of faster melee pursuits and its own ray shot.
/// </summary>
public sealed class ModeStrategyBrute : BossStrategy
{
    public enum State
    {
        Emerge = 0,
        Wait = 1,
        Defense = 2,
        Pursuit = 3,
        Melee = 4,
        Shoot = 5,
        MultiShoot = 6,
        EnragedPursuit = 7,
        EnragedShoot = 8,
    }

    State _state;
    /// <summary>
    /// Kept apart from _state because a reset during the stun puts _state back to Emerge before
    /// OnStunEnded reads what was interrupted.
    /// </summary>
    State _stateWhenStunned;
    /// <summary>
    /// Indices into the attack map. A volley consumes the list from the front, so StartShoot and
    /// StartMultiShoot rebuild it first.
    /// </summary>
    readonly List<int> _multishotAttackIndices = new();
    /// <summary>
    /// The fraction at the last refresh, not a live value: the pursuit, shots and defence that
    /// follow one CheckHPSelectAction choose from the same health windows even if the boss is hurt
    /// meanwhile.
    /// </summary>
    float _hpPrc = 1f;
    /// <summary>
    /// Flips between 1 (single shot) and 0 (volley). Reset leaves 0, so the first choice after it
    /// is the single shot.
    /// </summary>
    int _shootChoice;

    public ModeStrategyBrute(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public IReadOnlyList<int> multishotAttackIndices => _multishotAttackIndices;

    public override void Reset()
    {
        _state = State.Emerge;
        _shootChoice = 0;
        ResetBoss();
    }

    /// <summary>
    /// Pursuit, Melee and EnragedPursuit have no case in the switch: their pushed child does the
    /// work and OnChildCompleted moves on. Losing the target overrides whatever state was running.
    /// </summary>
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
                if (EmergeDelayOver()) CheckHPSelectAction();
                break;
            case State.Defense:
                UpdateDefense();
                break;
            case State.Shoot:
            case State.MultiShoot:
            case State.EnragedShoot:
                CheckShootDistance();
                RotateToTarget();
                break;
        }
    }

    /// <summary>
    /// Reads the animation component without a check, so the bot entity must carry it before any
    /// action is chosen.
    /// </summary>
    void SetAiming(bool enabled) => mc.botEntity.bruteSniperAnimation.bruteSniperAnimation.SetAimingEnabled(enabled);

    /// <summary>The first attack of the type and failed-pursuit flag whose window holds the stored health fraction; -1 when none.</summary>
    public int GetAttackIndex(AttackType type, bool onPursuitFailed) =>
        FindAttack(_hpPrc, e => e.type == type && e.onPursuitFailed == onPursuitFailed);

    /// <summary>The ray attacks of a volley in the window, ordered by shot order (stable among equal orders).</summary>
    public void GetAttackIndices()
    {
        _multishotAttackIndices.Clear();
        for (var i = 0; i < attacksMap.Count; i++)
        {
            var e = attacksMap[i];
            // An order of 0, which DefaultEntry also gives an attack without boss options, keeps a
            // ray attack out of the volley; the failed-pursuit flag reserves one for the enraged
            // shot.
            if (e.Holds(_hpPrc) && e.type == AttackType.ShootRay && e.shotsOrder > 0 && !e.onPursuitFailed) _multishotAttackIndices.Add(i);
        }
        // A bubble sort that swaps only strictly smaller successors keeps the list order among equal orders.
        for (var pass = 0; pass < _multishotAttackIndices.Count; pass++)
            for (var j = 0; j + 1 < _multishotAttackIndices.Count - pass; j++)
                if (attacksMap[_multishotAttackIndices[j + 1]].shotsOrder < attacksMap[_multishotAttackIndices[j]].shotsOrder)
                    (_multishotAttackIndices[j], _multishotAttackIndices[j + 1]) = (_multishotAttackIndices[j + 1], _multishotAttackIndices[j]);
    }

    /// <summary>
    /// The common decision point after the opening delay, a finished melee or an expired defence.
    /// It lowers the aim and releases the anchor, which ResetBoss and StartDefense set, so that the
    /// chosen pursuit can move.
    /// </summary>
    void CheckHPSelectAction()
    {
        SetAiming(false);
        _hpPrc = HealthFraction();
        _mind.SetAnchorMode(false);
        // The bound is inclusive: with a threshold of 0.3, 300 of 1000 health is already enraged.
        // Without a config the threshold is 0, so a boss with health left stays in the normal
        // cycle.
        var enraged = _hpPrc <= (Config?.bruteBossEnragedHealthPrc ?? 0f);
        mc.botEntity.bruteSniperAnimation.bruteSniperAnimation.SetEnraged(enraged);
        if (enraged) StartEnragedPursuit();
        else StartPursuit();
    }

    void StartPursuit()
    {
        SetAiming(false);
        var index = GetAttackIndex(AttackType.Melee, false);
        if (index < 0) return;
        _state = State.Pursuit;
        attacks.SetCurrentAttack(index);
        _mind.BruteStomp(this, attacks.GetBossOptions(index)!.maxDuration);
    }

    void ShootChoice()
    {
        _shootChoice = (_shootChoice + 1) % 2;
        if (_shootChoice == 1) StartShoot();
        else StartMultiShoot();
        // Checked at once, so a target already within the minimum range turns the shot back into a
        // pursuit without waiting for the next Execute.
        CheckShootDistance();
    }

    void StartShoot()
    {
        GetAttackIndices();
        // One entry is the single shot and the rest form the volley, so both kinds need at least
        // two entries.
        if (_multishotAttackIndices.Count < 2) return;
        _state = State.Shoot;
        // The highest shot order is the single shot. With orders 1, 2 and 3 it fires 3, while the
        // volley fires 1 and 2.
        attacks.SetCurrentAttack(_multishotAttackIndices[^1]);
        _mind.BruteShooter(this);
        SetAiming(true);
    }

    void StartMultiShoot()
    {
        GetAttackIndices();
        if (_multishotAttackIndices.Count < 2) return;
        _state = State.MultiShoot;
        attacks.SetCurrentAttack(_multishotAttackIndices[0]);
        _mind.BruteShooter(this);
        SetAiming(true);
    }

    /// <summary>
    /// Drops the shot just fired and pushes the next. It stops with one entry left, because that
    /// last one belongs to StartShoot: from three entries, the first completion leaves two and
    /// fires again, the second leaves one and starts the defence.
    /// </summary>
    void StartNextShot()
    {
        if (_multishotAttackIndices.Count > 0) _multishotAttackIndices.RemoveAt(0);
        if (_multishotAttackIndices.Count <= 1)
        {
            StartDefense();
            return;
        }
        attacks.SetCurrentAttack(_multishotAttackIndices[0]);
        _mind.BruteShooter(this);
    }

    float DistanceToTarget() => Vector3.Distance(mc.ownTran.Position, mc.target!.moveSensorPosition);

    /// <summary>
    /// Breaks off a shooting state for the matching pursuit when the target is at or inside the
    /// minimum range. A shot already firing is left to finish.
    /// </summary>
    void CheckShootDistance()
    {
        if (mc.isFiring) return;
        if (DistanceToTarget() > attacks.attackRangeMin) return;
        if (_state is State.Shoot or State.MultiShoot) StartPursuit();
        else if (_state == State.EnragedShoot) StartEnragedPursuit();
    }

    void RotateToTarget()
    {
        if (mc.isFiring) return;
        RotateToLaunchDirection();
    }

    void StartDefense()
    {
        SetAiming(false);
        // Set before the distance check at the end, which starts a melee only from Defense.
        _state = State.Defense;
        _mind.BruteDefense(this);
        _mind.SetAnchorMode(true);
        var index = GetAttackIndex(AttackType.Melee, false);
        if (index >= 0)
        {
            attacks.SetCurrentAttack(index);
            // The defence lasts for the melee attack's cooldown; UpdateDefense counts it down and
            // then chooses anew from current health.
            delayTimer = attacks.GetBossOptions(index)!.cooldownAfterAttack;
        }
        CheckDefenseDistance();
    }

    void UpdateDefense()
    {
        delayTimer -= dt;
        if (delayTimer <= 0f)
        {
            CheckHPSelectAction();
            return;
        }
        RotateToTarget();
        CheckDefenseDistance();
    }

    void CheckDefenseDistance()
    {
        // The range is that of the attacks after StartDefense made the melee attack current, so a
        // target walking into melee reach ends the defence early.
        if (DistanceToTarget() <= attacks.attackRangeMax && _state == State.Defense) StartMelee();
    }

    void StartMelee()
    {
        var index = GetAttackIndex(AttackType.Melee, false);
        if (index < 0) return;
        _state = State.Melee;
        attacks.SetCurrentAttack(index);
        if (attacks.attackRangeMax < DistanceToTarget()) ShootChoice();
        else _mind.BruteStomp(this, attacks.GetBossOptions(index)!.maxDuration);
    }

    void StartEnragedPursuit()
    {
        SetAiming(false);
        // Refreshed here because the enraged loop does not pass through CheckHPSelectAction
        // between its rounds.
        _hpPrc = HealthFraction();
        var index = GetAttackIndex(AttackType.Melee, false);
        if (index < 0) return;
        _state = State.EnragedPursuit;
        attacks.SetCurrentAttack(index);
        _mind.BruteMelee(this, attacks.GetBossOptions(index)!.maxDuration);

        var bot = mc.botEntity;
        // isEnraged makes the speed bonus a one-time change. Without it each round would multiply
        // again: a speed of 4 with a bonus of 1.5 would become 6, then 9.
        if (bot.isEnraged || attacks.rageParamsRef is not { } rage || !bot.hasMoveAnimation) return;
        bot.isEnraged = true;
        var velocity = bot.characterOverriddenVelocity.overiddenVelocity * rage.rageMoveSpeedBonus;
        bot.ReplaceCharacterOverriddenVelocity(velocity);
        // The animation gets the same velocity as the movement, so the two stay matched after the
        // bonus.
        bot.moveAnimation.moveAnimation.SetDesiredAnimationVelocity(velocity);
    }

    void StartEnragedShoot()
    {
        _hpPrc = HealthFraction();
        // Only a ray attack flagged for a failed pursuit matches, which keeps this shot separate
        // from the normal volley.
        var index = GetAttackIndex(AttackType.ShootRay, true);
        if (index < 0) return;
        _state = State.EnragedShoot;
        attacks.SetCurrentAttack(index);
        _mind.BruteShooter(this);
        SetAiming(true);
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        switch (_state)
        {
            case State.Pursuit:
                // A timeout means the stomp ran out its time, so the boss shoots instead; any
                // other result leads to a fresh choice by health.
                if (result == ExecutorResult.PursuitTimeout) ShootChoice();
                else CheckHPSelectAction();
                break;
            case State.Melee:
                CheckHPSelectAction();
                break;
            case State.Shoot:
                StartDefense();
                break;
            case State.MultiShoot:
                StartNextShot();
                break;
            case State.EnragedPursuit:
                if (result == ExecutorResult.PursuitTimeout) StartEnragedShoot();
                else StartEnragedPursuit();
                break;
            case State.EnragedShoot:
                StartEnragedPursuit();
                break;
        }
    }

    protected override void OnStunStarted() => _stateWhenStunned = _state;

    /// <summary>
    /// Does not resume the interrupted move but goes on to what would follow it: a stunned pursuit
    /// becomes a shot, a stunned shot or volley becomes defence, and the enraged pair swap. Other
    /// states choose by health.
    /// </summary>
    protected override void OnStunEnded()
    {
        if (!mc.hasBotTarget) return;
        switch (_stateWhenStunned)
        {
            case State.Pursuit: ShootChoice(); break;
            case State.Shoot:
            case State.MultiShoot: StartDefense(); break;
            case State.EnragedPursuit: StartEnragedShoot(); break;
            case State.EnragedShoot: StartEnragedPursuit(); break;
            default: CheckHPSelectAction(); break;
        }
    }

    public override string GetDbgStr() => "ModeStrategyBrute [" + _state + "]";
}
