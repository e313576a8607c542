/*
 * Tests how BotKillCounterSystem turns kill events into drop counting and medkit drops. Kill puts
 * an event entity into the rig's events context, Execute handles the waiting ones, and the test
 * then reads drop events from that same context. The Drops double takes the place of the gameplay
 * drop service: it records each trigger it is asked for and answers with a scripted list.
 * Comparing its record with the drop events tells a kill that was counted from one that also
 * dropped something.
 */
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
        /// <summary>
        /// Keyed by the killed bot's prototype id; a prototype without an entry drops nothing but
        /// still counts as triggered.
        /// </summary>
        public readonly Dictionary<string, (DropItemRef item, long count)[]> byPrototype = new();

        public IReadOnlyList<(DropItemRef item, long count)> TriggerCounters(EntityRefId triggerId)
        {
            // Recorded before the lookup, so that kills without a drop show up too.
            triggered.Add(triggerId);
            return byPrototype.TryGetValue(triggerId.id!, out var drops) ? drops : Array.Empty<(DropItemRef, long)>();
        }

        public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetSummaryDrop() => [];
        public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetCounterValues() => [];
        public void SetCounters(IEnumerable<KeyValuePair<EntityRefId, long>> counters) { }
        public void SetDrop(IEnumerable<KeyValuePair<EntityRefId, long>> items) { }
    }

    /// <summary>
    /// Queues a kill without running the system, so several can be handled in one Execute.
    /// </summary>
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
        // The medkit appears twice around another item, to show that entries are neither merged
        // nor cut off by an item of another kind.
        drops.byPrototype["joe"] = new (DropItemRef, long)[] { (medkit, 3), (new DropItemRef { id = new EntityRefId("coins") }, 10), (medkit, 1) };
        var player = _rig.Player(Vector3.Zero);
        var system = new BotKillCounterSystem(_rig.context, drops);

        Kill(player.character.id, "joe", new Vector3(1, 0, 2));
        Kill(player.character.id, "runner", new Vector3(5, 0, 5));
        system.Execute();

        var events = _rig.contexts.events.GetEntities().Where(e => e.hasDropItemEvent).ToList();
        // One event per medkit entry, in list order, with the entry's own count: 3 and 1, not a
        // single 4. The 10 coins leave no event.
        Assert.Equal(new long[] { 3, 1 }, events.Select(e => e.dropItemEvent.count));
        Assert.All(events, e => Assert.Equal(new Vector3(1, 0, 2), e.dropItemEvent.position));
        // The events are already marked for deletion when they are made, so a reader has to handle
        // them before the cleanup.
        Assert.All(events, e => Assert.True(e.isToDelete));
        Assert.Equal(new[] { "joe", "runner" }, drops.triggered.Select(t => t.id));
    }

    [Theory]
    // which of three kills of "joe" has a killer that is gone; the kills counted; the positions of the medkit events
    [InlineData(0, 1, new float[0])]
    [InlineData(1, 2, new[] { 0f })]
    [InlineData(2, 3, new[] { 0f, 1f })]
    [InlineData(-1, 3, new[] { 0f, 1f, 2f })]
    public void A_kill_whose_killer_is_gone_is_counted_and_ends_the_batch(int gone, int counted, float[] dropsAt)
    {
        var drops = new Drops();
        var medkit = new MedKitItemRef { id = new EntityRefId("medkit") };
        drops.byPrototype["joe"] = new (DropItemRef, long)[] { (medkit, 1) };
        var player = _rig.Player(Vector3.Zero);
        var system = new BotKillCounterSystem(_rig.context, drops);

        // The loop index becomes the x position, so each medkit event can be traced to its kill;
        // 999 is an id that no character here has.
        for (var i = 0; i < 3; i++) Kill(i == gone ? 999u : player.character.id, "joe", new Vector3(i, 0, 0));
        system.Execute();

        Assert.Equal(counted, drops.triggered.Count);
        // Sorted, so the check does not depend on the order in which the context returns its
        // entities.
        Assert.Equal(dropsAt, _rig.contexts.events.GetEntities().Where(e => e.hasDropItemEvent).Select(e => e.dropItemEvent.position.X).Order());
    }
}
