/*
 * Provides tap detection, boolean gates, polling and resource-per-value operators over R3 streams.
 * Most of them build on CombineLatest, so they stay silent until both inputs have delivered and
 * then react to either one. ObserveWhen instead keeps its own state in a gate object made for each
 * subscription, and the two resource operators keep the current resource in a SerialDisposable.
 */
using Platform.Engine.Devices;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>Small stream operators that view models combine with the library's own.</summary>
public static class ObservableExtensions
{
    /// <summary>At most one value per frame: the primary button released, or a touch ended, in that frame.</summary>
    public static Observable<Unit> OnTap() =>
        Observable.EveryUpdate().Where(_ => IsTapFrame()).Select(_ => Unit.Default);

    private static bool IsTapFrame()
    {
        if (Input.GetMouseButtonUp(MouseButton.Left)) return true;
        // Returns at the first ended touch, so several fingers lifted in one frame still count as
        // one tap.
        foreach (var touch in Input.Touches)
            if (touch.Phase == TouchPhase.Ended) return true;
        return false;
    }

    /// <summary>
    /// Emits whenever either input does, so the same result can come several times in a row.
    /// </summary>
    public static Observable<bool> And(this Observable<bool> condition, Observable<bool> otherCondition) =>
        condition.CombineLatest(otherCondition, static (a, b) => a && b);

    /// <summary>
    /// A true on one side is not passed on until the other side has delivered something.
    /// </summary>
    public static Observable<bool> Or(this Observable<bool> condition, Observable<bool> otherCondition) =>
        condition.CombineLatest(otherCondition, static (a, b) => a || b);

    /// <summary>
    /// The second stream triggers output too: after a value 5, a gate going false and then true
    /// delivers 5 again. ObserveWhen avoids that repeat.
    /// </summary>
    public static Observable<T> Where<T, TV>(this Observable<T> condition, Observable<TV> otherCondition, Func<TV, bool> predicate) =>
        condition.CombineLatest(otherCondition, static (t, v) => (t, v)).Where(p => predicate(p.v)).Select(static p => p.t);

    public static Observable<T> Where<T>(this Observable<T> condition, Observable<bool> otherCondition) =>
        condition.Where(otherCondition, static b => b);

    /// <summary>Passes values while the gate is open; while closed holds the latest and delivers it once on the next true.</summary>
    public static Observable<TIn> ObserveWhen<TIn>(this Observable<TIn> source, Observable<bool> predicate) =>
        new ObserveWhenObservable<TIn>(source, predicate);

    public static Observable<T> Poll<T>(this Observable<T> source, TimeSpan period) =>
        source.Poll(period, ObservableSystem.DefaultTimeProvider);

    /// <summary>
    /// The prepended tick lets the first source value through without waiting for a period. With a
    /// period of one second, a value at 0.3 passes at 0.3 and again at 1.0; the tick's own number
    /// is ignored.
    /// </summary>
    public static Observable<T> Poll<T>(this Observable<T> source, TimeSpan period, TimeProvider scheduler) =>
        source.Poll(Observable.Interval(period, scheduler).Select(static _ => -1L).Prepend(-1L));

    /// <summary>The latest source value again on every tick, once both have delivered.</summary>
    public static Observable<T> Poll<T, TInterval>(this Observable<T> source, Observable<TInterval> interval) =>
        interval.CombineLatest(source, static (_, value) => value);

    /// <summary>One resource per latest value: the previous one is disposed before the next is made.</summary>
    public static Observable<TOut> SwitchDisposable<TIn, TOut>(this Observable<TIn> source, Func<TIn, TOut> valueSelector) where TOut : IDisposable =>
        Observable.Create<TOut>(observer =>
        {
            var holder = new SerialDisposable();
            var subscription = source.Subscribe(
                x =>
                {
                    // Emptying the holder disposes the old resource before the selector runs.
                    // Assigning the new one directly would leave both alive for a moment.
                    holder.Disposable = null;
                    var resource = valueSelector(x);
                    // Stored before it is passed on, so the holder already owns it if the observer
                    // unsubscribes while receiving it.
                    holder.Disposable = resource;
                    observer.OnNext(resource);
                },
                observer.OnErrorResume,
                result =>
                {
                    // Each value's stream never completes by itself, so neither does this one; only failures pass.
                    if (result.IsFailure) observer.OnCompleted(result);
                });
            // The source is cut off first, so no further resource is made while the last one is
            // released.
            return Disposable.Combine(subscription, holder);
        });

    /// <summary>Keeps the resource made for the latest value; disposing the result disposes it, then the subscription.</summary>
    public static IDisposable ToSerialDisposable<T>(this Observable<T> source, Func<T, IDisposable> selector)
    {
        var holder = new SerialDisposable();
        var subscription = source.SubscribeRaising(x =>
        {
            // The old resource is gone before the selector runs; if the selector throws, the
            // holder stays empty.
            holder.Disposable = null;
            // A holder that has already been disposed disposes whatever is assigned to it at once,
            // so a late value leaves nothing behind.
            holder.Disposable = selector(x);
        }, errorsToSender: true);
        return Disposable.Combine(holder, subscription);
    }

    private sealed class ObserveWhenObservable<TIn> : Observable<TIn>
    {
        private readonly Observable<TIn> _source;
        private readonly Observable<bool> _predicate;

        public ObserveWhenObservable(Observable<TIn> source, Observable<bool> predicate)
        {
            _source = source;
            _predicate = predicate;
        }

        protected override IDisposable SubscribeCore(Observer<TIn> observer)
        {
            var gate = new ObserveWhenObserver<TIn>(observer, _source, _predicate);
            gate.Run();
            return gate;
        }
    }

    private sealed class ObserveWhenObserver<TIn> : IDisposable
    {
        private readonly CompositeDisposable _disposables = new();
        private readonly Observer<TIn> _observer;
        private readonly Observable<bool> _predicate;
        private readonly Observable<TIn> _source;
        private TIn? _value;
        private bool _predicateValue;
        private bool _isMainCallReceived;
        /// <summary>
        /// True while the latest source value is still waiting for the gate to open.
        /// </summary>
        private bool _isMainCalledWhileDisabled;

        public ObserveWhenObserver(Observer<TIn> observer, Observable<TIn> source, Observable<bool> predicate)
        {
            _observer = observer;
            _source = source;
            _predicate = predicate;
        }

        public void Run()
        {
            // The gate counts as closed until it reports, so values the source sends during this
            // call are held and go out when the gate first gives true.
            _disposables.Add(_source.Subscribe(v => OnNextImpl(v, _predicateValue, false), OnSourceErrorResume, OnSourceCompleted));
            // The source may end inside Subscribe, which disposes this object; the gate is then
            // not subscribed at all.
            if (_disposables.IsDisposed) return;
            // The gate's completion leaves its last value in force; its errors go back to its sender.
            _disposables.Add(_predicate.SubscribeRaising(g => OnNextImpl(_value, g, true), errorsToSender: true));
        }

        /// <summary>
        /// Both streams end here, each passing the other's last known state. With the gate closed,
        /// values 1 and 2 leave only 2 waiting; opening delivers 2, and closing and opening again
        /// delivers nothing.
        /// </summary>
        private void OnNextImpl(TIn? value, bool predicateValue, bool isCalledFromPredicateSubscription)
        {
            _value = value;
            _predicateValue = predicateValue;
            if (!isCalledFromPredicateSubscription)
            {
                _isMainCallReceived = true;
                if (predicateValue)
                {
                    _isMainCalledWhileDisabled = false;
                    _observer.OnNext(value!);
                }
                else
                {
                    _isMainCalledWhileDisabled = true;
                }
            }
            else if (_isMainCallReceived && predicateValue && _isMainCalledWhileDisabled)
            {
                // Cleared before delivery, so a gate change caused by the observer itself cannot
                // deliver the value twice.
                _isMainCalledWhileDisabled = false;
                _observer.OnNext(value!);
            }
        }

        /// <summary>
        /// The first source error ends the gate: it is passed on, then both subscriptions are
        /// dropped even if the observer throws.
        /// </summary>
        private void OnSourceErrorResume(Exception error)
        {
            try { _observer.OnErrorResume(error); }
            finally { Dispose(); }
        }

        /// <summary>
        /// A value still waiting behind a closed gate is dropped when the source completes.
        /// </summary>
        private void OnSourceCompleted(Result result)
        {
            try { _observer.OnCompleted(result); }
            finally { Dispose(); }
        }

        public void Dispose() => _disposables.Dispose();
    }
}
