using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>Events created inactive since the last core pass become active now and are deleted at the end of this pass.</summary>
public sealed class HandleInactiveEventsSystem : IExecuteSystem
{
    readonly IGroup<EventsEntity> _inactive;
    readonly List<EventsEntity> _buffer = new();

    public HandleInactiveEventsSystem(SuperContext context)
    {
        _inactive = context.eventsContext.GetGroup(EventsMatcher.Inactive);
    }

    public void Execute()
    {
        foreach (var e in _inactive.GetEntities(_buffer))
        {
            e.isInactive = false;
            e.isToDelete = true;
        }
    }
}

/// <summary>Maps the unique entity's <c>Paused</c> flag to the engine's time scale.</summary>
public sealed class PauseSystem : ReactiveSystem<SingletonEntity>
{
    public PauseSystem(SuperContext context) : base(context.singletonContext)
    {
    }

    protected override ICollector<SingletonEntity> GetTrigger(IContext<SingletonEntity> context) =>
        context.CreateCollector(SingletonMatcher.Paused.AddedOrRemoved());

    protected override bool Filter(SingletonEntity entity) => true;

    protected override void Execute(List<SingletonEntity> entities) => Time.TimeScale = entities[0].isPaused ? 0f : 1f;
}

/// <summary>
/// Counts every timer down by the frame tick's time; a timer that would drop below 0 is removed, so one that
/// reaches exactly 0 runs one more frame.
/// </summary>
public sealed class UpdateTimerSystem : IExecuteSystem
{
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly IGroup<GameEntity> _timers;
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _timerBuffer = new();

    public UpdateTimerSystem(SuperContext context)
    {
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
        _timers = context.gameContext.GetGroup(GameMatcher.Timer);
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
        {
            var dt = tick.deltaTime.deltaTime;
            foreach (var timer in _timers.GetEntities(_timerBuffer))
            {
                if (!timer.hasTimer) continue;
                var left = timer.timer.timeLeftSec - dt;
                if (left < 0) timer.RemoveTimer();
                else timer.ReplaceTimer(left);
            }
        }
    }
}

/// <summary>Counts core passes on the frame counter.</summary>
public sealed class UpdateFrameCounterSystem : IExecuteSystem
{
    readonly IGroup<SingletonEntity> _counters;

    public UpdateFrameCounterSystem(SuperContext context)
    {
        _counters = context.singletonContext.GetGroup(SingletonMatcher.FrameCounter);
    }

    public void Execute()
    {
        foreach (var e in _counters) e.frameCounter.currentFrameNumber++;
    }
}
