/*
 * Runs a boss that alternates pursuits with missile strikes and puts an acid strike in between
 * when a pursuit times out. Execute only handles a missing target and the end of emergence; after
 * that, OnChildCompleted drives the cycle. Both strikes go through Fire and differ only in the
 * attack that Choose finds. A stun stores the state, and its end picks the step to resume with.
 */
using _Portable._Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// The Zyborg boss: pursuit, missile strike, pursuit again; a pursuit that times out is followed by an acid strike
/// (an arcing shot with a damage zone) and then a missile strike.
/// </summary>
public sealed class ModeStrategyZyborg : BossStrategy
{
    public enum State
    {
        Emerge = 0,
        Wait = 1,
        MissileStrike = 2,
        AcidStrike = 3,
        MeleePursuit = 4,
    }

    State _state;
    State _stateWhenStunned;

    public ModeStrategyZyborg(IMind mind) : base(mind)
    {
    }

    public State state => _state;

    // Every attack of a Zyborg carries boss options: their window is read as it is.
    protected override BossAttackEntry DefaultEntry(int index, AttackType type)
    {
        // The boss options are required here: an attack without them would throw instead of
        // getting an unlimited health window.
        var options = attacks.GetBossOptions(index)!;
        return new(options.hpMin, options.hpMax, type, options.shotsOrder, options.onPursuitFailed, attacks.AttackHasDamageZone(index));
    }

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
        if (_state == State.Emerge && EmergeDelayOver()) StartPursuit();
    }

    int Choose(AttackType type, bool damageZone, bool onPursuitFailed)
    {
        var fraction = HealthFraction();
        // All three traits must match exactly, so a melee attack flagged for failed pursuits is
        // not found by StartPursuit.
        return FindAttack(fraction, e => e.type == type && e.hasDamageZone == damageZone && e.onPursuitFailed == onPursuitFailed);
    }

    void StartPursuit()
    {
        _state = State.MeleePursuit;
        PushPursuit(Choose(AttackType.Melee, false, false));
    }

    void StartMissileStrike()
    {
        _state = State.MissileStrike;
        var index = Choose(AttackType.ShootArc, false, false);
        if (index < 0) return;
        Fire(index);
    }

    void StartAcidStrike()
    {
        _state = State.AcidStrike;
        var index = Choose(AttackType.ShootArc, true, true);
        // If no zone attack flagged for failed pursuits fits the current health, the missile
        // strike takes its place.
        if (index < 0)
        {
            StartMissileStrike();
            return;
        }
        Fire(index);
    }

    void Fire(int index)
    {
        // The attack is made current before the firing child is pushed, so the shot count and the
        // current attack belong to the same index.
        attacks.SetCurrentAttack(index);
        _mind.ZyborgFire(this, attacks.GetBossOptions(index)!.shotsPerAttack);
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        switch (_state)
        {
            case State.MeleePursuit:
                // Only a timeout earns the acid strike; a pursuit ending with another result goes
                // directly to missiles.
                if (result == ExecutorResult.PursuitTimeout) StartAcidStrike();
                else StartMissileStrike();
                break;
            case State.AcidStrike:
                StartMissileStrike();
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
        // An interrupted pursuit counts as finished without a timeout, so the acid strike is
        // skipped; an interrupted missile strike leads to pursuit.
        if (_stateWhenStunned is State.MeleePursuit or State.AcidStrike) StartMissileStrike();
        else StartPursuit();
    }

    public override string GetDbgStr() => "ModeStrategyZyborg [" + _state + "]";
}
