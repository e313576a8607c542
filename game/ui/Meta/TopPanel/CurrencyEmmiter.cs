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
        Observable.Create<int>(observer =>
        {
            var emitter = new Emitter(observer, steps);
            var provider = scheduler ?? ObservableSystem.DefaultTimeProvider;
            return Disposable.Combine(
                Observable.Interval(interval, provider).Subscribe(_ => emitter.Step()),
                source.Subscribe(emitter.OnValue, observer.OnErrorResume, observer.OnCompleted),
                enableAnimation.Subscribe(_ => emitter._animationEnable = true),
                disableAnimation.Subscribe(_ => emitter._animationEnable = false));
        });

    private sealed class Emitter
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
