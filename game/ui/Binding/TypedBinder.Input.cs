/*
 * Connects text fields and dropdowns to a view model, in one direction or both. A bind method
 * checks its arguments, then builds a private binding object that hooks itself up in its
 * constructor and goes into the caller's container, whose owner ends the binding by disposing it.
 * User input arrives through widget listeners, and view-model changes arrive through subscriptions
 * that write to the widget. Dropdowns filled with localized options also listen to the
 * localization service, so that their labels follow a change of strings. Exceptions thrown by the
 * text-field handlers go to the binder's Route.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>One option of a localized dropdown, as the designer sets it.</summary>
[Serializable]
public sealed class LocalizedRichDropdownEntry
{
    /// <summary>
    /// Together with context this forms the key that EntryText looks up, both at binding time and
    /// again after a change of strings.
    /// </summary>
    public string id = "";
    public string context = "";
    /// <summary>
    /// Handed to the option once, when the dropdown is filled; relabelling changes the text alone
    /// and leaves the sprite in place.
    /// </summary>
    public Sprite? sprite;
}

public sealed partial class TypedBinder
{
    /// <summary>
    /// Tests the widget first, because the two later messages describe it through Text(widget). A
    /// bad widget raises ArgumentNullException, the other two whatever Missing builds from the name
    /// and the message.
    /// </summary>
    private static void CheckWidget(EngineObject widget, string widgetName, object? side, string sideName, string prefix, ICollection<IDisposable>? container)
    {
        if (!EngineObject.IsAlive(widget)) throw new ArgumentNullException(widgetName);
        if (side is null) throw Missing(sideName, prefix + Text(widget));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(widget));
    }

    /// <summary>
    /// Runs one way, from field to setter. The setter first hears of the next edit, not of the text
    /// the field holds at binding time.
    /// </summary>
    public void BindInputFieldToStringSetter(Action<string> setter, InputField inputField, ICollection<IDisposable> container)
    {
        CheckWidget(inputField, nameof(inputField), setter, nameof(setter), "setter must not be null when binding ", container);
        container.Add(new InputFieldToFloatSetterBinding(inputField, setter, this));
    }

    /// <summary>
    /// Behaves like BindInputFieldToStringSetter, since the binding class it creates adds no code
    /// to its base.
    /// </summary>
    public void BindRichInputFieldToStringSetter(Action<string> setter, InputField richInputField, ICollection<IDisposable> container)
    {
        CheckWidget(richInputField, nameof(richInputField), setter, nameof(setter), "setter must not be null when binding ", container);
        container.Add(new RichInputFieldToFloatSetterBinding(richInputField, setter, this));
    }

    /// <summary>
    /// Runs both ways, and the property wins at the start: it publishes its current value on
    /// subscription, which overwrites the text already in the field.
    /// </summary>
    public void BindRichInputFieldToReactiveString(ReactiveProperty<string?> reactiveProperty, InputField richInputField, ICollection<IDisposable> container)
    {
        CheckWidget(richInputField, nameof(richInputField), reactiveProperty, nameof(reactiveProperty), "reactiveProperty must not be null when binding ", container);
        container.Add(new RichInputFieldToReactiveStringBinding(richInputField, reactiveProperty, this));
    }

    /// <summary>
    /// The action takes no argument, so a view model that needs the submitted text has to get it
    /// through another binding.
    /// </summary>
    public void BindRichInputSubmitToAction(Action action, InputField richInputField, ICollection<IDisposable> container)
    {
        CheckWidget(richInputField, nameof(richInputField), action, nameof(action), "action applicable to view model must not be null when binding ", container);
        container.Add(new RichInputSubmitToActionBinding(richInputField, action, this));
    }

    /// <summary>
    /// With null or empty entries the dropdown keeps the options it already has and the
    /// localization service is not touched; otherwise the entries replace those options.
    /// </summary>
    public void BindRichDropdownToReactiveInt(ReactiveProperty<int> reactiveProperty, Dropdown richDropdown, LocalizedRichDropdownEntry[]? entries, ICollection<IDisposable> container)
    {
        CheckWidget(richDropdown, nameof(richDropdown), reactiveProperty, nameof(reactiveProperty), "reactiveProperty must not be null when binding ", container);
        container.Add(new RichDropdownToReactiveIntBinding(reactiveProperty, richDropdown, entries, this));
    }

    /// <summary>
    /// The options mirror the collection, and the selected index travels both ways between dropdown
    /// and collection.
    /// </summary>
    public void BindRichDropdownToLsidsCollection(ISelectionCollectionModel<LocalizedStringId> lsids, Dropdown richDropdown, ICollection<IDisposable> container)
    {
        CheckWidget(richDropdown, nameof(richDropdown), lsids, nameof(lsids), "lsids must not be null when binding ", container);
        container.Add(new RichDropdownToLsidsCollectionBinding(lsids, richDropdown, this));
    }

    /// <summary>Despite the name it converts nothing: the setter gets the field's text at every edit.</summary>
    /// <summary>The rich-text field's twin.</summary>
    private sealed class RichInputFieldToFloatSetterBinding(InputField richInputField, Action<string> setter, TypedBinder binder)
        : InputFieldToFloatSetterBinding(richInputField, setter, binder);

    private class InputFieldToFloatSetterBinding : IDisposable
    {
        private readonly InputField _inputField;
        /// <summary>
        /// Kept in a field because RemoveListener needs the same delegate that AddListener
        /// received; a second lambda with the same body would not match it.
        /// </summary>
        private readonly Action<string> _onValueChanged;

        public InputFieldToFloatSetterBinding(InputField inputField, Action<string> setter, TypedBinder binder)
        {
            _inputField = inputField;
            _onValueChanged = text =>
            {
                // A throwing setter is reported through Route, so its exception does not travel
                // back into the field's event.
                try { setter(text); }
                catch (Exception e) { binder.Route(e); }
            };
            inputField.OnValueChanged.AddListener(_onValueChanged);
        }

        public void Dispose() => _inputField.OnValueChanged.RemoveListener(_onValueChanged);
    }

    private sealed class RichInputFieldToReactiveStringBinding : IDisposable
    {
        private readonly InputField _richInputField;
        private readonly Action<string> _onValueChanged;
        private readonly IDisposable _subscription;

        /// <summary>
        /// The listener is already in place when the subscription writes the property's first
        /// value. If the field reports that write, a non-null text comes back equal to the
        /// property's own value, and R3's default equality check publishes nothing, which ends the
        /// echo.
        /// </summary>
        public RichInputFieldToReactiveStringBinding(InputField field, ReactiveProperty<string?> property, TypedBinder binder)
        {
            _richInputField = field;
            _onValueChanged = text =>
            {
                try { property.Value = text; }
                catch (Exception e) { binder.Route(e); }
            };
            field.OnValueChanged.AddListener(_onValueChanged);
            // A null value is shown as empty text. The field is passed as state, so the static
            // lambda captures nothing.
            _subscription = property.SubscribeRaising(field, static (v, f) => f.Text = v ?? "", errorsToSender: true);
        }

        /// <summary>
        /// Both directions must be cut: a listener left behind would go on writing to the property,
        /// a subscription left behind would go on writing to the field.
        /// </summary>
        public void Dispose()
        {
            _richInputField.OnValueChanged.RemoveListener(_onValueChanged);
            _subscription.Dispose();
        }
    }

    private sealed class RichInputSubmitToActionBinding : IDisposable
    {
        private readonly InputField _richInputField;
        private readonly Action<string> _onSubmit;

        public RichInputSubmitToActionBinding(InputField field, Action action, TypedBinder binder)
        {
            _richInputField = field;
            _onSubmit = _ =>
            {
                try { action(); }
                catch (Exception e) { binder.Route(e); }
            };
            field.OnSubmit.AddListener(_onSubmit);
        }

        public void Dispose() => _richInputField.OnSubmit.RemoveListener(_onSubmit);
    }

    /// <summary>
    /// Replaces a null context with empty text before the key is built, since data filled in by a
    /// serializer can hold null despite the declared type.
    /// </summary>
    private string EntryText(string id, string context) => TextOf(localization!, new LocalizedStringId(id, context ?? ""));

    private sealed class RichDropdownToReactiveIntBinding : IDisposable
    {
        private readonly Dropdown _richDropdown;
        private readonly LocalizedRichDropdownEntry[]? _entries;
        private readonly TypedBinder _typedBinder;
        private readonly IDisposable _subscription;
        private readonly Action<int> _onValueChanged;
        /// <summary>
        /// Null means that no entries were given and the localization event was not joined; Dispose
        /// relies on this to decide whether to leave it.
        /// </summary>
        private readonly Action? _onStringsChanged;

        public RichDropdownToReactiveIntBinding(ReactiveProperty<int> property, Dropdown dropdown, LocalizedRichDropdownEntry[]? entries, TypedBinder binder)
        {
            _richDropdown = dropdown;
            _entries = entries;
            _typedBinder = binder;
            if (entries is { Length: > 0 })
            {
                // Old options go first so that option i belongs to entry i, the pairing Relabel
                // depends on. The index is applied further down, when the options it points into
                // exist.
                dropdown.ClearOptions();
                dropdown.AddOptions(entries.Select(e => new Dropdown.OptionData(binder.EntryText(e.id, e.context), e.sprite)));
                _onStringsChanged = Relabel;
                binder.localization!.stringsChanged += _onStringsChanged;
            }
            // The view model's index is set before the listener is added, so it does not travel back.
            _subscription = property.SubscribeRaising(dropdown, static (i, d) => d.Value = i, errorsToSender: true);
            // The property answers a user's choice by sending the same index back to the dropdown,
            // which already shows it.
            _onValueChanged = i => property.Value = i;
            dropdown.OnValueChanged.AddListener(_onValueChanged);
            dropdown.RefreshShownValue();
        }

        /// <summary>
        /// Looks up each entry again and changes the text in place, so the options, their sprites
        /// and the selected index survive. The dropdown must still hold at least as many options as
        /// there are entries.
        /// </summary>
        private void Relabel()
        {
            for (var i = 0; i < _entries!.Length; i++)
                _richDropdown.Options[i].Text = _typedBinder.EntryText(_entries[i].id, _entries[i].context);
            _richDropdown.RefreshShownValue();
        }

        public void Dispose()
        {
            _subscription.Dispose();
            _richDropdown.OnValueChanged.RemoveListener(_onValueChanged);
            // The localization service would otherwise keep this binding reachable through its
            // event and go on relabelling the dropdown.
            if (_onStringsChanged is not null) _typedBinder.localization!.stringsChanged -= _onStringsChanged;
        }
    }

    private sealed class RichDropdownToLsidsCollectionBinding : IDisposable
    {
        private readonly ISelectionCollectionModel<LocalizedStringId> _lsids;
        private readonly Dropdown _richDropdown;
        private readonly TypedBinder _typedBinder;
        private readonly IDisposable[] _subscriptions;
        private readonly Action<int> _onValueChanged;
        private readonly Action _onStringsChanged;

        public RichDropdownToLsidsCollectionBinding(ISelectionCollectionModel<LocalizedStringId> lsids, Dropdown dropdown, TypedBinder binder)
        {
            _lsids = lsids;
            _richDropdown = dropdown;
            _typedBinder = binder;
            dropdown.ClearOptions();
            // Option i is made from id i. The change handlers below use the collection's event
            // indexes directly as option indexes, so this alignment has to hold.
            dropdown.AddOptions(lsids.Select(id => new Dropdown.OptionData(TextOf(binder.localization!, id))));
            var selection = lsids.selectionIndex.SubscribeRaising(dropdown, static (i, d) => d.Value = i, errorsToSender: true);
            _onValueChanged = i => lsids.selectionIndex.Value = i;
            dropdown.OnValueChanged.AddListener(_onValueChanged);
            // Moves are not followed: the options keep their order until a reset or a replace.
            _subscriptions =
            [
                selection,
                lsids.ObserveAdd().SubscribeRaising(this, static (e, s) => s.Insert(e.Index, e.Value), errorsToSender: true),
                lsids.ObserveRemove().SubscribeRaising(this, static (e, s) => s.RemoveAt(e.Index), errorsToSender: true),
                lsids.ObserveReplace().SubscribeRaising(this, static (e, s) =>
                {
                    // Builds a whole new option in the same slot, so the indexes of its neighbours
                    // and the selected index stay as they were.
                    s._richDropdown.Options[e.Index] = new Dropdown.OptionData(TextOf(s._typedBinder.localization!, e.NewValue));
                    s._richDropdown.RefreshShownValue();
                }, errorsToSender: true),
                lsids.ObserveReset().SubscribeRaising(dropdown, static (_, d) => d.Options.Clear(), errorsToSender: true),
            ];
            _onStringsChanged = Relabel;
            binder.localization!.stringsChanged += _onStringsChanged;
            dropdown.RefreshShownValue();
        }

        /// <summary>
        /// Later options shift up by one, as in the collection: inserting C at 1 into A, B gives A,
        /// C, B. The selected index is not adjusted here; it changes through selectionIndex.
        /// </summary>
        private void Insert(int index, LocalizedStringId id)
        {
            _richDropdown.Options.Insert(index, new Dropdown.OptionData(TextOf(_typedBinder.localization!, id)));
            _richDropdown.RefreshShownValue();
        }

        private void RemoveAt(int index)
        {
            _richDropdown.Options.RemoveAt(index);
            _richDropdown.RefreshShownValue();
        }

        /// <summary>
        /// Reads the ids afresh from the collection by position. With three ids left and no options
        /// after a reset, the loop ends at once and just the refresh runs.
        /// </summary>
        private void Relabel()
        {
            // A reset empties the options but may leave ids: those have no option to relabel, and an index
            // error here would end the language switch for every later label.
            for (var i = 0; i < _lsids.Count && i < _richDropdown.Options.Count; i++)
                _richDropdown.Options[i].Text = TextOf(_typedBinder.localization!, _lsids[i]);
            _richDropdown.RefreshShownValue();
        }

        /// <summary>
        /// Ends the collection and selection subscriptions, then the user's input, then the
        /// localization event; each of the three could otherwise still reach this dropdown.
        /// </summary>
        public void Dispose()
        {
            foreach (var s in _subscriptions) s.Dispose();
            _richDropdown.OnValueChanged.RemoveListener(_onValueChanged);
            _typedBinder.localization!.stringsChanged -= _onStringsChanged;
        }
    }
}
