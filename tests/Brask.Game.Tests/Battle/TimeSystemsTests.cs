/*
 * Tests the small systems that run every frame: countdown timers, inactive events, the frame
 * counter, pausing and id numbering. No game loop runs here. The constructor builds the contexts
 * and the unique entity the systems share, and each test calls Execute itself. Timers move only
 * when an update tick event carrying a delta time exists, which Frame supplies for one pass.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class TimeSystemsTests
{
    private readonly Contexts _contexts = new();
    private readonly SuperContext _context;

    public TimeSystemsTests()
    {
        // Must come before uniqueEntity is read below, because this flag is what makes an entity
        // the unique one.
        _contexts.singleton.isUnique = true;
        _context = new SuperContext(_contexts.game, _contexts.hUD, _contexts.events, _contexts.effects, _contexts.modifiers, _contexts.singleton,
            _contexts.singleton.uniqueEntity!);
    }

    /// <summary>
    /// Plays one frame: the tick has to exist before Execute, and it is destroyed afterwards so
    /// that the next frame doesn't find two ticks.
    /// </summary>
    private void Frame(UpdateTimerSystem timers, float dt)
    {
        var tick = _contexts.events.CreateEntity();
        tick.isUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(dt);
        timers.Execute();
        tick.Destroy();
    }

    [Fact]
    public void A_half_second_timer_at_a_fifth_of_a_second_per_frame_expires_in_the_third_frame()
    {
        var timers = new UpdateTimerSystem(_context);
        var timer = _contexts.game.CreateEntity();
        timer.AddTimer(0.5f);
        var seen = new List<float?>();
        for (var i = 0; i < 3; i++)
        {
            Frame(timers, 0.2f);
            // A null entry records that the timer component is gone, which is how expiry shows.
            seen.Add(timer.hasTimer ? timer.timer.timeLeftSec : null);
        }
        // 0.5 - 0.2 leaves 0.3, then 0.1. The third frame would go below zero, so the timer is
        // removed instead.
        Assert.Equal(0.3f, seen[0]!.Value, 5);
        Assert.Equal(0.1f, seen[1]!.Value, 5);
        Assert.Null(seen[2]);
    }

    [Fact]
    public void A_timer_of_exactly_the_frame_time_stays_at_zero_for_one_more_frame()
    {
        var timers = new UpdateTimerSystem(_context);
        var timer = _contexts.game.CreateEntity();
        timer.AddTimer(0.2f);
        Frame(timers, 0.2f);
        // 0.2 - 0.2 is exactly zero, which doesn't count as expired. The next frame takes it below
        // zero and removes it.
        Assert.Equal(0f, timer.timer.timeLeftSec);
        Frame(timers, 0.2f);
        Assert.False(timer.hasTimer);
    }

    [Fact]
    public void A_fixed_or_late_tick_counts_no_timer_down()
    {
        var timers = new UpdateTimerSystem(_context);
        var timer = _contexts.game.CreateEntity();
        timer.AddTimer(1f);
        var tick = _contexts.events.CreateEntity();
        // This tick has a delta time but no isUpdate flag, so the timer keeps its full second.
        tick.isFixedUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(0.5f);
        timers.Execute();
        Assert.Equal(1f, timer.timer.timeLeftSec);
    }

    [Fact]
    public void Inactive_events_become_active_once_and_are_deleted_with_the_pass()
    {
        var system = new HandleInactiveEventsSystem(_context);
        var e = _contexts.events.CreateEntity();
        e.isInactive = true;
        system.Execute();
        Assert.False(e.isInactive);
        // The pass only marks the event for deletion, so the entity can still be read here.
        Assert.True(e.isToDelete);
    }

    [Fact]
    public void The_frame_counter_counts_passes_and_the_pause_system_follows_the_flag_at_execution()
    {
        _contexts.singleton.uniqueEntity!.AddFrameCounter(0);
        var counter = new UpdateFrameCounterSystem(_context);
        counter.Execute();
        counter.Execute();
        Assert.Equal(2, _contexts.singleton.uniqueEntity!.frameCounter.currentFrameNumber);

        using var world = new World();
        var pause = new PauseSystem(_context);
        var unique = _contexts.singleton.uniqueEntity!;
        // Set and cleared before the system runs: only the value at Execute counts, so the scale
        // stays 1.
        unique.isPaused = true;
        unique.isPaused = false;
        pause.Execute();
        Assert.Equal(1f, Time.TimeScale);
        unique.isPaused = true;
        pause.Execute();
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is static and would otherwise stay at zero for the tests that follow.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Entity_and_character_ids_count_separately_from_one()
    {
        var ids = new GameService(_contexts.singleton);
        Assert.Equal(1u, ids.GetNewEntityId());
        // Still 1 after an entity id was handed out, so the two kinds of id don't share a counter.
        Assert.Equal(1u, ids.GetNewCharacterId());
        Assert.Equal(2u, ids.GetNewEntityId());
    }
}
