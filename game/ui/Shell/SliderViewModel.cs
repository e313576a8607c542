/*
 * Keeps an integer within changeable bounds for a slider with next and previous buttons, and turns
 * plain flags into switches. A request from SetValue or a button is stored as given; Resolve
 * clamps or wraps it into the visible value, and does so again when a bound, the step or cycle
 * changes. Sliders are created through FromValues or FromArray, which maps indices to list
 * elements. The two switch classes flip a flag they do not own.
 */
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

public interface ISliderViewModel : IDisposable
{
    ReactiveProperty<bool> cycle { get; }
    ReactiveProperty<int> maxValue { get; }
    ReactiveProperty<int> minValue { get; }
    ReactiveProperty<int> step { get; }
    ReadOnlyReactiveProperty<int> value { get; }
    Observable<string> valueStr { get; }
    GatedCommand<Unit> next { get; }
    GatedCommand<Unit> prev { get; }
    void SetValue(int value);
    void SetFloatValue(float value);
}

/// <summary>An integer slider with previous and next buttons, bounds, a step and optional wrap-around.</summary>
public sealed class SliderViewModel : WithCompositeDisposable, ISliderViewModel
{
    private readonly ReactiveProperty<int> _value;
    /// <summary>
    /// The last request before the bounds are applied, kept so that a wider bound can bring it
    /// back: a request of 8 under a maximum of 5 shows 5, then 8 once the maximum becomes 10.
    /// </summary>
    private readonly ReactiveProperty<int> _requested;

    private SliderViewModel(int initialValue, int min, int max, int step, Func<int, string>? formatter, bool cycle)
    {
        this.cycle = new ReactiveProperty<bool>(cycle);
        minValue = new ReactiveProperty<int>(min);
        maxValue = new ReactiveProperty<int>(max);
        this.step = new ReactiveProperty<int>(step);
        _requested = new ReactiveProperty<int>(initialValue);
        // Comes after cycle and the bounds are set, because Resolve reads them and would take the
        // request itself for a missing bound.
        _value = new ReactiveProperty<int>(Resolve(initialValue));
        Add(this.cycle);
        Add(minValue);
        Add(maxValue);
        Add(this.step);
        Add(_requested);
        Add(_value);
        // Each source emits its current value on subscribing, which only repeats the result
        // already set above.
        Add(Observable.Merge(_requested.AsUnitObservable(), this.cycle.AsUnitObservable(), minValue.AsUnitObservable(),
                maxValue.AsUnitObservable(), this.step.AsUnitObservable())
            .Subscribe(_ => _value.Value = Resolve(_requested.CurrentValue)));
        var format = formatter ?? (v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With equal bounds there is nothing to choose, so the text is empty. The bounds are read
        // at the moment the value emits.
        valueStr = _value.Select(v => minValue.CurrentValue == maxValue.CurrentValue ? "" : format(v));
        // Without cycle a button needs room for a whole step: from 0 to 10 in steps of 3, next is
        // closed at 9, as 12 exceeds 10. With cycle both stay open.
        var canNext = this.cycle.Or(_value.CombineLatest(maxValue, this.step, static (v, max, s) => v + s <= max));
        var canPrev = this.cycle.Or(_value.CombineLatest(minValue, this.step, static (v, min, s) => v - s >= min));
        next = new GatedCommand<Unit>(canNext);
        prev = new GatedCommand<Unit>(canPrev);
        Add(next);
        Add(prev);
        Add(next.Subscribe(_ => SetValue(_value.CurrentValue + this.step.CurrentValue)));
        Add(prev.Subscribe(_ => SetValue(_value.CurrentValue - this.step.CurrentValue)));
    }

    public static ISliderViewModel FromValues(int initialValue, int minValue, int maxValue, int step, Func<int, string>? formatter, bool cycle) =>
        new SliderViewModel(initialValue, minValue, maxValue, step, formatter, cycle);

    /// <summary>
    /// A slider over the indices of <paramref name="arr"/>, starting at <paramref name="selectedValue"/>'s (an element not
    /// in the list starts at the first); <paramref name="value"/> follows the selected element.
    /// </summary>
    public static ISliderViewModel FromArray<T>(IReadOnlyList<T> arr, out Observable<T> value, Func<T, string>? formatter, T selectedValue, bool cycle)
    {
        // The first match wins among duplicates. An index of -1 means not found and goes through
        // Resolve: it is clamped to 0 without cycle and wraps to the last index with it.
        var index = -1;
        for (var i = 0; i < arr.Count; i++)
            if (EqualityComparer<T>.Default.Equals(arr[i], selectedValue))
            {
                index = i;
                break;
            }
        Func<int, string>? format = formatter is null ? null : i => formatter(arr[i]);
        var slider = new SliderViewModel(index, 0, arr.Count - 1, 1, format, cycle);
        // The list is indexed live, while the upper bound was taken from its count once, so the
        // list must not shrink afterwards.
        value = slider.value.Select(i => arr[i]);
        return slider;
    }

    public ReactiveProperty<bool> cycle { get; }
    public ReactiveProperty<int> maxValue { get; }
    public ReactiveProperty<int> minValue { get; }
    public ReactiveProperty<int> step { get; }
    public ReadOnlyReactiveProperty<int> value => _value;
    public Observable<string> valueStr { get; }
    public GatedCommand<Unit> next { get; }
    public GatedCommand<Unit> prev { get; }

    public void SetValue(int value)
    {
        // A repeated request still re-resolves: the bounds may have moved since.
        if (_requested.Value == value)
            _value.Value = Resolve(value);
        else
            _requested.Value = value;
    }

    /// <summary>
    /// The cast drops the fraction towards zero: 2.9 becomes 2 and -2.9 becomes -2.
    /// </summary>
    public void SetFloatValue(float value) => SetValue((int)value);

    private int Resolve(int requested)
    {
        var min = minValue?.CurrentValue ?? requested;
        var max = maxValue?.CurrentValue ?? requested;
        // Wrapping jumps to the opposite bound and carries no remainder: from 0 to 4, a request of
        // 5 or 6 gives 0, and -1 gives 4.
        if (cycle?.CurrentValue == true)
        {
            if (requested < min) requested = max;
            else if (requested > max) requested = min;
        }
        // Math.Clamp throws when its lower limit is above the upper one, so the lower limit is
        // capped at max; with crossed bounds the result is max.
        return Math.Clamp(requested, Math.Min(min, max), max);
    }
}

/// <summary>A labelled on/off switch over a flag owned by somebody else.</summary>
public sealed class SettingsMenuToggleViewModel : WithCompositeDisposable
{
    public SettingsMenuToggleViewModel(ReactiveProperty<bool> isEnabled, Brask.Game.Services.Localization.LocalizedStringId labelId)
    {
        // The flag is not passed to Add, so disposing this model leaves it usable for its owner.
        this.isEnabled = isEnabled;
        this.labelId = new ReactiveProperty<Brask.Game.Services.Localization.LocalizedStringId>(labelId);
        Add(this.labelId);
        Add(switchState);
        Add(switchState.Subscribe(_ => isEnabled.Value = !isEnabled.Value));
    }

    public ReactiveProperty<Brask.Game.Services.Localization.LocalizedStringId> labelId { get; }

    public GatedCommand<Unit> switchState { get; } = new();

    public ReactiveProperty<bool> isEnabled { get; }
}

/// <summary>The unlabelled twin of the settings toggle: a command that flips the given flag.</summary>
public sealed class GameplaySettingsSwitchViewModel : WithCompositeDisposable
{
    public GameplaySettingsSwitchViewModel(ReactiveProperty<bool> enable)
    {
        this.enable = enable;
        Add(switchState);
        // Reads the flag at the time of the command, so changes made elsewhere are respected.
        Add(switchState.Subscribe(_ => enable.Value = !enable.Value));
    }

    public GatedCommand<Unit> switchState { get; } = new();

    public ReactiveProperty<bool> enable { get; }
}
