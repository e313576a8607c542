using _Portable._Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// The scorpion boss: melee pursuits; a pursuit that times out waits the melee cooldown and then fires its shooting
/// attacks by shot order in turn; its death releases the spawn of its spawn attack at the place it fell.
/// </summary>
public sealed class ModeStrategyScorp : BossStrategy
{
    public enum State
    {
        Emerge = 0,
        Wait = 1,
        AcidShot = 2,
        MeleePursuit = 3,
        FailedPursuitCooldown = 4,
    }

    State _state;
    State _stateWhenStunned;
    int _shotIndex;
    float _failedPursuitCoooldown;
    int _shootAttacksCount;

    public ModeStrategyScorp(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public int shotIndex => _shotIndex;

    protected override BossAttackEntry DefaultEntry(int index, AttackType type) => new(float.MinValue, float.MaxValue, type, 0, false, false);

    public override void Reset()
    {
        _state = State.Emerge;
        ResetBoss();
        _shootAttacksCount = 0;
        foreach (var attack in attacks.GetAttacks())
            if (IsShot(attack.attackType)) _shootAttacksCount++;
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
            case State.FailedPursuitCooldown:
                delayTimer -= dt;
                if (delayTimer <= 0f) StartShot();
                break;
        }
    }

    void StartPursuit()
    {
        _state = State.MeleePursuit;
        var fraction = HealthFraction();
        var index = FindAttack(fraction, e => e.type == AttackType.Melee);
        if (!PushPursuit(index)) return;
        _failedPursuitCoooldown = attacks.GetBossOptions(index)!.cooldownAfterAttack;
    }

    void StartShot()
    {
        _state = State.AcidShot;
        // With no shooting attack the index only grows and no order matches.
        _shotIndex = _shootAttacksCount > 0 ? (_shotIndex + 1) % _shootAttacksCount : _shotIndex + 1;
        var order = _shotIndex + 1;
        var fraction = HealthFraction();
        PushSpitter(FindAttack(fraction, e => IsShot(e.type) && e.shotsOrder == order));
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        if (_state == State.MeleePursuit && result == ExecutorResult.PursuitTimeout)
        {
            _mind.Wait(this);
            _state = State.FailedPursuitCooldown;
            delayTimer = _failedPursuitCoooldown;
            return;
        }
        StartPursuit();
    }

    protected override void OnStunStarted() => _stateWhenStunned = _state;

    protected override void OnStunEnded()
    {
        if (!mc.hasBotTarget) return;
        if (_stateWhenStunned is State.MeleePursuit or State.FailedPursuitCooldown) StartShot();
        else StartPursuit();
    }

    /// <summary>Only the bot's death stops the bottom of its stack: the spawn attack's bots come out where it fell.</summary>
    public override void OnStopped()
    {
        var fraction = HealthFraction();
        var index = FindAttack(fraction, e => e.type == AttackType.Spawn);
        if (index < 0) return;
        attacks.SetCurrentAttack(index);
        var bot = mc.botEntity;
        var tran = mc.ownTran;
        bot.ReplaceSpawnSequence(0, attacks.spawnParamsRef!, tran.Position, tran.Rotation);
    }

    public override string GetDbgStr() => "ModeStrategyScorp [" + _state + "]";
}
