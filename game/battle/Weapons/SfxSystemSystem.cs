using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Weapons;

/// <summary>
/// Plays the frame's sound events. Each sound id is looked up once per room and kept in the room's sound map; the
/// effects go with the room's disposables, so the sound manager releases them when the room ends.
/// </summary>
public sealed class SfxSystemSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _events;
    readonly IGroup<GameEntity> _dicts;
    readonly List<EventsEntity> _buffer = new();

    public SfxSystemSystem(SuperContext context)
    {
        _context = context;
        _events = context.eventsContext.GetGroup(EventsMatcher.SfxEvent);
        _dicts = context.gameContext.GetGroup(GameMatcher.SfxDict);
    }

    public void Execute()
    {
        var dict = SoundMap();
        var unique = _context.uniqueEntity;
        var manager = unique.hasGameplayOptions ? unique.gameplayOptions.gameplayOptions.soundManager : null;
        if (manager is null) return;
        foreach (var e in _events.GetEntities(_buffer))
        {
            var id = e.sfxEvent.clipName;
            if (string.IsNullOrEmpty(id)) continue;
            if (!dict.TryGetValue(id, out var effect))
            {
                // An unknown id is asked again next time: the manager may know it later, and nothing is stored.
                effect = manager.GetEffect(id);
                if (effect is null) continue;
                dict[id] = effect;
                if (unique.hasServiceLocator) unique.serviceLocator.disposables.Add(effect);
            }
            effect.Play(e.sfxEvent.position);
        }
    }

    private Dictionary<string, ISoundEffect> SoundMap()
    {
        if (_dicts.GetSingleEntity() is { } holder) return holder.sfxDict.dict;
        var dict = new Dictionary<string, ISoundEffect>(15, StringComparer.Ordinal);
        _context.gameContext.CreateEntity().AddSfxDict(dict);
        return dict;
    }
}
