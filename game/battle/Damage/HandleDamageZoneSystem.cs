/*
 * Keeps zone effect entities in step with their engine objects and with the pause state. The
 * isSfxPaused flag in each component remembers what was last done, so sound is stopped or started
 * only when the pause state changes, not on every pass.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Damage;

/// <summary>Follows the zone effects kept on entities: drops an entity once its effect is gone, and silences the effect while paused.</summary>
public sealed class HandleDamageZoneSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _group;
    readonly List<GameEntity> _buffer = new();

    public HandleDamageZoneSystem(SuperContext context)
    {
        _context = context;
        _group = context.gameContext.GetGroup(GameMatcher.DamageZoneFX);
    }

    public void Execute()
    {
        var paused = _context.uniqueEntity.isPaused;
        foreach (var e in _group.GetEntities(_buffer))
        {
            var z = e.damageZoneFX;
            // The order matters: the null test and the object's own check come before its
            // SceneObject is read. An effect object can be destroyed by the engine while the
            // entity still refers to it.
            if (z.fxObject is null || !EngineObject.IsAlive(z.fxObject) || !EngineObject.IsAlive(z.fxObject.SceneObject))
            {
                e.isToDelete = true;
                continue;
            }
            if (paused && !z.isSfxPaused)
            {
                z.fxObject.StopSfx();
                z.isSfxPaused = true;
            }
            else if (!paused && z.isSfxPaused)
            {
                z.fxObject.StartSfx();
                z.isSfxPaused = false;
            }
        }
    }
}
