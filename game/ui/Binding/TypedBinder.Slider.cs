/*
 * Connects sliders to numbers in both directions. Plain floats are written once, streams of float,
 * int or long drive the value, minimum or maximum through one shared subscribe method, and user
 * input goes to a setter through a binding object. Subscriptions and that binding object go into
 * the caller's container and last until they are disposed.
 */
using Platform.Engine;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    /// <summary>
    /// The slider is tested first because the later messages describe it. The suffix tells the
    /// bindings apart: a null stream for the minimum gives "valueStream must not be null when
    /// binding", the slider's text, then " min value to float".
    /// </summary>
    private void CheckSlider(Slider slider, object? side, string sideName, ICollection<IDisposable>? container, string suffix)
    {
        if (!EngineObject.IsAlive(slider)) throw new ArgumentNullException(nameof(slider));
        if (side is null) throw Missing(sideName, sideName + " must not be null when binding " + Text(slider) + suffix);
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(slider) + suffix);
    }

    // Every stream binding of a slider: checked, then subscribed with its cached setter (no closure per binding).
    private void SubscribeSlider<T>(Observable<T> valueStream, Slider slider, ICollection<IDisposable> container, string suffix,
        Action<T, (Slider Target, TypedBinder Binder)> setter)
    {
        CheckSlider(slider, valueStream, nameof(valueStream), container, suffix);
        // The slider and the binder travel as state next to the setter, which is how one cached
        // delegate can serve many sliders.
        container.Add(valueStream.SubscribeRaising((slider, this), setter, errorsToSender: true));
    }

    /// <summary>
    /// Writes the value once and adds nothing to the container, yet still rejects a null one,
    /// unlike the plain minimum and maximum methods.
    /// </summary>
    public void BindSliderValueToFloat(float value, Slider slider, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(slider)) throw new ArgumentNullException(nameof(slider));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(slider) + " value to float");
        slider.Value = value;
    }

    /// <summary>
    /// Follows the stream until the container disposes the subscription. This is one way: a user's
    /// drag does not reach the stream, which takes BindSliderInputToFloatSetter.
    /// </summary>
    public void BindSliderValueToObservableFloat(Observable<float> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " value to float", _sliderValueToObservableFloatDelegate);

    /// <summary>
    /// T is inferred as int, so the cached delegate receives the integer itself and the conversion
    /// to the slider's number is its job.
    /// </summary>
    public void BindSliderValueToObservableInt(Observable<int> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " value to int", _sliderValueToObservableIntDelegate);

    /// <summary>
    /// Takes the long as it comes, without a range check on this path; a float holds whole numbers
    /// exactly up to 16,777,216, beyond which neighbouring values can merge.
    /// </summary>
    public void BindSliderValueToObservableLong(Observable<long> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " value to long", _sliderValueToObservableLongDelegate);

    /// <summary>Tests nothing: the container is not used.</summary>
    public void BindSliderMinValueToFloat(float minValue, Slider slider, ICollection<IDisposable>? container) => slider.MinValue = minValue;

    /// <summary>
    /// Unlike BindSliderMinValueToFloat, this goes through CheckSlider, so a null container is an
    /// error here.
    /// </summary>
    public void BindSliderMinValueToObservableFloat(Observable<float> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " min value to float", _sliderMinValueToObservableFloatDelegate);

    public void BindSliderMinValueToObservableInt(Observable<int> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " min value to int", _sliderMinValueToObservableIntDelegate);

    public void BindSliderMinValueToObservableLong(Observable<long> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " min value to long", _sliderMinValueToObservableLongDelegate);

    /// <summary>Tests nothing: the container is not used.</summary>
    public void BindSliderMaxValueToFloat(float maxValue, Slider slider, ICollection<IDisposable>? container) => slider.MaxValue = maxValue;

    /// <summary>
    /// Independent of the minimum's binding: nothing here compares the two limits, so the streams
    /// have to keep them in order.
    /// </summary>
    public void BindSliderMaxValueToObservableFloat(Observable<float> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " max value to float", _sliderMaxValueToObservableFloatDelegate);

    public void BindSliderMaxValueToObservableInt(Observable<int> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " max value to int", _sliderMaxValueToObservableIntDelegate);

    public void BindSliderMaxValueToObservableLong(Observable<long> valueStream, Slider slider, ICollection<IDisposable> container) =>
        SubscribeSlider(valueStream, slider, container, " max value to long", _sliderMaxValueToObservableLongDelegate);

    /// <summary>
    /// The setter first hears of the next change, not of the value the slider holds when it is
    /// bound.
    /// </summary>
    public void BindSliderInputToFloatSetter(Action<float> setter, Slider slider, ICollection<IDisposable> container)
    {
        CheckSlider(slider, setter, nameof(setter), container, " input");
        container.Add(new SliderInputToFloatSetterBinding(slider, setter, this));
    }

    private sealed class SliderInputToFloatSetterBinding : IDisposable
    {
        private readonly Slider _slider;
        private readonly Action<float> _setter;
        private readonly TypedBinder _typedBinder;
        /// <summary>
        /// The same delegate must go to AddListener and RemoveListener, hence the field.
        /// </summary>
        private readonly Action<float> _onValueChanged;

        public SliderInputToFloatSetterBinding(Slider slider, Action<float> setter, TypedBinder binder)
        {
            _slider = slider;
            _setter = setter;
            _typedBinder = binder;
            _onValueChanged = v =>
            {
                // A throwing setter ends in Route, so the exception does not escape into the
                // slider's event, and the listener stays attached for the next change.
                try { _setter(v); }
                catch (Exception e) { _typedBinder.Route(e); }
            };
            slider.OnValueChanged.AddListener(_onValueChanged);
        }

        /// <summary>
        /// Stops further calls to the setter and leaves the slider's value as it is.
        /// </summary>
        public void Dispose() => _slider.OnValueChanged.RemoveListener(_onValueChanged);
    }
}
