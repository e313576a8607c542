/*
 * Gathers six contexts and one singleton entity, so that a battle system takes one constructor
 * argument and picks the contexts it needs. The fields are readonly: holders of one instance share
 * the same objects, whose contents can still change.
 */
using Gameplay.ECS;

namespace Brask.Game.Battle.Loop;

/// <summary>The contexts and the unique entity handed to every battle system; filled once by the room.</summary>
public sealed class SuperContext
{
    public readonly GameContext gameContext;
    public readonly HUDContext hudContext;
    public readonly EventsContext eventsContext;
    public readonly EffectsContext effectsContext;
    public readonly ModifiersContext modifiersContext;
    public readonly SingletonContext singletonContext;
    public readonly SingletonEntity uniqueEntity;

    /// <summary>
    /// Systems build their groups from these contexts in their own constructors, so the contexts
    /// must exist first.
    /// </summary>
    public SuperContext(GameContext gameContext, HUDContext hudContext, EventsContext eventsContext, EffectsContext effectsContext,
        ModifiersContext modifiersContext, SingletonContext singletonContext, SingletonEntity uniqueEntity)
    {
        this.gameContext = gameContext;
        this.hudContext = hudContext;
        this.eventsContext = eventsContext;
        this.effectsContext = effectsContext;
        this.modifiersContext = modifiersContext;
        this.singletonContext = singletonContext;
        this.uniqueEntity = uniqueEntity;
    }
}
