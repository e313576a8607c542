/*
 * Puts view-model values on labels, as plain or rich text, literal or localized. Two abstract
 * classes do the work, one for member text and one for localized text; their subclasses supply the
 * label and, through Rich, select the family of binder calls. ReflectViewModelType resolves the
 * getters and sorts out the observable ones by declared type, and it must run before
 * ReflectiveBind, which reads each member once and hands the values over. For formatted text the
 * binder first returns a fluent object, to which the arguments are then added by name.
 */
using System.Reflection;
using Brask.Game.Services.Localization;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>A member's value, an observable's values, or a format whose placeholders are members, on a label.</summary>
public class TextBind : MemberTextBind
{
    public Label? text;

    protected override Label Target => text!;
}

/// <summary>The rich-text twin of <see cref="TextBind"/>.</summary>
public class RichTextBind : MemberTextBind
{
    public Label? richText;

    protected override bool Rich => true;

    protected override Label Target => richText!;
}

/// <summary>What <see cref="TextBind"/> and <see cref="RichTextBind"/> share; they differ in the label and the binder calls.</summary>
public abstract class MemberTextBind : BindBase
{
    /// <summary>
    /// Chooses the source: formatString when true, propertyName when false. The setting not chosen
    /// is never looked up.
    /// </summary>
    public bool formatted;
    public string propertyName = "";
    public FormatString formatString = new();

    private MethodInfo? _getter;
    private Type[]? _observableTypeArgs;
    /// <summary>
    /// Runs parallel to formatString.propertyNames, as does _argTypeArgs, where null marks a plain
    /// value. ReflectiveBind walks the names again and indexes both arrays, so names must not be
    /// added between the two calls.
    /// </summary>
    private MethodInfo[] _argGetters = [];
    private Type[]?[] _argTypeArgs = [];
    private readonly object?[] _args3 = new object?[3];

    protected virtual bool Rich => false;

    protected abstract Label Target { get; }

    public override void ReflectViewModelType(Type type)
    {
        if (!formatted)
        {
            _getter = GetPropertyGetMethod(type, propertyName);
            var t = _getter.ReturnType;
            // Null covers three cases: a string, a stream of strings and a plain value of another
            // type. Only other streams need type arguments for a generic call: Observable<int>
            // gives int, while string, Observable<string> and int all give null.
            _observableTypeArgs = t == typeof(string) || typeof(Observable<string>).IsAssignableFrom(t) ? null : GetObservableTypeArgs(t);
            return;
        }
        var names = formatString.propertyNames;
        _argGetters = new MethodInfo[names.Length];
        _argTypeArgs = new Type[]?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            _argGetters[i] = GetPropertyGetMethod(type, names[i]);
            _argTypeArgs[i] = GetObservableTypeArgs(_argGetters[i].ReturnType);
        }
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var label = Target;
        if (!formatted)
        {
            var getter = _getter!;
            // The declared type picks the branch, not the value. The test for string streams has
            // to stay ahead of the last branch, because _observableTypeArgs is null for them too
            // and the label would otherwise show the stream object's ToString.
            var t = getter.ReturnType;
            var value = Read(getter, viewModel);
            if (t == typeof(string))
            {
                if (Rich) typedBinder.BindRichTextToString((string?)value, label, container);
                else typedBinder.BindTextToString((string?)value, label, container);
            }
            else if (typeof(Observable<string>).IsAssignableFrom(t))
            {
                if (Rich) typedBinder.BindRichTextToObservableString((Observable<string?>)value!, label, container);
                else typedBinder.BindTextToObservableString((Observable<string?>)value!, label, container);
            }
            else if (_observableTypeArgs is { } args)
            {
                // The element type is known only at run time, so the generic binder method is
                // called by name. The array must follow that method's parameter order.
                ActivityBind.Fill(_args3, value, label, container);
                InvokeGeneric(typedBinder, Rich ? nameof(ITypedBinder.BindRichTextToObservable) : nameof(ITypedBinder.BindTextToObservable), args, _args3);
            }
            else
            {
                // The text is made once, at bind time: an int 5 shows as "5", and null shows as an
                // empty label.
                var textValue = value?.ToString() ?? "";
                if (Rich) typedBinder.BindRichTextToString(textValue, label, container);
                else typedBinder.BindTextToString(textValue, label, container);
            }
            return;
        }
        // Typed as object because the plain and rich calls return different fluent types; the loop
        // below tells them apart again for plain arguments.
        object fluent = Rich ? typedBinder.BindRichTextFormat(label, formatString) : typedBinder.BindTextFormat(label, formatString);
        var names = formatString.propertyNames;
        for (var i = 0; i < names.Length; i++)
        {
            var value = Read(_argGetters[i], viewModel);
            if (_argTypeArgs[i] is { } args)
            {
                // Only a streamed argument takes the container, since a plain value is added once
                // and has no subscription to end.
                ActivityBind.Fill(_args3, names[i], value, container);
                InvokeGeneric(fluent, "WithObservableArg", args, _args3);
            }
            else if (fluent is TextFormatBindFluent plain) plain.WithArg(names[i], value);
            else ((RichTextFormatBindFluent)fluent).WithArg(names[i], value);
        }
    }
}

/// <summary>A localized text by a fixed id, an id member, or a localized format with member arguments, on a label.</summary>
public class LocalizedTextBind : LocalizedLabelBind
{
    public Label? text;
    public string fontId = "";

    protected override Label Target => text!;

    /// <summary>
    /// Reaches the plain-text binder calls only; the rich-text calls take no font id.
    /// </summary>
    protected override string FontId => fontId;
}

/// <summary>The rich-text twin of <see cref="LocalizedTextBind"/>, without a font id.</summary>
public class LocalizedRichTextBind : LocalizedLabelBind
{
    public Label? richText;

    protected override bool Rich => true;

    protected override Label Target => richText!;
}

/// <summary>
/// What <see cref="LocalizedTextBind"/> and <see cref="LocalizedRichTextBind"/> share; they differ in the label, the
/// font id and the binder calls.
/// </summary>
public abstract class LocalizedLabelBind : BindBase
{
    /// <summary>
    /// Together with formatted this gives four modes. Neither set: id and context. Only dynamic:
    /// the member in propertyName. Only formatted: formatId and formatContext. Both: the member in
    /// formatPropertyName. The argument names count only when formatted is set.
    /// </summary>
    public bool dynamic;
    public bool formatted;
    public string id = "";
    public string context = "";
    public string propertyName = "";
    public string formatId = "";
    public string formatContext = "";
    public string formatPropertyName = "";
    public string[] argsPropertyNames = [];

    private MethodInfo? _idGetter;
    private MethodInfo? _formatGetter;
    private MethodInfo[] _argGetters = [];
    /// <summary>
    /// Parallel to _argGetters and argsPropertyNames; null at an index means that the argument is
    /// not a stream.
    /// </summary>
    private Type[]?[] _argTypeArgs = [];
    private readonly object?[] _args3 = new object?[3];

    protected virtual bool Rich => false;

    protected abstract Label Target { get; }

    protected virtual string FontId => "";

    public override void ReflectViewModelType(Type type)
    {
        // Only the names that the current mode uses are resolved, so those of the other modes may
        // stay empty.
        if (dynamic)
        {
            if (formatted) _formatGetter = GetPropertyGetMethod(type, formatPropertyName);
            else _idGetter = GetPropertyGetMethod(type, propertyName);
        }
        if (!formatted) return;
        _argGetters = new MethodInfo[argsPropertyNames.Length];
        _argTypeArgs = new Type[]?[argsPropertyNames.Length];
        for (var i = 0; i < argsPropertyNames.Length; i++)
        {
            _argGetters[i] = GetPropertyGetMethod(type, argsPropertyNames[i]);
            _argTypeArgs[i] = GetObservableTypeArgs(_argGetters[i].ReturnType);
        }
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, which keeps both wrong-type
    /// branches short and their message the same.
    /// </summary>
    private BindingException WrongId(string name, object viewModel) =>
        Fail("Property " + name + " on view model " + viewModel + " must be of type LocalizedStringId or IObservable<LocalizedStringId>");

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var label = Target;
        // Filled only in the two formatted modes. The other two return early, so the argument loop
        // at the end never runs for them.
        object? fluent = null;
        // Tested before dynamic alone, since that branch would also accept this mode and use
        // _idGetter, which is not resolved when formatted is set.
        if (dynamic && formatted)
        {
            var t = _formatGetter!.ReturnType;
            var value = Read(_formatGetter, viewModel);
            // A plain id is taken once, at bind time, and goes to the "Static" calls; a stream of
            // ids goes to the "Dynamic" ones, so the label can change its text id later. Another
            // declared type is an error.
            if (typeof(LocalizedStringId).IsAssignableFrom(t))
            {
                var lsid = (LocalizedStringId)value!;
                fluent = Rich
                    ? typedBinder.BindLocalizedRichTextStaticFormat(label, lsid.id, lsid.context, container)
                    : typedBinder.BindLocalizedTextStaticFormat(label, lsid.id, lsid.context, FontId, container);
            }
            else if (typeof(Observable<LocalizedStringId>).IsAssignableFrom(t))
            {
                var ids = (Observable<LocalizedStringId?>)value!;
                fluent = Rich ? typedBinder.BindLocalizedRichTextDynamicFormat(label, ids, container) : typedBinder.BindLocalizedTextDynamicFormat(label, ids, FontId, container);
            }
            else throw WrongId(formatPropertyName, viewModel);
        }
        else if (dynamic)
        {
            var t = _idGetter!.ReturnType;
            var value = Read(_idGetter, viewModel);
            if (typeof(LocalizedStringId).IsAssignableFrom(t))
            {
                var lsid = (LocalizedStringId)value!;
                if (Rich) typedBinder.BindLocalizedRichTextStatic(label, lsid.id, lsid.context, container);
                else typedBinder.BindLocalizedTextStatic(label, lsid.id, lsid.context, FontId, container);
            }
            else if (typeof(Observable<LocalizedStringId>).IsAssignableFrom(t))
            {
                var ids = (Observable<LocalizedStringId?>)value!;
                if (Rich) typedBinder.BindLocalizedRichTextDynamic(ids, label, container);
                else typedBinder.BindLocalizedTextDynamic(ids, label, FontId, container);
            }
            else throw WrongId(propertyName, viewModel);
            return;
        }
        else if (formatted)
        {
            fluent = Rich
                ? typedBinder.BindLocalizedRichTextStaticFormat(label, formatId, formatContext, container)
                : typedBinder.BindLocalizedTextStaticFormat(label, formatId, formatContext, FontId, container);
        }
        else
        {
            if (Rich) typedBinder.BindLocalizedRichTextStatic(label, id, context, container);
            else typedBinder.BindLocalizedTextStatic(label, id, context, FontId, container);
            return;
        }
        if (fluent is null) throw new InvalidOperationException("formatBindFluent must not be null");
        // Arguments are sorted by declared type. With one member of type LocalizedStringId and one
        // of type Observable<int>, the first goes through WithLocalizedArg and the second through
        // the generic WithObservableArg with int.
        for (var i = 0; i < argsPropertyNames.Length; i++)
        {
            var name = argsPropertyNames[i];
            var value = Read(_argGetters[i], viewModel);
            var t = _argGetters[i].ReturnType;
            // Has to come before the general stream case: _argTypeArgs can be set for a stream of
            // LocalizedStringId as well, and the general call would pass the ids on as ordinary
            // values, not as localized text.
            if (typeof(Observable<LocalizedStringId>).IsAssignableFrom(t))
            {
                if (fluent is ILocalizedTextBindFluent p) p.WithObservableLocalizedArg(name, (Observable<LocalizedStringId>)value!, container);
                else ((ILocalizedRichTextBindFluent)fluent).WithObservableLocalizedArg(name, (Observable<LocalizedStringId>)value!, container);
            }
            else if (_argTypeArgs[i] is { } args)
            {
                ActivityBind.Fill(_args3, name, value, container);
                InvokeGeneric(fluent, "WithObservableArg", args, _args3);
            }
            else if (typeof(LocalizedStringId).IsAssignableFrom(t))
            {
                // Handed over as an id and not as a finished string, so the lookup of its text is
                // left to the fluent object.
                var lsid = (LocalizedStringId)value!;
                if (fluent is ILocalizedTextBindFluent p) p.WithLocalizedArg(name, lsid);
                else ((ILocalizedRichTextBindFluent)fluent).WithLocalizedArg(name, lsid);
            }
            else if (fluent is ILocalizedTextBindFluent p) p.WithArg(name, value);
            else ((ILocalizedRichTextBindFluent)fluent).WithArg(name, value);
        }
    }
}

