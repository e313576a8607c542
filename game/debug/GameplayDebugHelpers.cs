/*
 * Gathers a battle's contexts, its unique entity and its game service from one SuperContext, so
 * debug code can reach them through a single object; all are read once, in the constructor.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;

namespace Brask.Game.Debug;

/// <summary>The battle's debug object over the battle contexts, held by the cheats component.</summary>
public class GameplayDebugHelpers
{
    public readonly SuperContext _sc;
    public readonly SingletonEntity _uniqueEntity;
    public readonly GameContext _gameContext;
    public readonly EventsContext _eventsContext;
    public readonly IGameService? _gameService;

    public GameplayDebugHelpers(SuperContext context)
    {
        _sc = context;
        _uniqueEntity = context.uniqueEntity;
        _gameContext = context.gameContext;
        _eventsContext = context.eventsContext;
        // Stays null when the unique entity has no service locator at construction; one added
        // later is not picked up.
        _gameService = _uniqueEntity.hasServiceLocator ? _uniqueEntity.serviceLocator.gameService : null;
    }
}
