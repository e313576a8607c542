using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Weapons;

/// <summary>Plays each sound event once at its position through the room's sound manager.</summary>
public sealed class SfxSystemSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _events;
    readonly List<EventsEntity> _buffer = new();

    public SfxSystemSystem(SuperContext context)
    {
        _context = context;
        _events = context.eventsContext.GetGroup(EventsMatcher.SfxEvent);
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        var manager = unique.hasGameplayOptions ? unique.gameplayOptions.gameplayOptions.soundManager : null;
        if (manager is null) return;
        foreach (var e in _events.GetEntities(_buffer))
            SoundHelper.PlaySfxSafe(manager, e.sfxEvent.clipName, e.sfxEvent.position);
    }
}
