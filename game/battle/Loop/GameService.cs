using Gameplay.ECS;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// Issues the room's character and entity ids from the two counters of one Singleton entity. One entity counter
/// serves the Game and Modifiers contexts, so an entity id names at most one entity of either.
/// </summary>
public sealed class GameService : IGameService
{
    readonly SingletonEntity _counters;

    /// <summary>Takes the last entity that has both counters, or makes one with both at 0.</summary>
    public GameService(SingletonContext singleton)
    {
        SingletonEntity? found = null;
        foreach (var e in singleton.GetEntities())
            if (e.hasCharacterIdCounter && e.hasEntityIdCounter) found = e;
        if (found == null)
        {
            found = singleton.CreateEntity();
            found.AddCharacterIdCounter(0);
            found.AddEntityIdCounter(0);
        }
        _counters = found;
    }

    public uint GetNewEntityId()
    {
        var id = _counters.entityIdCounter.currentId + 1;
        _counters.ReplaceEntityIdCounter(id);
        return id;
    }

    public uint GetNewCharacterId()
    {
        var id = _counters.characterIdCounter.currentId + 1;
        _counters.ReplaceCharacterIdCounter(id);
        return id;
    }
}
