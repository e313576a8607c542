using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;
using Platform.Engine.Navigation;
using Portable.Reference.Gameplay;
using System.Numerics;

namespace Brask.Game.Battle.Bots;

/// <summary>The mind's view of its bot's entity, and the pass's clock that the bot-mind system sets before each tick.</summary>
public sealed class MindContext
{
    readonly GameEntity _bot;

    public MindContext(GameEntity botEntity)
    {
        _bot = botEntity;
    }

    /// <summary>Set by the shoot and direction executors; read by the spitter pursuit while it holds fire.</summary>
    public bool shouldRotatePostAttack;

    /// <summary>The frame's delta time in seconds, set by the bot-mind system.</summary>
    public float deltaTime;

    /// <summary>Battle time of the pass in seconds, set by the bot-mind system.</summary>
    public float now;

    /// <summary>The battle's frame number of the pass, set by the bot-mind system.</summary>
    public int frame;

    public GameEntity botEntity => _bot;
    public BotType pveBotType => _bot.pveBotCharacter.pveBotType;
    public PveBotConfiguration config => _bot.bot.config;
    public Transform ownTran => _bot.transform.transform;
    public NavMeshAgent? agent => _bot.hasNavMeshAgent ? _bot.navMeshAgent.agent : null;
    public PveBotNavigation pveBotNavigation => _bot.navMeshAgent.pveBotNavigation;
    public PathAgent? flyAgent => _bot.hasPathAgent ? _bot.pathAgent.pathAgent : null;
    public BotTargetComponent? target => _bot.hasBotTarget ? _bot.botTarget : null;
    public bool hasBotTarget => _bot.hasBotTarget;

    public bool isFiring
    {
        get => _bot.hasBotFiringControl && _bot.botFiringControl.isFiring;
        set => _bot.botFiringControl.isFiring = value;
    }

    public bool visibilityCheckPassed { get => _bot.botFiringControl.visibilityCheckPassed; set => _bot.botFiringControl.visibilityCheckPassed = value; }
    public bool straightVisibilityCheckPassed { get => _bot.botFiringControl.straightVisibilityCheckPassed; set => _bot.botFiringControl.straightVisibilityCheckPassed = value; }
    public bool visibilityAngleCheckPassed { get => _bot.botFiringControl.visibilityAngleCheckPassed; set => _bot.botFiringControl.visibilityAngleCheckPassed = value; }
    public float visibilityAngle { get => _bot.botFiringControl.visibilityAngle; set => _bot.botFiringControl.visibilityAngle = value; }
    public float timestampLastShot { get => _bot.botFiringControl.timestampLastShot; set => _bot.botFiringControl.timestampLastShot = value; }
    public Vector3 spitLaunchDirection { get => _bot.botFiringControl.spitLaunchDirection; set => _bot.botFiringControl.spitLaunchDirection = value; }
    public LaunchData? spitLaunchData { get => _bot.botFiringControl.spitLaunchData; set => _bot.botFiringControl.spitLaunchData = value; }

    public HealthComponent? health => _bot.hasHealth ? _bot.health : null;
    public ArmorComponent? armor => _bot.hasArmor ? _bot.armor : null;
    public AnimationMoveParametersComponent? animationMoveParams => _bot.hasAnimationMoveParameters ? _bot.animationMoveParameters : null;

    public bool hasBotShootDelayTimer => _bot.hasBotShootDelayTimer;
    public bool hasBotAttackTimer => _bot.hasBotAttackTimer;
    public bool hasBotEnrangedTimer => _bot.hasBotEnrangedTimer;
    public bool hasBotCooldownTimer => _bot.hasBotCooldownTimer;

    /// <summary>The firing state that shooting strategies add in their reset.</summary>
    public void EnsureFiringControl()
    {
        if (!_bot.hasBotFiringControl) _bot.AddBotFiringControl(-1f, false, false, false, false, 0f, Vector3.Zero, null);
    }

    public void SetMoveDirection(Vector3 direction) => _bot.ReplaceBotCachedMoveParameters(direction);

    public void SetLookDirection(Vector3 direction) => _bot.ReplaceBotCachedMoveLookParameters(direction);

    public void SetPosition(Vector3 position) => _bot.ReplaceBotCachedSetPositionParameters(position);
}
