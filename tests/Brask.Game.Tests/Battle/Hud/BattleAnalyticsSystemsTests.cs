/*
 * Tests the systems that gather battle statistics: damage per source, the report on the player's
 * death and the regular location heartbeat. Each test creates its system by hand over the context
 * of a loaded room and calls Execute itself, one call standing for one frame. That gives control
 * over which events are present and in what order the systems run. The totals are stored in the
 * region run, which outlives a single Execute.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Hud;

[Collection(EngineCollection.Name)]
public sealed class BattleAnalyticsSystemsTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom().Load();
    private readonly BotPrototypeRef _bot = new() { id = new Brask.Reference.EntityRefId("bot_proto") };

    public void Dispose() => _room.Dispose();

    private SuperContext Super => _room.Room.SuperContext;

    /// <summary>
    /// Builds a hit on the player. The applied flag sets isToDelete, the mark an event carries once
    /// the damage pipeline has handled it.
    /// </summary>
    private EventsEntity Damage(float amount, bool applied, BotPrototypeRef? source)
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        e.AddDamageEvent(1u, _room.Player.character.id, amount, null, null, HitEffectType.Body, false, Vector3.Zero, Vector3.Zero,
            DamageSourceType.Weapon, source!, null!, null!);
        e.isToDelete = applied;
        return e;
    }

    [Fact]
    public void A_late_damage_event_counts_in_both_frames_it_is_present_and_only_named_sources_count()
    {
        var run = _room.Run;
        // No report callback is needed here, since the player stays alive and only the totals are
        // read.
        var system = new DamageStatisticsSystem(Super, run, null);
        // Raised after the damage pipeline, as an explosion's is: counted with the amount it was raised with.
        var late = Damage(10f, applied: false, _bot);
        // This hit has no source at all, so it must not add an entry; the dictionary keeps a
        // single key.
        Damage(3f, applied: true, null);
        system.Execute();
        Assert.Equal(10f, run.damageStatistics[new DamageDescriptor(_bot, null, null)]);
        Assert.Single(run.damageStatistics);
        // The next frame the pipeline applies it with its amount after the buffs, and it is counted again.
        late.ReplaceDamageEvent(late.damageEvent.shooterId, late.damageEvent.targetId, 14f, null, null, HitEffectType.Body, false, Vector3.Zero,
            Vector3.Zero, DamageSourceType.Weapon, _bot, null!, null!);
        late.isToDelete = true;
        system.Execute();
        // The total is 10 from the first frame plus 14 from the second, so the replaced amount
        // adds to the earlier one instead of overwriting it.
        Assert.Equal(24f, run.damageStatistics[new DamageDescriptor(_bot, null, null)]);
    }

    [Fact]
    public void A_death_reports_the_killer_a_last_heartbeat_and_the_statistics_in_the_same_frame()
    {
        var log = new List<string>();
        // Both callbacks write to one log, which makes their relative order testable.
        var events = new EcsEvents
        {
            onCharacterLocationHeartbeat = (_, alive) => log.Add("heartbeat " + (alive ? "alive" : "dead")),
            onReportDamageStatistics = s => log.Add("statistics " + s.Count),
        };
        var run = _room.Run;
        var killer = new WhoKilledMainCharacterSystem(Super, WhoKilledMainCharacterSystem.RoomHandler(run, events));
        var statistics = new DamageStatisticsSystem(Super, run, events.onReportDamageStatistics);
        Damage(50f, applied: true, _bot);
        _room.Room.Contexts.events.CreateEntity().AddKillEvent(1u, _room.Player.character.id, _bot, null, null);
        // The player is marked dead before either system runs, so both see the death in the same
        // frame.
        _room.Player.isDead = true;
        // The killer system goes first: it sends the last heartbeat, and the log expects that
        // ahead of the statistics.
        killer.Execute();
        statistics.Execute();
        Assert.Equal(new[] { "heartbeat dead", "statistics 1" }, log);
        Assert.Same(_bot, run.mainCharacterKillerBotPrototypeRef);
        // Collecting has stopped for the rest of the room.
        statistics.Execute();
        Assert.Equal(2, log.Count);
        // The flag on the unique entity is what turned collecting off, so the second Execute adds
        // no report.
        Assert.False(_room.Room.UniqueEntity.isDamageStatistics);
    }

    [Fact]
    public void The_heartbeat_comes_every_interval_without_carrying_the_remainder()
    {
        var beats = 0;
        // The frame length comes from a delegate, so a one-second interval passes in three calls
        // without real waiting.
        var system = new CharacterLocationHeartbeatSystem(Super, (_, _) => beats++, 1f, () => 0.4f);
        for (var i = 0; i < 6; i++) system.Execute();
        // 0.4, 0.8, 1.2 → beat (reset to 1), 0.4, 0.8, 1.2 → beat.
        Assert.Equal(2, beats);
    }
}
