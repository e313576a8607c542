using System.Numerics;
using Brask.Game.Battle.Weapons;
using Brask.Game.Services;
using Gameplay.ECS;
using Platform.Engine.Audio;

namespace Brask.Game.Tests.Battle.Weapons;

/// <summary>The room's sound events: each id looked up once per room, played per event, released with the room.</summary>
[Collection(EngineCollection.Name)]
public sealed class SoundEventTests : IDisposable
{
    private readonly RecordingSounds _sounds = new(effects: "sfx_hit");
    private readonly TargetRoom _room;

    public SoundEventTests()
    {
        _room = new TargetRoom { Configure = options => options.soundManager = _sounds }.Load();
    }

    public void Dispose() => _room.Dispose();

    private void Raise(string id, float x) => ECSExtensions.CreatePlaySFxEvent(_room.Room.SuperContext.eventsContext, id, new Vector3(x, 0, 0));

    [Fact]
    public void EachIdIsLookedUpOncePerRoomAndPlaysPerEvent()
    {
        _room.Step();
        _sounds.Asked.Clear();
        // Raised and played within one pass, as the systems before it in the frame raise them.
        var system = new SfxSystemSystem(_room.Room.SuperContext);
        Raise("sfx_hit", 1);
        Raise("sfx_hit", 2);
        Raise("sfx_unknown", 3);
        Raise("", 4);
        system.Execute();
        _room.Step();
        Raise("sfx_hit", 5);
        Raise("sfx_unknown", 6);
        system.Execute();

        // The unknown id is asked every time it is raised and never stored; the empty id is never asked.
        Assert.Equal(new[] { "sfx_hit", "sfx_unknown", "sfx_unknown" }, _sounds.Asked);
        var hit = Assert.Single(_sounds.Effects);
        Assert.Equal(new[] { 1f, 2f, 5f }, hit.Played.Select(p => p.X));
        var holder = Assert.Single(_room.Game.GetEntities(), e => e.hasSfxDict);
        Assert.Same(hit, holder.sfxDict.dict["sfx_hit"]);
        Assert.False(hit.Disposed);

        _room.World.Run(() => _room.Room.Dispose());
        Assert.True(hit.Disposed);
    }
}
