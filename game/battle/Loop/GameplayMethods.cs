using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The battle's small lookups: the active character and the character behind a hit object.</summary>
public static partial class GameplayMethods
{
    public static GameEntity? GetActiveCharacter(GameContext game) => game.GetGroup(GameMatcher.ActiveCharacter).GetSingleEntity();

    /// <summary>The view's id record on the root of a hit transform; an object the engine destroyed counts as none.</summary>
    public static ViewCharacterId? GetViewCharacterIdFromRootObject(Transform? hit)
    {
        if (hit is null || !EngineObject.IsAlive(hit)) return null;
        var id = hit.Root.SceneObject.GetComponent<ViewCharacterId>();
        return EngineObject.IsAlive(id) ? id : null;
    }

    /// <summary>The character id of the hit view, or 0 (no entity).</summary>
    public static uint GetCharacterEntityIdFromRootObject(Transform? hit) => GetViewCharacterIdFromRootObject(hit)?.characterId ?? 0;

    public static GameEntity? GetCharacterEntityFromRootObject(GameContext game, Transform? hit) =>
        GetViewCharacterIdFromRootObject(hit) is { } id ? game.GetEntityWithCharacter(id.characterId) : null;

    public static GameEntity? FindCharacterEntityBySceneObject(SceneObject sceneObject, IEnumerable<GameEntity> characters)
    {
        foreach (var e in characters)
            if (e.hasGameNode && ReferenceEquals(e.gameNode.go, sceneObject)) return e;
        return null;
    }

    public static void FrameAnalyserStart(SingletonEntity uniqueEntity)
    {
    }

    public static void FrameAnalyserEnd(SingletonEntity uniqueEntity)
    {
    }

    /// <summary>A timer entity with a new entity id and <paramref name="seconds"/> left; returns the id.</summary>
    public static uint AddTimerImpl(GameContext game, IGameService ids, float seconds) =>
        TimerEntities.Create(game, ids, seconds).entityId.id;
}
