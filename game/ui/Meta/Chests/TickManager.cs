using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>
/// The staggered reveal over a chain of items: a wave stops at each item that can tick now, the interval apart,
/// and skips the others without delay. Waves may overlap; disposal ends every pending step.
/// </summary>
public sealed class TickManager : WithCompositeDisposable
{
    private readonly int _intervalDelay;
    private readonly TimeProvider _time;
    private StepHandler? _firstStep;
    private StepHandler? _latestStep;

    public TickManager(int intervalDelay, TimeProvider? time = null)
    {
        _intervalDelay = intervalDelay;
        _time = time ?? ObservableSystem.DefaultTimeProvider;
    }

    /// <summary>Appends the item to the chain and hands it back.</summary>
    public T AssignNextTicker<T>(T item) where T : IStaggeredAnimationItem
    {
        var handler = new StepHandler(item, _intervalDelay, _time);
        Add(handler);
        if (_latestStep is not null) _latestStep.SetNextStep(handler);
        else _firstStep = handler;
        _latestStep = handler;
        return item;
    }

    /// <summary>Starts a wave at the first item.</summary>
    public void Tick() => _firstStep?.RunTick();

    public sealed class StepHandler : WithCompositeDisposable
    {
        private readonly IStaggeredAnimationItem _step;
        private StepHandler? _next;

        public StepHandler(IStaggeredAnimationItem step, int delayMS, TimeProvider? time = null)
        {
            _step = step;
            Add(makeStep);
            Add(makeStep.Subscribe(_ => _step.syncTick.OnNext(Unit.Default)));
            Add(makeStep.Delay(TimeSpan.FromMilliseconds(Math.Max(0, delayMS)), time ?? ObservableSystem.DefaultTimeProvider)
                .Subscribe(_ => _next?.RunTick()));
        }

        public Subject<Unit> makeStep { get; } = new();

        public void SetNextStep(StepHandler handler) => _next = handler;

        /// <summary>Steps the first item from here on that can tick now; none ends the wave.</summary>
        public void RunTick()
        {
            for (var handler = this; handler is not null; handler = handler._next)
            {
                if (!handler._step.canTickNow) continue;
                if (!handler.IsDisposed) handler.makeStep.OnNext(Unit.Default);
                return;
            }
        }
    }
}
