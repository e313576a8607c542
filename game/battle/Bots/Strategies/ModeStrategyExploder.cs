/*
 * Cycles an exploder through idling and pursuit, and at reset equips the bot to explode when it
 * dies. Execute leaves Idle once there is a target and emergence is finished, then pushes the
 * pursuit on the following call; OnChildCompleted sends it back to Idle or to another pursuit.
 */
namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>An exploder: idles until it has a target and stands grounded on the mesh, then runs at it to blow up.</summary>
public sealed class ModeStrategyExploder : IExecutor
{
    public enum State
    {
        /// <summary>
        /// The deciding state between moves: the next Execute either pursues or falls back to Idle.
        /// </summary>
        None = 0,
        Pursuit = 1,
        Idle = 2,
    }

    readonly IMind mind;
    State state;

    public ModeStrategyExploder(IMind mind)
    {
        this.mind = mind;
    }

    public State CurrentState => state;

    void StartIdle()
    {
        mind.SetAnchorMode(true);
        state = State.Idle;
    }

    public void Reset()
    {
        StartIdle();
        var bot = mind.mc.botEntity;
        // A reset can happen more than once in a bot's life, so the explosion is added only if it
        // is not there yet.
        if (bot.hasAutoExplodeOnDeath) return;
        var attacks = mind.mc.config.attacks;
        var shake = mind.sc.uniqueEntity.serviceLocator.config.exploderCameraShakeFX;
        // Only the first attack in the list decides whether the explosion leaves a damage zone.
        var zone = attacks.AttackHasDamageZone(0) ? attacks.damageZoneRef : null;
        bot.AddAutoExplodeOnDeath(attacks.damageRadius, attacks.attackBaseDamage, attacks.attackBaseDamage * attacks.ffOutgoingCoef,
            attacks.ShotFX!, shake, zone);
    }

    public void Execute()
    {
        switch (state)
        {
            case State.Idle:
                // The target is tested first, so emergence is not finished while there is nobody
                // to chase.
                if (mind.mc.hasBotTarget && mind.TryFinishEmergence())
                {
                    mind.StopAllChildren(this);
                    state = State.None;
                }
                break;
            case State.None:
                if (!mind.mc.hasBotTarget)
                {
                    StartIdle();
                    break;
                }
                mind.PursuitExploder(this);
                state = State.Pursuit;
                break;
        }
    }

    public string GetDbgStr() => "PvE(Exploder) [" + state + "]";

    public void OnStarted()
    {
    }

    public void OnStopped()
    {
    }

    public void OnChildCompleted(ExecutorResult result)
    {
        // Only an invalid target sends the bot back to its anchor; after any other result it
        // decides again on the next Execute.
        if (result == ExecutorResult.TargetIsInvalid) StartIdle();
        else state = State.None;
    }
}
