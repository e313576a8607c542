/*
 * Compares each character's position with the one cached at the last update, smooths the forward
 * and sideways parts of that step, and divides them by the step expected at full speed. Execute
 * calls Update for each tick and character. The cache component carries the position, the smoothed
 * steps and the damping velocities from one call to the next, so Update writes them all back
 * together.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Views.Systems;

/// <summary>Turns each character's real displacement into smoothed forward and sideways speeds for its animation.</summary>
public sealed class UpdateAnimationMoveParametersSystem : IExecuteSystem
{
    const float SmoothTime = 0.2f;

    readonly FilteredGroup<EventsEntity> _ticks;
    readonly FilteredGroup<GameEntity> _characters;
    readonly GameConfig _config;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public UpdateAnimationMoveParametersSystem(SuperContext context)
    {
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent,
            EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.GlobalEvent, EventsMatcher.DeltaTime));
        _characters = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Transform, GameMatcher.AnimationMoveCacheData));
        _config = context.uniqueEntity.serviceLocator.config;
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
            foreach (var e in _characters.GetEntities(_buffer))
                Update(e, tick.deltaTime.deltaTime, _config.speedForward, _config.strafeMultiplier);
    }

    public static void Update(GameEntity e, float dt, float speedForward, float strafeMultiplier)
    {
        var tran = e.transform.transform;
        // Without a transform, both the cache and the last animation parameters stay as they were.
        if (tran is null) return;
        var cache = e.animationMoveCacheData;
        var position = tran.Position;
        var d = position - cache.position;
        var forwardVelocity = cache.dotForwardSmoothVelocity;
        var rightVelocity = cache.dotRightSmoothVelocity;
        // The smoothed value is a distance per tick, not a speed; time enters only in the division
        // below.
        var forward = EngineMath.SmoothDamp(cache.smoothDotForward, System.Numerics.Vector3.Dot(d, tran.Forward), ref forwardVelocity, SmoothTime, float.PositiveInfinity, dt);
        var right = EngineMath.SmoothDamp(cache.smoothDotRight, System.Numerics.Vector3.Dot(d, tran.Right), ref rightVelocity, SmoothTime, float.PositiveInfinity, dt);
        // An overridden velocity replaces the configured speed as the reference for both
        // directions, and the strafe multiplier still applies to it.
        var s = e.hasCharacterOverriddenVelocity ? e.characterOverriddenVelocity.overiddenVelocity : speedForward;
        e.ReplaceAnimationMoveCacheData(position, forward, forwardVelocity, right, rightVelocity);
        // With dt 0.02 and s 5 a full step is 0.1, so a smoothed step of 0.05 gives 0.5. A zero dt
        // or speed gives 0 instead of a division by zero.
        var speed = dt * s > 0f ? forward / (dt * s) : 0f;
        var strafe = dt * s * strafeMultiplier > 0f ? right / (dt * s * strafeMultiplier) : 0f;
        e.ReplaceAnimationMoveParameters(speed, strafe);
    }
}
