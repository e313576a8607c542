/*
 * Binds animator parameters to observable streams. Each public method checks its arguments through
 * CheckAnimator and puts one disposable into the caller's container. Int, float and bool streams
 * share AnimatorParameterBinding, whose subclasses supply only the typed setter, while an
 * enumeration is spread over several bool parameters. These bindings cache the newest value and
 * write it both when it arrives and when the animator's object is enabled; exceptions from the
 * write go to the binder's Route. Triggers are subscribed directly and have no cached value here.
 */
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    /// <summary>
    /// The animator is tested first because the later messages describe it through Text(animator).
    /// The stream comes as a plain object so that one method serves streams of different element
    /// types, and streamName carries the caller's own parameter name into the exception.
    /// </summary>
    private void CheckAnimator(Animator animator, string propertyName, object? stream, string streamName, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(animator)) throw new ArgumentNullException(nameof(animator));
        if (string.IsNullOrEmpty(propertyName))
            throw new ArgumentException("propertyName must be a valid animator parameter name when binding " + Text(animator));
        if (stream is null)
            throw Missing(streamName, "observable (taken from view model property " + propertyName + ") must not be null when binding " + Text(animator));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(animator));
    }

    public void BindAnimatorTriggerToObservableEvent(Observable<Unit> observable, string propertyName, Animator animator, ICollection<IDisposable> container)
    {
        CheckAnimator(animator, propertyName, observable, nameof(observable), container);
        // The name is hashed once here and travels with the animator and binder as the
        // subscription's state, so the shared delegate needs no closure.
        container.Add(observable.SubscribeRaising((animator, Animator.StringToHash(propertyName), this), _animatorTriggerToObservableEventDelegate, errorsToSender: true));
    }

    public void BindAnimatorParamToObservableInt(Observable<int> observableInt, string propertyName, Animator animator, ICollection<IDisposable> container)
    {
        CheckAnimator(animator, propertyName, observableInt, nameof(observableInt), container);
        container.Add(new AnimatorIntBinding(animator, Animator.StringToHash(propertyName), this, observableInt));
    }

    public void BindAnimatorParamToObservableFloat(Observable<float> observableFloat, string propertyName, Animator animator, ICollection<IDisposable> container)
    {
        CheckAnimator(animator, propertyName, observableFloat, nameof(observableFloat), container);
        container.Add(new AnimatorFloatBinding(animator, Animator.StringToHash(propertyName), this, observableFloat));
    }

    public void BindAnimatorParamToObservableBool(Observable<bool> observableBool, string propertyName, Animator animator, ICollection<IDisposable> container)
    {
        CheckAnimator(animator, propertyName, observableBool, nameof(observableBool), container);
        container.Add(new AnimatorBoolBinding(animator, Animator.StringToHash(propertyName), this, observableBool));
    }

    public void BindAnimatorToObservableEnum<T>(Observable<T> observable, string propertyName, Animator animator, ICollection<IDisposable> container)
    {
        CheckAnimator(animator, propertyName, observable, nameof(observable), container);
        // T has no enum constraint at compile time, so this test stands in for one. A nullable
        // enumeration fails it too, since IsEnum is false for Nullable types.
        if (!typeof(T).IsEnum) throw new ArgumentException("Only capable of binding observables specialized by enum types");
        container.Add(new AnimatorToObservableEnumBinding<T>(animator, propertyName, this, observable));
    }

    /// <summary>
    /// An animator forgets its parameters while inactive: the binding keeps the last value and sets it again at every
    /// enabling of the animator's object.
    /// </summary>
    private abstract class AnimatorParameterBinding<T> : IDisposable
    {
        private readonly Animator _animator;
        private readonly int _parameterId;
        private readonly TypedBinder _typedBinder;
        private readonly IDisposable _valueSubscription;
        private readonly IDisposable _onEnableSubsription;
        /// <summary>
        /// Stays at default(T) until the first value, so an enabling before then writes 0, 0.0 or
        /// false.
        /// </summary>
        private T _cachedValue = default!;

        /// <summary>
        /// The fields are set before subscribing because a source that emits on subscription runs
        /// Apply inside this constructor. Set may therefore be called before the subclass's own
        /// construction is finished and should depend only on its arguments.
        /// </summary>
        protected AnimatorParameterBinding(Animator animator, int parameterId, TypedBinder binder, Observable<T> values)
        {
            _animator = animator;
            _parameterId = parameterId;
            _typedBinder = binder;
            _valueSubscription = values.SubscribeRaising(this, static (v, self) =>
            {
                self._cachedValue = v;
                self.Apply();
            }, errorsToSender: true);
            _onEnableSubsription = animator.SceneObject.OnEnableAsObservable().SubscribeRaising(this, static (_, self) => self.Apply(), errorsToSender: true);
        }

        protected abstract void Set(Animator animator, int id, T value);

        private void Apply()
        {
            try
            {
                // A value that comes while the animator is inactive is only cached. If 3 and then
                // 5 arrive in that time, the next enabling makes one Set call with 5.
                if (_animator.IsActiveAndEnabled) Set(_animator, _parameterId, _cachedValue);
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        public void Dispose()
        {
            _valueSubscription.Dispose();
            _onEnableSubsription.Dispose();
        }
    }

    private sealed class AnimatorIntBinding(Animator a, int id, TypedBinder b, Observable<int> v) : AnimatorParameterBinding<int>(a, id, b, v)
    {
        protected override void Set(Animator animator, int id, int value) => animator.SetInteger(id, value);
    }

    private sealed class AnimatorFloatBinding(Animator a, int id, TypedBinder b, Observable<float> v) : AnimatorParameterBinding<float>(a, id, b, v)
    {
        protected override void Set(Animator animator, int id, float value) => animator.SetFloat(id, value);
    }

    private sealed class AnimatorBoolBinding(Animator a, int id, TypedBinder b, Observable<bool> v) : AnimatorParameterBinding<bool>(a, id, b, v)
    {
        protected override void Set(Animator animator, int id, bool value) => animator.SetBool(id, value);
    }

    /// <summary>One bool parameter "name=Member" per member of the enumeration; the value's member is true, the others false.</summary>
    private sealed class AnimatorToObservableEnumBinding<T> : IDisposable
    {
        private readonly Animator _animator;
        private readonly TypedBinder _typedBinder;
        private readonly string[] _enumValues;
        private readonly int[] _paramHashes;
        private readonly IDisposable _onEnableSubscription;
        private readonly IDisposable _subscription;
        private T _cachedValue = default!;

        public AnimatorToObservableEnumBinding(Animator animator, string propertyName, TypedBinder binder, Observable<T> values)
        {
            _animator = animator;
            _typedBinder = binder;
            // Names come from ToString of each value, the same form that Apply compares against.
            // Members sharing one number yield the same name, so an alias gets no parameter of its
            // own.
            _enumValues = Enum.GetValues(typeof(T)).Cast<object>().Select(v => v.ToString()!).ToArray();
            // Index i here matches index i of _enumValues. With propertyName "door" and members
            // Closed and Open, the hashes are those of "door=Closed" and "door=Open".
            _paramHashes = _enumValues.Select(n => Animator.StringToHash(propertyName + "=" + n)).ToArray();
            // Both arrays must be filled by now, since either subscription can lead to Apply.
            _onEnableSubscription = animator.SceneObject.OnEnableAsObservable().SubscribeRaising(_ => Apply());
            _subscription = values.SubscribeRaising(v =>
            {
                _cachedValue = v;
                Apply();
            }, errorsToSender: true);
        }

        private void Apply()
        {
            try
            {
                if (!_animator.IsActiveAndEnabled) return;
                // A value without a named member, such as a cast 7 whose text is "7" or an unnamed
                // flags combination like "A, B", matches no name and sets all the parameters
                // false.
                var text = _cachedValue?.ToString();
                for (var i = 0; i < _enumValues.Length; i++)
                    _animator.SetBool(_paramHashes[i], string.Equals(text, _enumValues[i], StringComparison.Ordinal));
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        public void Dispose()
        {
            _onEnableSubscription.Dispose();
            _subscription.Dispose();
        }
    }
}
