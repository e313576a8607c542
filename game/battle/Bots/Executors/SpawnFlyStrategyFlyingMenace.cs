/*
 * Reset gathers the spawn attacks with their health ranges, then reuses the stored route or
 * requests one, whose answer arrives in OnPathComplete. MoveToCircle sends the boss to the nearest
 * route point, and the end of that flight starts the loop and adds the spawner. Execute then
 * compares the spawner's count with the limit and runs the closing delay. The route is kept after
 * a stop, so later phases need no new request.
 */
using _Portable._Reference.Gameplay;
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// The flying menace's summoning phase: flies to the nearest point of a circular route round the arena, loops it
/// while a spawner on the boss produces minions chosen by its remaining health, and ends after a cooldown.
/// </summary>
public sealed class SpawnFlyStrategyFlyingMenace : ExecutorBase, IPathResultReceiver
{
    public enum State
    {
        Wait = 0,
        MoveToCircle = 1,
        MoveInCircle = 2,
        AfterSpawnCooldown = 3,
    }

    public static readonly Vector3 CircleCenter = new(15f, 4f, -15f);
    public const float CircleAgentRadius = 2f;
    public const float CircleRadius = 9f;

    State _state;
    List<Vector3>? _circularPath;
    int _startIndex;
    /// <summary>
    /// The number of spawns that ends the phase. It is not counted down: with 5, the phase moves on
    /// when spawnedCount reaches 5.
    /// </summary>
    int _spawnsLeft;
    readonly List<(int index, float hpMin, float hpMax)> _attacksMap = new();
    float _delayTimer;
    /// <summary>
    /// False after a stop, so a route that arrives late is stored for the next phase but starts no
    /// flight.
    /// </summary>
    bool _active;
    bool _routeUnusable;

    public SpawnFlyStrategyFlyingMenace(IMind mind) : base(mind)
    {
    }

    public State state => _state;
    public IReadOnlyList<Vector3>? circularPath => _circularPath;
    public int startIndex => _startIndex;
    public int spawnsLeft => _spawnsLeft;

    public override void Reset()
    {
        _state = State.Wait;
        _active = true;
        _routeUnusable = false;
        _attacksMap.Clear();
        var attacks = mc.config.attacks;
        var list = attacks.GetAttacks();
        for (var i = 0; i < list.Count; i++)
            if (list[i].attackType == AttackType.Spawn && attacks.GetBossOptions(i) is { } options)
                _attacksMap.Add((i, options.hpMin, options.hpMax));
        if (_circularPath is not null)
        {
            MoveToCircle();
            return;
        }
        // A refused or failed request leaves the phase waiting; its next push finds the empty route and ends.
        _circularPath = new List<Vector3>();
        mc.flyAgent!.pathfinder!.RequestLevelCircularPath(CircleCenter, CircleAgentRadius, CircleRadius, this);
    }

    public void OnPathComplete(List<Vector3> points)
    {
        _circularPath ??= new List<Vector3>();
        _circularPath.Clear();
        _circularPath.AddRange(points);
        if (_active && _state == State.Wait) MoveToCircle();
    }

    /// <summary>
    /// The list becomes empty and not null, so a later Reset treats it as an existing route and
    /// sends no second request.
    /// </summary>
    public void OnPathFailed() => _circularPath?.Clear();

    void MoveToCircle()
    {
        if (_circularPath is not { Count: >= 2 } route)
        {
            // Finishing is left to the next tick: this may run inside the push that is adding the strategy.
            _routeUnusable = true;
            return;
        }
        var position = mc.ownTran.Position;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < route.Count; i++)
        {
            var d = Vector3.DistanceSquared(route[i], position);
            // Squared distances give the same order as real ones, and the strict comparison keeps
            // the first of two equally near points.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        _startIndex = best;
        _mind.Fly(this, route[best], false);
        _state = State.MoveToCircle;
    }

    public override void OnChildCompleted(ExecutorResult result)
    {
        // The result is not examined, so the loop starts from the chosen index even if the flight
        // did not succeed.
        if (_state is State.Wait or State.MoveToCircle) StartMoveInCircle();
    }

    void StartMoveInCircle()
    {
        var agent = mc.flyAgent!;
        agent.ResetPath();
        agent.SetLoopedPath(_circularPath!, _startIndex);
        agent.IsStopped = false;
        var bot = mc.botEntity;
        // A spawner already on the boss is kept, and the limit and the delay then keep their
        // earlier values too.
        if (!bot.hasSpawner)
        {
            var fraction = HealthFraction();
            var index = -1;
            // Both ends of a range count and the first match in attack order wins: with 0 to 0.5
            // listed before 0.5 to 1, a fraction of 0.5 picks the first.
            foreach (var (i, min, max) in _attacksMap)
                if (min <= fraction && fraction <= max)
                {
                    index = i;
                    break;
                }
            if (index < 0)
            {
                EngineLog.Warning($"Boss \"{mc.config.botPrototypeId.id}\" (SpawnFlyStrategyFlyingMenace) has no spawn attack for health fraction {fraction:0.###}; the spawn phase ends.");
                _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
                return;
            }
            var attacks = mc.config.attacks;
            // The chosen attack is made current before the spawn parameters and delays are read,
            // so that they belong to it.
            attacks.SetCurrentAttack(index);
            var options = attacks.GetBossOptions(index)!;
            _spawnsLeft = options.shotsPerAttack;
            var spawn = attacks.spawnParamsRef;
            var total = 0f;
            foreach (var entry in spawn!.spawnId!) total += entry.Value;
            bot.AddSpawner(spawn!, attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown, attacks.delayBeforeAttack, false,
                attacks.delayBeforeAttack, total, 1, 0, false);
            _delayTimer = options.cooldownAfterAttack;
        }
        _state = State.MoveInCircle;
    }

    float HealthFraction()
    {
        var health = mc.health;
        // Missing health or a maximum of zero counts as full health, and a surplus is cut off: 120
        // of 100 gives 1.
        if (health is null || health.maxHealth <= 0f) return 1f;
        return MathF.Min(health.health / health.maxHealth, 1f);
    }

    public override void Execute()
    {
        var bot = mc.botEntity;
        // MoveToCircle has no case because OnChildCompleted is what ends it.
        switch (_state)
        {
            case State.Wait:
                if (_routeUnusable) _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
                break;
            case State.MoveInCircle:
                if (bot.hasSpawner && bot.spawner.spawnedCount >= _spawnsLeft)
                {
                    // The boss keeps circling during the cooldown, since nothing here halts the
                    // agent.
                    _state = State.AfterSpawnCooldown;
                    bot.RemoveSpawner();
                }
                break;
            case State.AfterSpawnCooldown:
                _delayTimer -= dt;
                if (_delayTimer <= 0f) _mind.FinishExecutor(this, ExecutorResult.TaskComplete);
                break;
        }
    }

    public override void OnStopped()
    {
        _active = false;
        // A phase cut short still has its spawner on the boss, which would go on counting as
        // present in the next phase and keep a new one from being added.
        if (mc.botEntity.hasSpawner) mc.botEntity.RemoveSpawner();
    }

    public override string GetDbgStr() => string.Format("SpawnFlyStrategyFlyingMenace: {0}; ", _state);
}
