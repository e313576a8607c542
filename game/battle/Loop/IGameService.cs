namespace Brask.Game.Battle.Loop;

/// <summary>Issues the room's ids: each call returns its counter's previous value plus one, so the first id is 1.</summary>
public interface IGameService
{
    uint GetNewEntityId();
    uint GetNewCharacterId();
}
