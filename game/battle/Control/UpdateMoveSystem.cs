using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Control;

/// <summary>
/// Moves every walking character through its character controller once per late frame: a dodge curve, root motion
/// or walking with sprint and the velocity step, plus the fixer's step back and the fall-through correction.
/// </summary>
public sealed class UpdateMoveSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _characters;
    readonly IGroup<EventsEntity> _ticks;
    readonly GameConfig _config;
    readonly SingletonEntity _unique;
    readonly List<GameEntity> _buffer = new();
    // The tick group changes every frame: a snapshot array of it would be made anew each time.
    readonly List<EventsEntity> _tickBuffer = new();

    public UpdateMoveSystem(SuperContext context)
    {
        _unique = context.uniqueEntity;
        _config = context.uniqueEntity.serviceLocator.config;
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.CommandInput, GameMatcher.CharacterController)
            .NoneOf(GameMatcher.Dead, GameMatcher.PathAgent));
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.LateUpdate, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
            foreach (var e in _characters.GetEntities(_buffer))
                UpdateMove(e, tick.deltaTime.deltaTime);
    }

    public void UpdateMove(GameEntity e, float dt)
    {
        if (!e.hasTransform) return;
        var cc = e.characterController;
        if (!cc.isReadyToMove)
        {
            // The first late frame after spawn only marks the character ready: a pose set at spawn is kept that frame.
            e.ReplaceCharacterController(cc.controller, cc.fixer, cc.entityController, true);
            return;
        }
        var dir = Normalized(e.commandInput.move);
        if (e.hasDash) dir = e.dash.startDirection;
        _groundCastOwed = false;
        var motion = Motion(e, dir, dt);
        // A move that moves reads the physics poses first, as the left-out cast would have; one that stays put does not.
        if (_groundCastOwed && !cc.controller.Moves(motion)) GroundNormal(cc.controller, _owedFrom);
        cc.controller.Move(motion);
        if (e.hasCharacterVelocity) e.ReplaceCharacterVelocity(e.characterVelocity.localVelocityDir);
        var transform = e.transform.transform;
        if (e.hasBotCachedSetPositionParameters)
        {
            transform.Position = e.botCachedSetPositionParameters.position;
            e.RemoveBotCachedSetPositionParameters();
        }
        else if (e.hasNavMeshAgent) AgentStep(e, transform);
        var state = e.hasCharacterState ? e.characterState : null;
        e.ReplaceCharacterState(transform.Position, transform.Rotation, state?.lookDirection ?? Vector3.Zero, state?.timestampLastShot ?? 0f);
    }

    static void AgentStep(GameEntity e, Transform transform)
    {
        var agent = e.navMeshAgent.agent;
        // An anchored bot's agent stays where the anchor holds it.
        if (e.hasBotMind && !e.botMind.mind.IsAnchorModeEnabled())
        {
            agent.Transform.Position = transform.Position;
            agent.Transform.Rotation = transform.Rotation;
            agent.NextPosition = transform.Position;
        }
        if (e.hasCharacterVelocity) e.characterVelocity.localVelocityDir = transform.InverseTransformDirection(agent.Velocity);
    }

    /// <summary>The motion of one frame (the controller then moves by it).</summary>
    public Vector3 Motion(GameEntity e, Vector3 dir, float dt)
    {
        var cc = e.characterController;
        if (cc.fixer is { } fixer)
        {
            fixer.Enabled = true;
            fixer.SetBotMode(e.hasBotMind);
        }
        cc.controller.Enabled = true;
        var transform = e.transform.transform;
        var position = transform.Position;
        float x = 0f, z = 0f, vertical;
        if (e.hasDodging)
        {
            var d = e.dodging;
            d.timePassed += dt;
            var duration = d.dodgeParamsRef?.duration ?? 0f;
            if (d.timePassed > duration) e.RemoveDodging();
            else
            {
                var t = d.timePassed / duration;
                var s = Math.Clamp(d.dodgeData.moveSideways?.Evaluate(t) ?? 0f, 0f, 1f);
                var f = Math.Clamp(d.dodgeData.moveForward?.Evaluate(t) ?? 0f, 0f, 1f);
                var target = d.startPos + s * d.sidewaysDir + f * d.forwardDir;
                var h = target - position;
                if (_config.useSlopeSpeedCorrection) h = SlopeCorrected(cc.controller, position, h);
                x = h.X;
                z = h.Z;
            }
            vertical = -_config.stickToGroundForce * dt;
        }
        else if (e.hasMoveAnimation)
        {
            var a = e.moveAnimation.moveAnimation.animVelocity * dt;
            var p = dir.LengthSquared() < float.Epsilon ? Vector3.Zero : Vector3.Dot(a, dir) / dir.LengthSquared() * dir;
            var u = Normalized(p);
            var h = MathF.Min(dir.Length(), a.Length()) * u;
            if (_config.useSlopeSpeedCorrection) h = SlopeCorrected(cc.controller, position, h);
            x = h.X;
            z = h.Z;
            vertical = -_config.stickToGroundForce * dt;
            if (e.hasOverrideGroundForce) vertical *= e.overrideGroundForce.multipler;
        }
        else
        {
            var speed = ForwardSpeed(e);
            var m = SprintStep(e, dir, dt, speed);
            if (_config.useSlopeSpeedCorrection) m = SlopeCorrected(cc.controller, position, m);
            var v = VelocityStep(e, transform, dt, m, speed);
            if (e.hasLastCharacterMovement) e.ReplaceLastCharacterMovement(m);
            else e.AddLastCharacterMovement(m);
            x = v.X * dt;
            z = v.Z * dt;
            vertical = v.Y * dt;
        }

        var stepBack = Vector3.Zero;
        if (cc.fixer is { } f2)
        {
            // A bot standing at its anchor or waiting for its attack keeps its place.
            if (!(e.hasBotMind && (e.botMind.mind.IsAnchorModeEnabled() || e.botMind.mind.isWaitingForAttack)))
                stepBack = f2.GetFinalBackStep();
            f2.ClearFinalBackStep();
        }
        vertical += stepBack.Y;
        if (_config.useFallThroughFloorCorrection && position.Y < 0f) vertical = -position.Y;
        return new Vector3(x + stepBack.X, vertical, z + stepBack.Z);
    }

    public float ForwardSpeed(GameEntity e) =>
        e.hasCharacterOverriddenVelocity ? e.characterOverriddenVelocity.overiddenVelocity
        : e.isActiveCharacter && _unique.hasCheats && _unique.cheats.cheatConfig.turboMovement ? 10f * _config.speedForward
        : _config.speedForward * (1f + MathF.Min(_config.maxRunSpeedMultiplier, 0f));

    /// <summary>The sprint multiplier on the move direction, keeping the sprint and deceleration state.</summary>
    public Vector3 SprintStep(GameEntity e, Vector3 dir, float dt, float speed)
    {
        var z = Vector3.Dot(dir, e.transform.transform.Forward);
        if (!e.hasCharacterInput) e.AddCharacterInput(0f, 0f, null, false);
        var input = e.characterInput;
        var dashing = e.hasDash;
        var decel = z < _config.sprintInputThreshold && !dashing;
        var previous = input.sprintTime;
        var sprintTime = decel ? 0f : input.sprintTime + dt;
        var decelerationTime = input.decelerationTime;
        if (decelerationTime is { } running) decelerationTime = running + dt;
        if (previous > _config.sprintIntervalStart && decel) decelerationTime = 0f;
        float k;
        if (dashing)
        {
            k = _config.curveConfig!.slideSpeedMultiplierCurve!.Evaluate(1f - e.dash.timeLeft / _config.playerDashTime);
        }
        else
        {
            k = !decel && sprintTime > _config.sprintIntervalStart ? _config.sprintMultiplier : 1f;
            if (decelerationTime is { } t)
            {
                var r = _config.sprintDecelerationDuration < float.Epsilon ? 1f : t / _config.sprintDecelerationDuration;
                k = _config.sprintMultiplier + Math.Clamp(r, 0f, 1f) * (1f - _config.sprintMultiplier);
            }
        }
        if (decelerationTime is { } t2 && e.hasCharacterVelocity &&
            (e.characterVelocity.localVelocityDir.Z < k * speed || t2 >= _config.sprintDecelerationDuration))
            decelerationTime = null;
        var m = dir * k;
        e.ReplaceCharacterInput(m.Length(), sprintTime, decelerationTime, decel);
        return m;
    }

    /// <summary>The world velocity of one frame from the move, accelerating and decelerating per axis; stores the local velocity.</summary>
    public Vector3 VelocityStep(GameEntity e, Transform transform, float dt, Vector3 m, float speed)
    {
        var fwd = Vector3.Dot(m, transform.Forward);
        var side = Vector3.Dot(m, transform.Right);
        if (!e.hasCharacterVelocity) e.AddCharacterVelocity(Vector3.Zero);
        var local = e.characterVelocity.localVelocityDir;
        var ground = -_config.stickToGroundForce;
        if (GameplayMethods.Approximately(fwd, 0f) && GameplayMethods.Approximately(side, 0f) && MathF.Abs(local.Z) < 0.1f && MathF.Abs(local.X) < 0.1f)
        {
            e.characterVelocity.localVelocityDir = new Vector3(0f, ground, 0f);
            return new Vector3(0f, ground, 0f);
        }
        float z, x;
        if (e.hasDash)
        {
            z = fwd * speed;
            x = side * speed;
        }
        else
        {
            var z0 = local.Z;
            var target = fwd * speed;
            if (fwd > 0f) z = MathF.Min(z0 + _config.forwardAccel * dt, target);
            else if (fwd < 0f) z = MathF.Max(z0 + _config.forwardDeccel * dt, target);
            else
            {
                var s = z0 >= 0f ? 1f : -1f;
                var step = (s > 0f ? _config.forwardDeccel : _config.forwardAccel) * dt;
                z = s * (z0 + step) < 0f ? 0f : z0 + step;
            }
            var x0 = local.X;
            var sideTarget = side * speed;
            if (side > 0f) x = MathF.Min(x0 + _config.strafeAccel * dt, sideTarget);
            else if (side < 0f) x = MathF.Max(x0 - _config.strafeAccel * dt, sideTarget);
            else
            {
                var s = x0 >= 0f ? 1f : -1f;
                var step = s * _config.strafeDeccel * dt;
                x = s * (x0 + step) < 0f ? 0f : x0 + step;
            }
        }
        e.characterVelocity.localVelocityDir = new Vector3(x, ground, z);
        var horizontal = z * transform.Forward + x * transform.Right;
        return new Vector3(horizontal.X, ground, horizontal.Z);
    }

    // Set when a still motion's slope correction left out its ground cast (see UpdateMove), with where it would have cast from.
    bool _groundCastOwed;
    Vector3 _owedFrom;

    /// <summary>Scales a motion by how much of it runs along the ground below the character.</summary>
    Vector3 SlopeCorrected(CharacterController controller, Vector3 position, Vector3 motion)
    {
        var along = Normalized(motion);
        if (along == Vector3.Zero)
        {
            // Whatever the ground, a still motion comes back as it is (times exactly 1): the cast is owed, not made.
            _groundCastOwed = true;
            _owedFrom = position;
            return motion;
        }
        var c = Vector3.Dot(along, GroundNormal(controller, position));
        return motion * MathF.Sqrt(MathF.Max(0f, 1f - c * c));
    }

    /// <summary>The normal of the ground a short sphere cast finds below the character, or zero.</summary>
    static Vector3 GroundNormal(CharacterController controller, Vector3 position)
    {
        var radius = controller.Radius;
        return Physics.SphereCast(position + Vector3.UnitY * radius, radius, -Vector3.UnitY, out var hit, radius, Physics.AllLayers, QueryTriggerInteraction.Ignore)
            ? hit.Normal
            : Vector3.Zero;
    }

    static Vector3 Normalized(Vector3 v) => v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
}
