/*
 * Turns each chain lightning hit event into bolts, hit effects and one sound event. Execute walks
 * the event's character ids in order and carries the last character's point and node forward, so
 * three usable characters give two links. PointOf decides where a character is struck and which
 * transform goes with that point.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Modifiers;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Views.Systems;

/// <summary>
/// Draws each chain of a chain lightning as pooled bolts from one character to the next, a hit effect on each target,
/// and one sound at the start of the first link.
/// </summary>
public sealed class ChainLightningVFXSystem : IExecuteSystem
{
    // A bot is struck at this fraction of its height.
    const float BotPointHeight = 0.75f;

    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _events;
    readonly List<EventsEntity> _buffer = new();

    public ChainLightningVFXSystem(SuperContext context)
    {
        _context = context;
        _events = context.eventsContext.GetGroup(EventsMatcher.ChainLightingHitEvent);
    }

    public void Execute()
    {
        var pool = _context.uniqueEntity.serviceLocator.vfxFactoryPool;
        foreach (var e in _events.GetEntities(_buffer))
        {
            var hit = e.chainLightingHitEvent;
            var startPoint = Vector3.Zero;
            Transform? startNode = null;
            Vector3? soundPosition = null;
            var first = true;
            foreach (var id in hit.characterIds)
            {
                var character = _context.gameContext.GetEntityWithCharacter(id);
                // A skipped id leaves the start point and node untouched, so if B is missing from
                // A, B, C, a single bolt runs from A to C.
                if (character is null || !character.hasTransform) continue;
                var (endPoint, endNode) = PointOf(character);
                // The first usable character only supplies a starting point and gets neither a
                // bolt nor a hit effect.
                if (!first && pool is not null)
                {
                    // Only the first link sets this, and a chain with fewer than two usable
                    // characters leaves it null and so makes no sound.
                    soundPosition ??= startPoint;
                    // Name 0 is the bolt and name 1 the hit effect; they are looked up separately,
                    // so a missing bolt does not suppress the hit effect.
                    if (ModifierMethods.GetVFX(hit.vfxNames, 0) is { } bolt && pool.Get(bolt, false) is { } handler)
                    {
                        handler.GetComponent<LightningHandler>()?.Setup(startPoint, endPoint, startNode, endNode);
                        handler.Play();
                    }
                    if (ModifierMethods.GetVFX(hit.vfxNames, 1) is { } hitFx) pool.Play(hitFx, Vector3.Zero, endNode, null);
                }
                first = false;
                startPoint = endPoint;
                startNode = endNode;
            }
            if (soundPosition is { } p && !string.IsNullOrEmpty(hit.sfxName))
            {
                var sound = _context.eventsContext.CreateEntity();
                sound.AddSfxEvent(hit.sfxName, p);
                sound.isToDelete = true;
            }
        }
    }

    static (Vector3 Point, Transform Node) PointOf(GameEntity character)
    {
        var transform = character.transform.transform;
        if (character.hasBot)
        {
            var node = character.hasThirdPersonView && character.thirdPersonView.view?.ChainLightningNode is { } n ? n : transform;
            // The point is measured up from the character's own transform even when another node
            // is returned: a bot of height 2 is struck 1.5 above it.
            return (transform.Position + Vector3.UnitY * (BotPointHeight * character.bot.config.height), node);
        }
        return (transform.Position, transform);
    }
}
