using System.Numerics;
using Brask.Game.Battle.Bots.Systems;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class BotKillCounterTests
{
    readonly BotRig _rig = new();

    sealed class Drops : IGameplayDrop
    {
        public readonly List<EntityRefId> triggered = new();
        public readonly Dictionary<string, (DropItemRef item, long count)[]> byPrototype = new();

        public IReadOnlyList<(DropItemRef item, long count)> TriggerCounters(EntityRefId triggerId)
        {
            triggered.Add(triggerId);
            return byPrototype.TryGetValue(triggerId.id!, out var drops) ? drops : Array.Empty<(DropItemRef, long)>();
        }

        public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetSummaryDrop() => [];
        public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetCounterValues() => [];
        public void SetCounters(IEnumerable<KeyValuePair<EntityRefId, long>> counters) { }
        public void SetDrop(IEnumerable<KeyValuePair<EntityRefId, long>> items) { }
    }

    void Kill(uint killerId, string prototype, Vector3 at)
    {
        var e = _rig.contexts.events.CreateEntity();
        e.AddBotKillCounter(killerId, new EntityRefId(prototype), at);
    }

    [Fact]
    public void Medkit_drops_become_events_at_the_kill_and_other_drops_do_not()
    {
        var drops = new Drops();
        var medkit = new MedKitItemRef { id = new EntityRefId("medkit") };
        drops.byPrototype["joe"] = new (DropItemRef, long)[] { (medkit, 3), (new DropItemRef { id = new EntityRefId("coins") }, 10), (medkit, 1) };
        var player = _rig.Player(Vector3.Zero);
        var system = new BotKillCounterSystem(_rig.context, drops);

        Kill(player.character.id, "joe", new Vector3(1, 0, 2));
        Kill(player.character.id, "runner", new Vector3(5, 0, 5));
        system.Execute();

        var events = _rig.contexts.events.GetEntities().Where(e => e.hasDropItemEvent).ToList();
        Assert.Equal(new long[] { 3, 1 }, events.Select(e => e.dropItemEvent.count));
        Assert.All(events, e => Assert.Equal(new Vector3(1, 0, 2), e.dropItemEvent.position));
        Assert.All(events, e => Assert.True(e.isToDelete));
        Assert.Equal(new[] { "joe", "runner" }, drops.triggered.Select(t => t.id));
    }

    [Fact]
    public void A_kill_whose_killer_is_gone_is_skipped_and_the_rest_of_the_batch_still_counts()
    {
        var drops = new Drops();
        var medkit = new MedKitItemRef { id = new EntityRefId("medkit") };
        drops.byPrototype["joe"] = new (DropItemRef, long)[] { (medkit, 1) };
        var player = _rig.Player(Vector3.Zero);
        var system = new BotKillCounterSystem(_rig.context, drops);

        Kill(999, "joe", Vector3.Zero);
        Kill(player.character.id, "joe", Vector3.One);
        system.Execute();

        Assert.Equal(2, drops.triggered.Count);
        var drop = Assert.Single(_rig.contexts.events.GetEntities(), e => e.hasDropItemEvent);
        Assert.Equal(Vector3.One, drop.dropItemEvent.position);
    }
}
