/*
 * Writes plain, formatted and localized text into labels. Plain binds write once or subscribe,
 * while localized binds create an object that listens to stringsChanged and, for a changing id, to
 * a stream of ids, and rewrites the label on either. The caller's container owns that object, and
 * disposing it detaches it from the localization. Format binds also return the object, so that
 * named arguments can be added after the bind; LocalizedFormatCore stores them and rebuilds the
 * text on each change. The binder needs its localization set before a localized bind, and a font
 * provider too when a font id is given.
 */
using Brask.Game.Services.Localization;
using Platform.Engine;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    // ---- plain text ----

    public void BindTextToString(string? stringPropertyValue, Label text, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(text)) throw new ArgumentNullException(nameof(text));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(text));
        // Written once and without a guard, so a failing label reaches the caller, and nothing is
        // added to the container.
        text.Text = stringPropertyValue!;
    }

    /// <summary>
    /// The label is written only when the stream delivers a value; until then it keeps the text it
    /// has.
    /// </summary>
    public void BindTextToObservableString(Observable<string?> observableString, Label text, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(text)) throw new ArgumentNullException(nameof(text));
        if (observableString is null) throw Missing(nameof(observableString), "observableString must not be null when binding " + Text(text));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(text));
        container.Add(observableString.SubscribeRaising((text, this), _textToObservableStringDelegate, errorsToSender: true));
    }

    public void BindTextToObservable<T>(Observable<T> observable, Label text, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(text)) throw new ArgumentNullException(nameof(text));
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding " + Text(text));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(text));
        container.Add(observable.SubscribeRaising((text, this), static (v, s) =>
        {
            string value;
            // Only the conversion is guarded here, since the string setter called below has its
            // own guard. After a failed conversion the label keeps its previous text.
            try { value = ValueText(v); }
            catch (Exception e)
            {
                s.Item2.Route(e);
                return;
            }
            _textToObservableStringDelegate(value, s);
        }, errorsToSender: true));
    }

    /// <summary>
    /// Takes the binder's format provider as it is at this call, whereas the localized formats read
    /// it again each time they build their text.
    /// </summary>
    public TextFormatBindFluent BindTextFormat(Label text, FormatString formatString) => new(text, formatString, formatProvider);

    public void BindRichTextToString(string? stringPropertyValue, Label richText, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(richText)) throw new ArgumentNullException(nameof(richText));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(richText));
        richText.Text = stringPropertyValue!;
    }

    /// <summary>
    /// Uses its own cached setter, which at present writes the label in the same way as the plain
    /// one.
    /// </summary>
    public void BindRichTextToObservableString(Observable<string?> observableString, Label richText, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(richText)) throw new ArgumentNullException(nameof(richText));
        if (observableString is null) throw Missing(nameof(observableString), "observableString must not be null when binding " + Text(richText));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(richText));
        container.Add(observableString.SubscribeRaising((richText, this), _richTextToObservableStringDelegate, errorsToSender: true));
    }

    /// <summary>The same value texts as a plain label, an absent value showing "&lt;null&gt;".</summary>
    public void BindRichTextToObservable<T>(Observable<T> observable, Label richText, ICollection<IDisposable> container) =>
        BindRichTextToObservableString(observable?.Select(static v => (string?)ValueText(v)).OnErrorResumeAsFailure()!, richText, container);

    public RichTextFormatBindFluent BindRichTextFormat(Label richText, FormatString formatString) => new(richText, formatString, formatProvider);

    // ---- localized text ----

    private ILocalization CheckLocalized(Label label, string? fontId)
    {
        // A missing localization is an error in the binder's setup and not in an argument, hence
        // the separate exception type. The bind methods call this before they create a binding, so
        // a failure leaves nothing attached.
        var loc = localization
            ?? throw new TypedBinderConfigurationException("Can't bind localization of " + Text(label) + " when localization isn't set in typed binder");
        // The font provider is needed only when there is a font id to look up; a null or empty
        // font id passes without one.
        if (!string.IsNullOrEmpty(fontId) && fontProvider is null)
            throw new TypedBinderConfigurationException("Can't bind localization of " + Text(label) + " with fontId " + fontId + " when fontProvider isn't set in typed binder");
        return loc;
    }

    /// <summary>
    /// Shared by the plain and the rich static binds. The label's parameter name is passed in so
    /// that the exception names the caller's own argument.
    /// </summary>
    private static void CheckStatic(Label label, string labelName, string? localizationId, ICollection<IDisposable>? container)
    {
        if (!EngineObject.IsAlive(label)) throw new ArgumentNullException(labelName);
        if (string.IsNullOrEmpty(localizationId)) throw new ArgumentException("Argument must not be null or empty string.", nameof(localizationId));
        if (container is null) throw new ArgumentNullException(nameof(container));
    }

    /// <summary>
    /// Must run after the alive check, because its message prints the label.
    /// </summary>
    private static void CheckContainer(Label label, ICollection<IDisposable>? container)
    {
        if (container is null) throw Missing(nameof(container), "container must not be null when binding localization of " + Text(label));
    }

    public void BindLocalizedTextStatic(Label text, string localizationId, string? localizationContext, string? fontId, ICollection<IDisposable> container)
    {
        CheckStatic(text, nameof(text), localizationId, container);
        // Done before the binding is constructed, since its constructor writes the label at once
        // and uses both the localization and the font provider.
        var loc = CheckLocalized(text, fontId);
        // A null context is replaced, so the id that is looked up carries a non-null one.
        container.Add(new LocalizedTextStaticBinding(text, new LocalizedStringId(localizationId, localizationContext ?? ""), fontId, loc, fontProvider, this));
    }

    /// <summary>
    /// The ids may be null. A null id gives the label a fixed text without any lookup, so a stream
    /// can take back a localized text it set earlier.
    /// </summary>
    public void BindLocalizedTextDynamic(Observable<LocalizedStringId?> observable, Label text, string? fontId, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(text)) throw new ArgumentNullException(nameof(text));
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding localization of " + Text(text));
        CheckContainer(text, container);
        var loc = CheckLocalized(text, fontId);
        container.Add(new LocalizedTextDynamicBinding(text, fontId, loc, fontProvider, this, observable));
    }

    public ILocalizedTextBindFluent BindLocalizedTextStaticFormat(Label text, string localizationId, string? localizationContext, string? fontId, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(text)) throw new ArgumentNullException(nameof(text));
        if (string.IsNullOrEmpty(localizationId)) throw new ArgumentException("Argument must not be null or empty string.", nameof(localizationId));
        CheckContainer(text, container);
        // Called for its checks alone. The result is not needed, since the format binding takes
        // the localization from the binder.
        CheckLocalized(text, fontId);
        // A fixed id and no id stream: the core reads the null stream as static mode. A format
        // that cannot be parsed throws here, before the container gets the binding.
        var binding = new LocalizedTextFormatBinding(text, fontId, this, new LocalizedStringId(localizationId, localizationContext ?? ""), null);
        container.Add(binding);
        // The caller and the container hold the same object, so arguments added through the result
        // act on the binding that the container will dispose.
        return binding;
    }

    public ILocalizedTextBindFluent BindLocalizedTextDynamicFormat(Label text, Observable<LocalizedStringId?> observableLsid, string? fontId, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(text)) throw new ArgumentNullException(nameof(text));
        if (observableLsid is null) throw new ArgumentException("Argument must not be null or empty string.", nameof(observableLsid));
        CheckContainer(text, container);
        CheckLocalized(text, fontId);
        // The reverse of the static case: no fixed id, only the stream. The format is first set
        // when an id that is not null arrives.
        var binding = new LocalizedTextFormatBinding(text, fontId, this, null, observableLsid);
        container.Add(binding);
        return binding;
    }

    public void BindLocalizedRichTextStatic(Label richText, string localizationId, string? localizationContext, ICollection<IDisposable> container)
    {
        CheckStatic(richText, nameof(richText), localizationId, container);
        // Passes null as font id, so rich text binds do not require a font provider.
        var loc = CheckLocalized(richText, null);
        container.Add(new LocalizedRichTextStaticBinding(richText, new LocalizedStringId(localizationId, localizationContext ?? ""), loc, this));
    }

    /// <summary>
    /// Works as BindLocalizedTextDynamic does, except that the label's font is never changed.
    /// </summary>
    public void BindLocalizedRichTextDynamic(Observable<LocalizedStringId?> observable, Label richText, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(richText)) throw new ArgumentNullException(nameof(richText));
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding localization of " + Text(richText));
        CheckContainer(richText, container);
        var loc = CheckLocalized(richText, null);
        container.Add(new LocalizedRichTextDynamicBinding(richText, loc, this, observable));
    }

    /// <summary>
    /// Offers the same arguments as the plain text version, but through an interface of its own, so
    /// that chained calls stay typed as rich text.
    /// </summary>
    public ILocalizedRichTextBindFluent BindLocalizedRichTextStaticFormat(Label richText, string localizationId, string? localizationContext, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(richText)) throw new ArgumentNullException(nameof(richText));
        if (string.IsNullOrEmpty(localizationId)) throw new ArgumentException("Argument must not be null or empty string.", nameof(localizationId));
        CheckContainer(richText, container);
        CheckLocalized(richText, null);
        var binding = new LocalizedRichTextFormatBinding(richText, this, new LocalizedStringId(localizationId, localizationContext ?? ""), null);
        container.Add(binding);
        return binding;
    }

    /// <summary>
    /// Arguments may be added before the first id arrives; they are stored and used when the format
    /// comes in.
    /// </summary>
    public ILocalizedRichTextBindFluent BindLocalizedRichTextDynamicFormat(Label richText, Observable<LocalizedStringId?> observableLsid, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(richText)) throw new ArgumentNullException(nameof(richText));
        if (observableLsid is null) throw new ArgumentException("Argument must not be null or empty string.", nameof(observableLsid));
        CheckContainer(richText, container);
        CheckLocalized(richText, null);
        var binding = new LocalizedRichTextFormatBinding(richText, this, null, observableLsid);
        container.Add(binding);
        return binding;
    }

    /// <summary>The localized text of an id, or the id, a blank and the context when the current strings lack it.</summary>
    internal static string TextOf(ILocalization localization, LocalizedStringId id) =>
        localization.TryGetString(id, out var text) ? text : id.id + " " + id.context;

    /// <summary>The rich-text twin: no font id.</summary>
    private sealed class LocalizedRichTextStaticBinding(Label richText, LocalizedStringId id, ILocalization localization, TypedBinder binder)
        : LocalizedTextStaticBinding(richText, id, null, localization, null, binder);

    /// <summary>The rich-text twin: no font id.</summary>
    private sealed class LocalizedRichTextDynamicBinding(Label richText, ILocalization localization, TypedBinder binder, Observable<LocalizedStringId?> ids)
        : LocalizedTextDynamicBinding(richText, null, localization, null, binder, ids);

    /// <summary>
    /// Shows one fixed id and looks it up again whenever the strings change. It is not sealed
    /// because the rich text twin derives from it.
    /// </summary>
    private class LocalizedTextStaticBinding : IDisposable
    {
        private readonly Label _text;
        private readonly LocalizedStringId _localizedStringId;
        private readonly string? _fontId;
        private readonly ILocalization _localization;
        private readonly FontProvider? _fontProvider;
        private readonly TypedBinder _typedBinder;
        /// <summary>
        /// One delegate is kept for both attaching and detaching, so Dispose removes exactly the
        /// handler the constructor added.
        /// </summary>
        private readonly Action _onStringsChanged;

        public LocalizedTextStaticBinding(Label text, LocalizedStringId id, string? fontId, ILocalization localization, FontProvider? fontProvider, TypedBinder binder)
        {
            _text = text;
            _localizedStringId = id;
            _fontId = fontId;
            _localization = localization;
            _fontProvider = fontProvider;
            _typedBinder = binder;
            _onStringsChanged = Reapply;
            localization.stringsChanged += _onStringsChanged;
            // Shows the text at once, without waiting for a strings change. Reapply catches its
            // own failures and routes them, so the constructor can finish and the binding can
            // reach the container.
            Reapply();
        }

        private void Reapply()
        {
            try
            {
                // The font depends on the locale as well as on the id, so it is chosen again on
                // every strings change. It shares the guard with the text: when the provider
                // fails, the text is not written either.
                if (!string.IsNullOrEmpty(_fontId)) _text.Font = _fontProvider!(_fontId, _localization.locale.ToString());
                // Example: if the current strings lack the id "menu.play" with context "short",
                // the label shows "menu.play short"; once a strings change brings the entry in,
                // its text replaces that.
                _text.Text = TextOf(_localization, _localizedStringId);
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        /// <summary>
        /// Without this the localization would keep the binding and its label reachable, and would
        /// go on writing to the label.
        /// </summary>
        public void Dispose() => _localization.stringsChanged -= _onStringsChanged;
    }

    private class LocalizedTextDynamicBinding : IDisposable
    {
        private readonly Label _text;
        private readonly string? _fontId;
        private readonly ILocalization _localization;
        private readonly FontProvider? _fontProvider;
        private readonly TypedBinder _typedBinder;
        private readonly Action _onStringsChanged;
        private readonly IDisposable _unsubscribe;
        /// <summary>
        /// The last id received. It is kept because a strings change brings no id with it and has
        /// to look up the current one again. Null both before the first id and after a null from
        /// the stream.
        /// </summary>
        private LocalizedStringId? _localizedStringId;

        public LocalizedTextDynamicBinding(Label text, string? fontId, ILocalization localization, FontProvider? fontProvider, TypedBinder binder, Observable<LocalizedStringId?> ids)
        {
            _text = text;
            _fontId = fontId;
            _localization = localization;
            _fontProvider = fontProvider;
            _typedBinder = binder;
            _onStringsChanged = Reapply;
            // Attached before the id stream. A strings change that comes before the first id runs
            // Reapply with a null id, which writes the fixed text for "no id".
            localization.stringsChanged += _onStringsChanged;
            _unsubscribe = ids.SubscribeRaising(this, static (id, self) =>
            {
                self._localizedStringId = id;
                self.Reapply();
            }, errorsToSender: true);
        }

        private void Reapply()
        {
            try
            {
                if (!string.IsNullOrEmpty(_fontId)) _text.Font = _fontProvider!(_fontId, _localization.locale.ToString());
                _text.Text = _localizedStringId is null ? "" : TextOf(_localization, _localizedStringId);
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        /// <summary>
        /// Both sources must be detached, since either one alone would keep rewriting the label.
        /// </summary>
        public void Dispose()
        {
            _unsubscribe.Dispose();
            _localization.stringsChanged -= _onStringsChanged;
        }
    }

    /// <summary>
    /// A localized format with named arguments. It reads the binder's localization, font and format providers at each
    /// use. Plain arguments survive language switches; localized ones are read again in the new language.
    /// </summary>
    private class LocalizedFormatCore : IDisposable
    {
        private readonly Label _text;
        private readonly string? _fontId;
        private readonly TypedBinder _typedBinder;
        /// <summary>
        /// Set only when the id comes from a stream. In that mode the id may be null, and Reapply
        /// has to allow for it.
        /// </summary>
        private readonly bool _dynamic;
        private LocalizedStringId? _lsid;
        private readonly IDisposable _unsubscribe;
        private readonly Action _onStringsChanged;
        private readonly FormatString _formatString = new();
        /// <summary>
        /// The current value of each named argument, for localized ones the text already looked up.
        /// Apply reads only this table.
        /// </summary>
        private readonly Dictionary<string, object?> _args = new(StringComparer.Ordinal);
        /// <summary>
        /// The ids behind localized arguments, kept so that Reapply can look their texts up again
        /// in the new language.
        /// </summary>
        private readonly Dictionary<string, LocalizedStringId> _lsidArgs = new(StringComparer.Ordinal);
        /// <summary>
        /// The object whose event was attached to, kept so that Dispose detaches from that same one
        /// even if the binder's localization has since been replaced.
        /// </summary>
        private readonly ILocalization _localization;

        protected LocalizedFormatCore(Label text, string? fontId, TypedBinder binder, LocalizedStringId? lsid, Observable<LocalizedStringId?>? ids)
        {
            _text = text;
            _fontId = fontId;
            _typedBinder = binder;
            _localization = binder.localization!;
            _onStringsChanged = Reapply;
            _localization.stringsChanged += _onStringsChanged;
            if (ids is null)
            {
                // Static mode has no id stream, so an empty disposable lets Dispose work without a
                // null check. The label is not written here; the first argument or the next
                // strings change does that.
                _unsubscribe = Disposable.Empty;
                _lsid = lsid;
                // Unguarded: a format that does not parse reaches the caller of the bind.
                LocalizeFormat();
            }
            else
            {
                // Set before subscribing, because a stream may deliver a null id during the
                // subscribe call, and only this flag makes Reapply skip it.
                _dynamic = true;
                _unsubscribe = ids.SubscribeRaising(this, static (id, self) =>
                {
                    self._lsid = id;
                    self.Reapply();
                }, errorsToSender: true);
            }
        }

        /// <summary>
        /// Needs an id that is not null: static mode sets it in the constructor, and Reapply
        /// returns early in dynamic mode when there is none.
        /// </summary>
        private void LocalizeFormat() => _formatString.format = TextOf(_typedBinder.localization!, _lsid!);

        private void Apply()
        {
            var names = _formatString.propertyNames;
            var list = new object?[names.Length];
            // Places values by position, so that names[i] fills placeholder i. With the names
            // "count" and "max" and the arguments max = 10 and count = 3, the list is 3, 10
            // whatever order they were set in. A name without an argument gives null.
            for (var i = 0; i < names.Length; i++) list[i] = _args.GetValueOrDefault(names[i]);
            // string.Format puts nothing in place of a null, so while arguments are still being
            // added the label shows the text with gaps. The text "{0} of {1}" with only 3 set
            // reads "3 of ".
            _text.Text = string.Format(_typedBinder.formatProvider, _formatString.stringFormat, list);
        }

        private void Reapply()
        {
            try
            {
                // A null id leaves the label as it is, unlike in LocalizedTextDynamicBinding,
                // which writes a fixed text for it.
                if (_dynamic && _lsid is null) return;
                var loc = _typedBinder.localization!;
                if (!string.IsNullOrEmpty(_fontId)) _text.Font = _typedBinder.fontProvider!(_fontId, loc.locale.ToString());
                LocalizeFormat();
                // Overwrites the texts of the old language before Apply reads them. These come
                // from GetString and not from TextOf, so the fallback of id and context does not
                // apply to arguments.
                foreach (var (name, id) in _lsidArgs) _args[name] = loc.GetString(id);
                Apply();
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        /// <summary>
        /// Rebuilds the text after every single argument. There is no guard, so a failure in
        /// formatting reaches the caller of WithArg, or the argument's stream.
        /// </summary>
        protected void SetArg(string name, object? arg)
        {
            // A name that once had a localized argument keeps its id: the next strings change reads it again.
            _args[name] = arg;
            Apply();
        }

        protected void SetLocalizedArg(string name, LocalizedStringId lsid)
        {
            // Stored beside the text so that the argument follows later language switches. Setting
            // the same name again replaces the earlier id.
            _lsidArgs[name] = lsid;
            _args[name] = _typedBinder.localization!.GetString(lsid);
            Apply();
        }

        /// <summary>
        /// Ends the id stream and the strings handler only. Subscriptions made for observable
        /// arguments belong to the containers given with them and must be disposed there.
        /// </summary>
        public void Dispose()
        {
            _unsubscribe.Dispose();
            _localization.stringsChanged -= _onStringsChanged;
        }
    }

    /// <summary>
    /// Adds only the chaining interface: each method passes to the core and returns this same
    /// object, so calls can be strung together.
    /// </summary>
    private sealed class LocalizedTextFormatBinding(Label text, string? fontId, TypedBinder binder, LocalizedStringId? lsid, Observable<LocalizedStringId?>? ids)
        : LocalizedFormatCore(text, fontId, binder, lsid, ids), ILocalizedTextBindFluent
    {
        public ILocalizedTextBindFluent WithArg(string name, object? arg)
        {
            SetArg(name, arg);
            return this;
        }

        /// <summary>
        /// The argument is missing from the text until the stream delivers its first value, and the
        /// label is rebuilt on every value after that.
        /// </summary>
        public ILocalizedTextBindFluent WithObservableArg<T>(string name, Observable<T> observableArg, ICollection<IDisposable> container)
        {
            // The subscription goes into the container passed with this call, which may differ
            // from the one that holds the binding. While it lives, each value still writes to the
            // label.
            container.Add(observableArg.SubscribeRaising((this, name), static (v, s) => s.Item1.SetArg(s.name, v), errorsToSender: true));
            return this;
        }

        public ILocalizedTextBindFluent WithLocalizedArg(string name, LocalizedStringId lsid)
        {
            SetLocalizedArg(name, lsid);
            return this;
        }

        /// <summary>
        /// Each new id replaces the stored one, so a later language switch translates the id that
        /// arrived last.
        /// </summary>
        public ILocalizedTextBindFluent WithObservableLocalizedArg(string name, Observable<LocalizedStringId> observableLsidArg, ICollection<IDisposable> container)
        {
            container.Add(observableLsidArg.SubscribeRaising((this, name), static (v, s) => s.Item1.SetLocalizedArg(s.name, v), errorsToSender: true));
            return this;
        }
    }

    /// <summary>
    /// Passes no font id to the core, so a strings change rewrites the text and leaves the font
    /// alone.
    /// </summary>
    private sealed class LocalizedRichTextFormatBinding(Label richText, TypedBinder binder, LocalizedStringId? lsid, Observable<LocalizedStringId?>? ids)
        : LocalizedFormatCore(richText, null, binder, lsid, ids), ILocalizedRichTextBindFluent
    {
        public ILocalizedRichTextBindFluent WithArg(string name, object? arg)
        {
            SetArg(name, arg);
            return this;
        }

        /// <summary>
        /// Values are stored as objects and turned into text only by string.Format, so numbers and
        /// dates follow the binder's format provider.
        /// </summary>
        public ILocalizedRichTextBindFluent WithObservableArg<T>(string name, Observable<T> observableArg, ICollection<IDisposable> container)
        {
            container.Add(observableArg.SubscribeRaising((this, name), static (v, s) => s.Item1.SetArg(s.name, v), errorsToSender: true));
            return this;
        }

        public ILocalizedRichTextBindFluent WithLocalizedArg(string name, LocalizedStringId lsid)
        {
            SetLocalizedArg(name, lsid);
            return this;
        }

        /// <summary>
        /// The ids in this stream are not nullable, unlike the ids of the format itself, so there
        /// is no value that withdraws the argument.
        /// </summary>
        public ILocalizedRichTextBindFluent WithObservableLocalizedArg(string name, Observable<LocalizedStringId> observableLsidArg, ICollection<IDisposable> container)
        {
            container.Add(observableLsidArg.SubscribeRaising((this, name), static (v, s) => s.Item1.SetLocalizedArg(s.name, v), errorsToSender: true));
            return this;
        }
    }
}
