using R3;

namespace Brask.Game.Ui.Meta.TopPanel;

public static class CurrencyObservableExt
{
    /// <summary>
    /// Counts a currency towards each new value in <paramref name="steps"/> steps, one per <paramref name="interval"/>;
    /// the first value passes at once. A new target during a run restarts the count from the run's start value.
    /// </summary>
    public static Observable<int> CurrencyEmmiter(this Observable<int> source, Observable<Unit> enableAnimation, Observable<Unit> disableAnimation,
        int steps, TimeSpan interval, TimeProvider? scheduler = null) =>
        new Brask.Game.Ui.Meta.TopPanel.CurrencyEmmiter(scheduler ?? ObservableSystem.DefaultTimeProvider, source, interval, enableAnimation, disableAnimation, steps);

    internal sealed class Emitter
    {
        private readonly Observer<int> _observer;
        private readonly int _steps;
        private int _lastValue;
        private int _value;
        private int _finalValue;
        private int _idx;
        private bool _first;
        internal bool _animationEnable = true;

        public Emitter(Observer<int> observer, int steps)
        {
            _observer = observer;
            _steps = steps;
        }

        public void OnValue(int v)
        {
            if (!_first)
            {
                _first = true;
                _value = _finalValue = v;
                // The first value does not set the last one passed on, so the first step passes it once more.
                _observer.OnNext(v);
                return;
            }
            if (v != _finalValue) _idx = 0;
            _finalValue = v;
        }

        public void Step()
        {
            if (!_first || !_animationEnable) return;
            int current;
            if (_idx < _steps)
            {
                current = _value + (_finalValue - _value) * _idx / _steps;
                _idx++;
            }
            else
            {
                _value = _finalValue;
                current = _finalValue;
            }
            if (current == _lastValue) return;
            _lastValue = current;
            _observer.OnNext(current);
        }
    }
}

/// <summary>The counting operator: each subscription counts on its own emitter.</summary>
public sealed class CurrencyEmmiter : Observable<int>
{
    private readonly TimeProvider _scheduler;
    private readonly Observable<int> _source;
    private readonly TimeSpan _interval;
    private readonly Observable<Unit> _enableAnimation;
    private readonly Observable<Unit> _disableAnimation;
    private readonly int _steps;

    public CurrencyEmmiter(TimeProvider scheduler, Observable<int> source, TimeSpan interval, Observable<Unit> enableAnimation,
        Observable<Unit> disableAnimation, int steps)
    {
        _scheduler = scheduler;
        _source = source;
        _interval = interval;
        _enableAnimation = enableAnimation;
        _disableAnimation = disableAnimation;
        _steps = steps;
    }

    protected override IDisposable SubscribeCore(Observer<int> observer)
    {
        var emitter = new CurrencyObservableExt.Emitter(observer, _steps);
        return Disposable.Combine(
            Observable.Interval(_interval, _scheduler).Subscribe(_ => emitter.Step()),
            _source.Subscribe(emitter.OnValue, observer.OnErrorResume, observer.OnCompleted),
            _enableAnimation.Subscribe(_ => emitter._animationEnable = true),
            _disableAnimation.Subscribe(_ => emitter._animationEnable = false));
    }
}
