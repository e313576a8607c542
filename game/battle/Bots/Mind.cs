/*
 * Holds a bot's executor stack as a list, bottom at index 0. Init picks the mode strategy and puts
 * it on the stack; executors then call the push methods, which clear what stands above the caller
 * and add reused executors there. Execute ticks the list, and FinishExecutor takes an executor off
 * and tells the next one down, which can push something new. A stun freezes the ticks and ends in
 * ResetBotLogic, which clears the stack down to the mode strategy, and OnDead empties it.
 */
using _Portable._Reference.Gameplay;
using System.Numerics;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Bots.Strategies;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine.Navigation;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// A bot's mind: an ordered stack of executors over the mode strategy its bot type chose. Each frame every executor
/// runs once, bottom first; a finished one hands its result to the one below it.
/// </summary>
public sealed class Mind : IMind
{
    public const int MAX_CORNERS_COUNT = 50;

    readonly SuperContext _superContext;
    readonly MindContext _mindContext;
    readonly List<IExecutor> _executors = new(8);
    /// <summary>
    /// One buffer reused by GetCorners, so a path query allocates no array.
    /// </summary>
    readonly Vector3[] _corners = new Vector3[MAX_CORNERS_COUNT];
    /// <summary>
    /// Null for a bot type without a strategy; ResetBotLogic then does nothing.
    /// </summary>
    IExecutor? _modeExecutor;
    bool _isAnchorModeEnabled;
    bool _isStunnedModeEnabled;

    // One of each reusable executor: an executor can be on the stack once at a time.
    readonly WaitExecutor _wait;
    /// <summary>
    /// Serves PursuitMelee, ZyborgPursuit and BruteMelee, so settings given by one caller meet the
    /// next unless its reset or a setter replaces them.
    /// </summary>
    readonly PursuitStrategyMelee _pursuitMelee;
    readonly PursuitStrategyStomp _pursuitStomp;
    readonly NavMeshChaseExecutor _navMeshChase;
    readonly NavMeshMoveExecutor _navMeshMove;
    readonly AnchorLogic _anchor;
    // The spitter's bottom anchor is an object of its own: were it the pursuit's anchor, that anchor finishing would
    // find the bottom one first, stop the strategy above it and empty the stack for good.
    readonly AnchorLogic _modeAnchor;
    readonly JumpExecutor _jump;
    /// <summary>
    /// Paired with the spit executor by PursuitSpitter and with the shoot executor by
    /// PursuitShooter.
    /// </summary>
    readonly PursuitStrategySpitter _pursuitSpitter;
    readonly PursuitStrategyFlyingRanger _pursuitFlyingRanger;
    readonly SpitFireExecutor _spitFire;
    readonly DirectionExecutor _direction;
    readonly ShootExecutor _shoot;
    readonly BruteShootExecutor _bruteShoot;
    readonly FlyExecutor _fly;
    readonly FlyChaseExecutor _flyChase;
    readonly PursuitStrategyExploder _pursuitExploder;
    readonly ZyborgFireExecutor _zyborgFire;
    readonly SpawnFlyStrategyFlyingMenace _spawnFlyFlyingMenace;

    public Mind(GameEntity botEntity, SuperContext superContext)
    {
        _superContext = superContext;
        // Made before the executors, which receive this mind and may read mc while they are being
        // built.
        _mindContext = new MindContext(botEntity);
        _wait = new WaitExecutor(this);
        _pursuitMelee = new PursuitStrategyMelee(this);
        _pursuitStomp = new PursuitStrategyStomp(this);
        _navMeshChase = new NavMeshChaseExecutor(this);
        _navMeshMove = new NavMeshMoveExecutor(this);
        _anchor = new AnchorLogic(this);
        _modeAnchor = new AnchorLogic(this);
        _jump = new JumpExecutor(this, 1f, 0.67f, 0.67f);
        _pursuitSpitter = new PursuitStrategySpitter(this);
        _pursuitFlyingRanger = new PursuitStrategyFlyingRanger(this);
        _spitFire = new SpitFireExecutor(this);
        _direction = new DirectionExecutor(this);
        _shoot = new ShootExecutor(this);
        _bruteShoot = new BruteShootExecutor(this);
        _fly = new FlyExecutor(this);
        _flyChase = new FlyChaseExecutor(this);
        _pursuitExploder = new PursuitStrategyExploder(this);
        _zyborgFire = new ZyborgFireExecutor(this);
        _spawnFlyFlyingMenace = new SpawnFlyStrategyFlyingMenace(this);
    }

    public SuperContext sc => _superContext;
    public MindContext mc => _mindContext;
    public NavMeshPath? Path { get; set; }
    public bool isWaitingForAttack { get; set; }
    public IReadOnlyList<IExecutor> executors => _executors;
    public IExecutor? modeExecutor => _modeExecutor;

    public event EventHandler? OnStunStarted;
    public event EventHandler? OnStunEnded;

    /// <summary>The mode strategy of a bot type, or none for a type no strategy serves.</summary>
    public static IExecutor? CreateModeStrategy(BotType type, IMind mind) => type switch
    {
        BotType.Joe or BotType.Runner or BotType.SimpleTank => new ModeStrategyMelee(mind),
        BotType.AcidSpitter => new ModeStrategySpitter(mind),
        BotType.FlyerRanged => new ModeStrategyFlyerRanger(mind),
        BotType.Exploder or BotType.Boomer or BotType.ExploderFM => new ModeStrategyExploder(mind),
        BotType.EnragedTank => new ModeStrategyEnrangedMelee(mind),
        BotType.Sniper => new ModeStrategySniper(mind),
        BotType.Summoner => new ModeStrategySummoner(mind),
        BotType.Zyborg => new ModeStrategyZyborg(mind),
        BotType.TheThing => new ModeStrategyTheThing(mind),
        BotType.FlyingMenace => new ModeStrategyFlyingMenace(mind),
        BotType.Brute => new ModeStrategyBrute(mind),
        BotType.Dodger => new ModeStrategyDodger(mind),
        BotType.Scorp => new ModeStrategyScorp(mind),
        BotType.Scorpy1 => new ModeStrategyScorpy1(mind),
        BotType.Scorpy2 => new ModeStrategyScorpy2(mind),
        _ => null,
    };

    /// <summary>Whether a bot of this type can be given a mind; the spawner refuses the rest.</summary>
    public static bool HasModeStrategy(BotType type) => type is >= BotType.Joe and <= BotType.ExploderFM;

    public void Init()
    {
        var type = _mindContext.pveBotType;
        var strategy = CreateModeStrategy(type, this);
        // A type without a strategy gets an empty stack: the bot stands still.
        if (strategy is not null)
        {
            if (type == BotType.AcidSpitter) AddExecutor(_modeAnchor);
            // For the spitter the stack becomes anchor, strategy, so the strategy sits at index 1
            // and the anchor ticks before it.
            AddExecutor(strategy);
        }
        // Set before ResetBotLogic, which needs it. The strategy is thereby reset a second time,
        // and whatever its start pushed is stopped again.
        _modeExecutor = strategy;
        if (type == BotType.ExploderFM && !_mindContext.botEntity.hasOverrideGroundForce)
            _mindContext.botEntity.AddOverrideGroundForce(_superContext.uniqueEntity.serviceLocator.config.exploderFmGroundForceOverride);
        OverrideSpeed();
        ResetBotLogic();
    }


    public void Execute()
    {
        // A stun that strikes in mid-jump lets the whole stack go on ticking until the jump
        // executor is gone; otherwise the bot would hang in the air.
        if (_isStunnedModeEnabled && !IsJumping()) return;
        // Executors pushed above the running one run in the same pass; one landing at or below it waits a frame.
        for (var i = 0; i < _executors.Count; i++) _executors[i].Execute();
    }

    /// <summary>
    /// The executor is on the list before its Reset and OnStarted run, so either may already look
    /// it up, push above it or finish it. Because Reset runs here, parameters handed over after the
    /// push cannot be wiped by it.
    /// </summary>
    public void AddExecutor(IExecutor executor)
    {
        _executors.Add(executor);
        executor.Reset();
        executor.OnStarted();
    }

    /// <summary>
    /// Searches from the bottom by reference and gives the first match, or -1 when the executor is
    /// not on the stack.
    /// </summary>
    int IndexOf(IExecutor executor)
    {
        for (var i = 0; i < _executors.Count; i++)
            if (ReferenceEquals(_executors[i], executor)) return i;
        return -1;
    }

    /// <summary>
    /// Leaves the parent itself running. With mode, anchor, pursuit on the stack and mode as the
    /// parent, first is 1 and the two above are stopped. A parent that is not on the stack stops
    /// nothing.
    /// </summary>
    public void StopAllChildren(IExecutor parentExecutor)
    {
        var index = IndexOf(parentExecutor);
        if (index < 0) return;
        var first = index + 1;
        // The children are told from the bottom up while they are still listed, and removed
        // together afterwards.
        for (var i = first; i < _executors.Count; i++) _executors[i].OnStopped();
        if (first < _executors.Count) _executors.RemoveRange(first, _executors.Count - first);
    }

    /// <summary>
    /// The executor must be on the stack: once its children are gone it is the last entry, and the
    /// last entry is what gets removed. Callers should return straight after this, as the stack may
    /// have changed under them.
    /// </summary>
    public void FinishExecutor(IExecutor? executor, ExecutorResult result)
    {
        if (executor is null) return;
        StopAllChildren(executor);
        executor.OnStopped();
        if (_executors.Count > 0) _executors.RemoveAt(_executors.Count - 1);
        // Called after the removal, so the executor below can push at once, even the one that has
        // just finished. With mode, anchor, pursuit, the pursuit's result goes to the anchor and
        // not to the mode strategy.
        if (_executors.Count > 0) _executors[^1].OnChildCompleted(result);
    }

    public void ResetTargetList() => GameplayMethods.RemoveBotTarget(_mindContext.botEntity);

    /// <summary>
    /// Switches the bot between standing as an obstacle for other agents and moving as an agent
    /// itself. Without an agent the flag stays unchanged, and a repeated request does nothing, so
    /// the speed and velocity changes below happen on a real switch.
    /// </summary>
    public void SetAnchorMode(bool isEnabled)
    {
        var agent = _mindContext.agent;
        if (agent is null || _isAnchorModeEnabled == isEnabled) return;
        _isAnchorModeEnabled = isEnabled;
        agent.AvoidancePriority = isEnabled ? AIConsts.AVOIDANCE_PRIORITY_OBSTACLE : AIConsts.AVOIDANCE_PRIORITY_MOVEABLE;
        if (agent.IsOnNavMesh) agent.Velocity = Vector3.Zero;
        _mindContext.pveBotNavigation.ObstacleZoneActive = isEnabled;
        var bot = _mindContext.botEntity;
        // The override component is the source of the speed; changing it does not reach the agent
        // until a switch like this one copies it.
        if (bot.hasCharacterOverriddenVelocity) agent.Speed = bot.characterOverriddenVelocity.overiddenVelocity;
        agent.AngularSpeed = _mindContext.config.turnSpeed;
        if (!isEnabled)
        {
            // The agent's place and facing can differ from the bot's own transform, so on release
            // it is put back there before it moves again.
            agent.Warp(_mindContext.ownTran.Position);
            agent.Transform.Forward = _mindContext.ownTran.Forward;
        }
    }

    /// <summary>
    /// The stack is kept during a stun but no longer ticked, and a repeated request is ignored, so
    /// the events fire once per change. When the stun ends the old children are dropped rather than
    /// resumed.
    /// </summary>
    public void SetStunnedMode(bool isEnabled)
    {
        if (_isStunnedModeEnabled == isEnabled) return;
        _isStunnedModeEnabled = isEnabled;
        // Comes before the event, so handlers find the bot already anchored or released.
        SetAnchorMode(isEnabled);
        if (isEnabled)
        {
            var bot = _mindContext.botEntity;
            if (_mindContext.pveBotType == BotType.TheThing && bot.hasSpawner) bot.RemoveSpawner();
            OnStunStarted?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            // The handlers see the freshly reset strategy.
            ResetBotLogic();
            OnStunEnded?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>
    /// A configured speed of zero or less means no override and leaves the present one in place.
    /// </summary>
    public void OverrideSpeed()
    {
        var speed = _mindContext.config.moveSpeed;
        if (speed > 0f) SetOverridenVelocity(speed);
    }

    public void SetOverridenVelocity(float speed)
    {
        var bot = _mindContext.botEntity;
        // An enraged bot keeps the speed it has; both the component and the animation stay
        // untouched.
        if (bot.isEnraged) return;
        bot.ReplaceCharacterOverriddenVelocity(speed);
        if (bot.hasMoveAnimation) bot.moveAnimation.moveAnimation.SetDesiredAnimationVelocity(speed);
    }

    /// <summary>
    /// Removes the component alone: the agent's speed and the animation's desired velocity keep
    /// their last values.
    /// </summary>
    public void ResetOverridenSpeed()
    {
        var bot = _mindContext.botEntity;
        if (bot.hasCharacterOverriddenVelocity) bot.RemoveCharacterOverriddenVelocity();
    }

    public bool GetOverridenSpeed(out float speedOverride)
    {
        var bot = _mindContext.botEntity;
        speedOverride = bot.hasCharacterOverriddenVelocity ? bot.characterOverriddenVelocity.overiddenVelocity : 0f;
        return bot.hasCharacterOverriddenVelocity;
    }

    public bool IsAnchorModeEnabled() => _isAnchorModeEnabled;

    public bool IsStunnedModeEnabled() => _isStunnedModeEnabled;

    /// <summary>
    /// Read from the stack instead of a flag, so it turns false as soon as the jump executor is
    /// removed, whether finished or stopped.
    /// </summary>
    public bool IsJumping() => IndexOf(_jump) >= 0;

    /// <summary>
    /// The type test also matches derived classes and implemented interfaces, so asking for a base
    /// type finds its subclasses.
    /// </summary>
    public bool HasExecutor<T>() where T : IExecutor
    {
        foreach (var e in _executors)
            if (e is T) return true;
        return false;
    }

    /// <summary>
    /// Goes back to the strategy's first state without taking it off the stack: OnStarted is not
    /// called, and the spitter's anchor below it is left as it is.
    /// </summary>
    public void ResetBotLogic()
    {
        if (_modeExecutor is null) return;
        StopAllChildren(_modeExecutor);
        // Follows the stop of the children, so an anchor mode that one of them leaves switched on
        // is lifted before the strategy starts over.
        SetAnchorMode(false);
        _modeExecutor.Reset();
    }

    /// <summary>
    /// The array is the shared buffer: entries past the returned count are leftovers, and the next
    /// call overwrites it. Without a path the count is 0.
    /// </summary>
    public int GetCorners(out Vector3[] corners)
    {
        corners = _corners;
        return Path is null ? 0 : Path.GetCornersNonAlloc(_corners);
    }

    public bool TryFinishEmergence()
    {
        var bot = _mindContext.botEntity;
        if (bot.isEmerging) return false;
        // All three are needed: a controller, its readiness to move and ground contact. Failing
        // one returns false without touching the agent.
        if (!bot.hasCharacterController || !bot.characterController.isReadyToMove || !bot.characterController.controller.IsGrounded) return false;
        var agent = _mindContext.agent;
        // No agent, or one already on the mesh, needs no placing and counts as done.
        if (agent is null || agent.IsOnNavMesh) return true;
        // The base offset is taken off the height: a controller at 1.0 with an offset of 0.2 warps
        // the agent to 0.8. A failed warp returns false, so the attempt can be repeated.
        return agent.Warp(bot.characterController.controller.Transform.Position - new Vector3(0f, agent.BaseOffset, 0f));
    }

    // ----- pushes -----

    void Push(IExecutor parent, IExecutor executor)
    {
        // Clearing first is what allows the single instances to be reused: one already standing
        // above the parent is removed before it is added again.
        StopAllChildren(parent);
        AddExecutor(executor);
    }

    void Push(IExecutor parent, IExecutor first, IExecutor second)
    {
        // The order of the arguments is the order on the stack: the second ends on top, and its
        // result goes to the first.
        StopAllChildren(parent);
        AddExecutor(first);
        AddExecutor(second);
    }

    void Push(IExecutor parent, IExecutor first, IExecutor second, IExecutor third)
    {
        StopAllChildren(parent);
        AddExecutor(first);
        AddExecutor(second);
        AddExecutor(third);
    }

    public void Wait(IExecutor parentExecutor) => Push(parentExecutor, _wait);

    public void PursuitMelee(IExecutor parentExecutor) => Push(parentExecutor, _anchor, _pursuitMelee);

    public void NavMeshMove(IExecutor parentExecutor, Vector3 destination)
    {
        // Given before the push, so it is in place when Reset and OnStarted run, and that Reset
        // must not clear it. Jump and Fly hand theirs over after the push.
        _navMeshMove.SetDstPos(destination);
        Push(parentExecutor, _navMeshMove);
    }

    public void NavMeshChase(IExecutor parentExecutor) => Push(parentExecutor, _navMeshChase);

    public void Jump(IExecutor parentExecutor, OffMeshLink link)
    {
        Push(parentExecutor, _jump);
        // The link arrives after Reset and OnStarted, so neither of those can count on it.
        _jump.Init(link);
    }

    public void Fly(IExecutor parentExecutor, Vector3 destination, bool canIgnorePathfinder)
    {
        Push(parentExecutor, _fly);
        _fly.SetDestination(destination, canIgnorePathfinder);
    }

    public void FlyChase(IExecutor parentExecutor) => Push(parentExecutor, _flyChase);

    public void PursuitSpitter(IExecutor parentExecutor, int? launchCount = null)
    {
        // From the parent upwards: anchor, fire, pursuit. The pursuit's result therefore reaches
        // the fire executor first.
        Push(parentExecutor, _anchor, _spitFire, _pursuitSpitter);
        if (launchCount is { } count) _spitFire.SetLaunchParams(count);
    }

    public void PursuitShooter(IExecutor parentExecutor) => Push(parentExecutor, _anchor, _shoot, _pursuitSpitter);

    /// <summary>
    /// Unlike the ground pursuits, this one puts no anchor beneath the fire executor.
    /// </summary>
    public void PursuitFlyingRanger(IExecutor parentExecutor) => Push(parentExecutor, _spitFire, _pursuitFlyingRanger);

    public void PursuitExploder(IExecutor parentExecutor) => Push(parentExecutor, _anchor, _pursuitExploder);

    public void ZyborgFire(IExecutor parentExecutor, int launchCount)
    {
        Push(parentExecutor, _zyborgFire);
        // The fire executor's reset does not touch its count, so without this call a leftover from
        // the previous attack would be used.
        _zyborgFire.SetLaunchParams(launchCount);
    }

    public void ZyborgPursuit(IExecutor parentExecutor, float maxPursuitDuration)
    {
        Push(parentExecutor, _anchor, _pursuitMelee);
        // Set after the push so that the pursuit's reset cannot undo the limit.
        _pursuitMelee.SetMaxPursuitDuration(maxPursuitDuration);
    }

    public void SpawnFlyFlyingMenace(IExecutor parentExecutor) => Push(parentExecutor, _spawnFlyFlyingMenace);

    public void FlyingMenacePursuit(IExecutor parentExecutor, int launchCount)
    {
        Push(parentExecutor, _spitFire, _pursuitFlyingRanger);
        _spitFire.SetLaunchParams(launchCount);
        _pursuitFlyingRanger.AllowOneGetaway();
    }

    public void BruteDefense(IExecutor parentExecutor) => Push(parentExecutor, _anchor, _direction);

    public void BruteStomp(IExecutor parentExecutor, float maxPursuitDuration)
    {
        Push(parentExecutor, _anchor, _pursuitStomp);
        _pursuitStomp.SetMaxPursuitDuration(maxPursuitDuration);
        _pursuitStomp.SetLaunchParams(1);
    }

    public void BruteMelee(IExecutor parentExecutor, float maxPursuitDuration)
    {
        Push(parentExecutor, _anchor, _pursuitMelee);
        _pursuitMelee.SetMaxPursuitDuration(maxPursuitDuration);
        _pursuitMelee.SetLaunchParams(1);
    }

    public void BruteShooter(IExecutor parentExecutor)
    {
        Push(parentExecutor, _anchor, _bruteShoot);
        _bruteShoot.SetLaunchParams(1);
    }

    /// <summary>
    /// Sets both movers whether or not they are on the stack, so the choice also holds for the one
    /// pushed next.
    /// </summary>
    public void UseAgentPathWithoutValidDestination(bool value)
    {
        _navMeshMove.UseAgentPathWithoutValidDestination(value);
        _navMeshChase.UseAgentPathWithoutValidDestination(value);
    }

    public void SetLaser(AIConsts.LaserMode mode)
    {
        var bot = _mindContext.botEntity;
        // The line is spawned on the first mode other than None. Asking for None on a bot without
        // a line creates nothing.
        if (mode != AIConsts.LaserMode.None && !bot.hasLaserLine)
            BotLaser.Spawn(_superContext, bot);
        if (bot.hasLaserLine) bot.laserLine.mode = mode;
    }

    public void OnDead()
    {
        var agent = _mindContext.agent;
        if (agent is not null) agent.Enabled = false;
        // OnStopped must not change the stack here: a list altered during foreach throws. That is
        // why the list is emptied after the loop.
        foreach (var e in _executors) e.OnStopped();
        _executors.Clear();
    }

    public void SetLogging(bool isEnabled)
    {
    }

    public void Log(string message)
    {
    }

    /// <summary>
    /// Lists the stack from the bottom up, one line per executor after a leading colon, for example
    /// " - ZyborgFireExecutor [Attack]".
    /// </summary>
    public string GetDbgStr()
    {
        var text = new System.Text.StringBuilder(":");
        foreach (var e in _executors) text.Append('\n').Append(" - ").Append(e.GetDbgStr());
        return text.ToString();
    }
}
