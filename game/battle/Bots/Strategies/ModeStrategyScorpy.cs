using _Portable._Reference.Gameplay;
using System.Numerics;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// The small scorpions the scorpion boss releases: each steps one unit ahead and to its side after emerging, then
/// one keeps to melee pursuits and the other to its two shots in turn.
/// </summary>
public abstract class ModeStrategyScorpy : BossStrategy
{
    // The two kinds share their first three states; the fourth is each one's own (melee pursuit or acid shot).
    protected const int Emerge = 0, MoveAway = 1, Wait = 2, Engage = 3;

    protected int _state;
    protected int _stateWhenStunned;

    protected ModeStrategyScorpy(IMind mind) : base(mind)
    {
    }

    protected override BossAttackEntry DefaultEntry(int index, AttackType type) => new(float.MinValue, float.MaxValue, type, 0, false, false);

    /// <summary>+1 steps to the right, -1 to the left.</summary>
    protected abstract float side { get; }

    public override void Reset()
    {
        _state = Emerge;
        delayTimer = BossDelay();
        // On and off again: leaving anchor mode warps the agent to where the bot stands.
        _mind.SetAnchorMode(true);
        _mind.SetAnchorMode(false);
        mc.EnsureFiringControl();
        RebuildAttackMap();
        _mind.UseAgentPathWithoutValidDestination(true);
    }

    public override void Execute()
    {
        if (!mc.hasBotTarget)
        {
            _mind.Wait(this);
            _state = Wait;
            return;
        }
        if (_state != Emerge) return;
        delayTimer -= dt;
        var bot = mc.botEntity;
        var spawned = bot.hasScorpyView && bot.scorpyView.scorpyView.IsSpawnComplete;
        if (!bot.isEmerging && (spawned || delayTimer <= 0f))
        {
            StartMoveAway();
            return;
        }
        // The emergence animation carries the bot out of its hole.
        if (bot.hasMoveAnimation)
        {
            mc.SetMoveDirection(bot.moveAnimation.moveAnimation.animVelocity * dt);
            mc.SetLookDirection(mc.ownTran.Forward);
        }
    }

    void StartMoveAway()
    {
        _state = MoveAway;
        var tran = mc.ownTran;
        _mind.NavMeshMove(this, tran.Position + tran.Forward + side * tran.Right);
    }

    protected abstract void StartNext();

    public override void OnChildCompleted(ExecutorResult result) => StartNext();

    // Stored as by every boss, though neither small scorpion reads it when the stun ends.
    protected override void OnStunStarted() => _stateWhenStunned = _state;

    protected override void OnStunEnded()
    {
        if (mc.hasBotTarget)
        {
            StartNext();
            return;
        }
        _mind.Wait(this);
        _state = Wait;
    }
}

/// <summary>The small scorpion that stings: melee pursuits after its step aside.</summary>
public sealed class ModeStrategyScorpy1 : ModeStrategyScorpy
{
    public enum State
    {
        Emerge = 0,
        MoveAway = 1,
        Wait = 2,
        MeleePursuit = 3,
    }

    public ModeStrategyScorpy1(IMind mind) : base(mind)
    {
    }

    public State state => (State)_state;

    protected override float side => 1f;

    protected override void StartNext()
    {
        _state = Engage;
        var fraction = HealthFraction();
        PushPursuit(FindAttack(fraction, e => e.type == AttackType.Melee));
    }

    public override string GetDbgStr() => "ModeStrategyScorpy1 [" + state + "]";
}

/// <summary>The small scorpion that spits: its two shots in turn after its step aside.</summary>
public sealed class ModeStrategyScorpy2 : ModeStrategyScorpy
{
    int _shotIndex;

    public enum State
    {
        Emerge = 0,
        MoveAway = 1,
        Wait = 2,
        AcidShot = 3,
    }

    public ModeStrategyScorpy2(IMind mind) : base(mind)
    {
    }

    public State state => (State)_state;

    protected override float side => -1f;

    protected override void StartNext()
    {
        _state = Engage;
        _shotIndex = (_shotIndex + 1) % 2;
        var order = _shotIndex + 1;
        var fraction = HealthFraction();
        PushSpitter(FindAttack(fraction, e => IsShot(e.type) && e.shotsOrder == order));
    }

    public override string GetDbgStr() => "ModeStrategyScorpy2 [" + state + "]";
}
