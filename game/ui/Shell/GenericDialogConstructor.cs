/*
 * Turns dialog records into live dialogs and runs them to an outcome. An opener from CreateOpener
 * calls CreateDialog, which resolves the texts, builds the body tree and adds the buttons; the
 * opener then shows the dialog on the root and waits for a press or the end of the showing.
 * Visitors pick the builder by record type, and group and background records recurse through
 * GenerateBody with the same parameters. Ownership runs down the tree: the dialog disposes its
 * body elements, and groups and backgrounds dispose what they hold.
 */
using System.Globalization;
using System.Numerics;
using Brask.Core.Portable;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Shell;

/// <summary>A row or a column of nested body elements; disposing it disposes its children.</summary>
public abstract class GenericBodyGroupViewModelBase : WithCompositeDisposable, IGenericBody
{
    protected GenericBodyGroupViewModelBase(IEnumerable<IGenericBody> children, Vector4 paddings, float spacing)
    {
        // Owned: disposing the selection disposes the children.
        this.children = children.ToDisposableSelectionCollection(static child => child);
        Add(this.children);
        this.paddings = paddings;
        this.spacing = spacing;
    }

    public IDisposableSelectionCollectionModel<IGenericBody> children { get; }

    /// <summary>x top, y right, z bottom, w left.</summary>
    public Vector4 paddings { get; }

    public float spacing { get; }
}

public sealed class GenericBodyHorizontalGroupElementViewModel : GenericBodyGroupViewModelBase
{
    public GenericBodyHorizontalGroupElementViewModel(IEnumerable<IGenericBody> children, Vector4 paddings, float spacing)
        : base(children, paddings, spacing) { }
}

public sealed class GenericBodyVerticalGroupElementViewModel : GenericBodyGroupViewModelBase
{
    public GenericBodyVerticalGroupElementViewModel(IEnumerable<IGenericBody> children, Vector4 paddings, float spacing)
        : base(children, paddings, spacing) { }
}

/// <summary>One nested element drawn over a background image.</summary>
public sealed class GenericBodyWithBackgroundElementViewModel : WithCompositeDisposable, IGenericBody
{
    /// <summary>
    /// The same content is offered as a plain value and as a one-value observable. Add makes this
    /// element its owner, so the caller must not dispose it or give it to another element.
    /// </summary>
    public GenericBodyWithBackgroundElementViewModel(string imageSprite, Color tint, IGenericBody content)
    {
        this.imageSprite = imageSprite;
        imageTint = Observable.Return(tint);
        this.content = Observable.Return(content);
        contentValue = content;
        Add(content);
    }

    public string imageSprite { get; }
    public Observable<Color> imageTint { get; }
    public Observable<IGenericBody> content { get; }
    public IGenericBody contentValue { get; }
}

/// <summary>Shows a record dialog and yields the pressed button's outcome, or an empty one when closed without.</summary>
/// <summary>A record dialog without parameters; declared for such dialogs, nothing registers it.</summary>
public delegate Task<GenericDialogResultRef> ShowGenericDialogSimple(GenericDialogRef dialogRef, DialogsStack stack, CancellationToken ct);

public delegate Task<GenericDialogResultRef> ShowGenericDialog(GenericDialogRef dialogRef, IReadOnlyDictionary<string, string>? dialogParameters,
    DialogsStack stack, CancellationToken ct);

/// <summary>Turns a dialog record and its text parameters into a filled generic dialog.</summary>
public sealed class GenericDialogConstructor
{
    private static readonly IReadOnlyDictionary<string, string> s_none = new Dictionary<string, string>();
    private readonly ILocalization _localization;
    /// <summary>
    /// Works in two steps, because the visitor passes just the record: the record type selects a
    /// function, which then takes the parameters.
    /// </summary>
    private readonly FuncVisitor<GenericDialogBodyRef, Func<IReadOnlyDictionary<string, string>, IGenericBody>> _bodyConstructors = new();
    private readonly FuncVisitor<GenericDialogButtonRef, Func<IGenericDialogConfiguration, IGenericDialogButtonText>> _buttonConstructors = new();

    public GenericDialogConstructor(ILocalization localization)
    {
        _localization = localization;
        _bodyConstructors.Register<GenericBodyTextRef>(r => p => new GenericBodyTextElementViewModel(Resolve(r.text, r.textIsParam, r.textIsLid, r.lidParams, p)));
        _bodyConstructors.Register<GenericBodyImageRef>(r => p =>
        {
            // With pathIsParam set, the path is first a parameter name: "icon" with icon=ui/coin
            // gives ui/coin. If the parameter is absent, "icon" itself stays as the path.
            var path = r.spritePath ?? "";
            if (r.pathIsParam && p.TryGetValue(path, out var fromParam))
                path = fromParam;
            return new GenericBodyImageElementViewModel(path, Tint(r.spriteTint));
        });
        // The order top, right, bottom, left has to match the view, which takes X as top and W as
        // left.
        _bodyConstructors.Register<GenericBodyHorizontalGroupRef>(r => p =>
            new GenericBodyHorizontalGroupElementViewModel(Children(r, p), new Vector4(r.top, r.right, r.bottom, r.left), r.spacing));
        _bodyConstructors.Register<GenericBodyVerticalGroupRef>(r => p =>
            new GenericBodyVerticalGroupElementViewModel(Children(r, p), new Vector4(r.top, r.right, r.bottom, r.left), r.spacing));
        // The sprite path is literal here, with no lookup in the parameters, while the nested
        // content does receive them.
        _bodyConstructors.Register<GenericBodyWithBackgroundRef>(r => p =>
            new GenericBodyWithBackgroundElementViewModel(r.spritePath ?? "", Tint(r.spriteTint), GenerateBody(r.content!, p)));
        // Building a button also appends it to the dialog, so buttons are listed in record order;
        // text and action follow in CreateDialog.
        _buttonConstructors.Register<GenericDialogButtonRef>(_ => c => c.AddButtonText());
        _buttonConstructors.Register<GenericDialogRedButtonRef>(_ => c => c.AddButtonRedText());
        _buttonConstructors.Register<GenericDialogBlueButtonRef>(_ => c => c.AddButtonBlueText());
        _buttonConstructors.Register<GenericDialogGreenButtonRef>(_ => c => c.AddButtonGreenText());
    }

    /// <summary>
    /// On success the caller owns the returned dialog; on an exception the dialog is disposed here,
    /// with the elements already added to it, and the exception goes on. The callback receives the
    /// pressed button's outcome, which may be null.
    /// </summary>
    public GenericDialogViewModel CreateDialog(GenericDialogRef dialogRef, DialogsStack stack,
        IReadOnlyDictionary<string, string>? dialogParameters, Action<GenericDialogResultRef?> callback)
    {
        var parameters = dialogParameters ?? s_none;
        var dialog = new GenericDialogViewModel(_localization);
        try
        {
            // The title is read as an id, not as a parameter name, though lidParams can still fill
            // its placeholders.
            dialog.SetHeader(Resolve(dialogRef.titleLid, false, true, dialogRef.lidParams, parameters));
            dialog.SetStack(stack);
            dialog.AddBodyPrototypes((dialogRef.bodyElements ?? new()).Select(b => GenerateBody(b, parameters)).ToList());
            foreach (var buttonRef in dialogRef.dialogButtons ?? new())
            {
                var button = _buttonConstructors.Visit(buttonRef)(dialog);
                button.SetText(Resolve(buttonRef.caption, buttonRef.captionIsParam, buttonRef.captionIsLid, buttonRef.lidParams, parameters));
                var outcome = buttonRef.outcome;
                // A press just reports its outcome; closing is left to the callback, and the one
                // from CreateOpener does it.
                button.SetAction(() => callback(outcome));
            }
            // The empty action is enough, since the dialog's constructor already ties manualClose
            // to close. The callback is not called on this path, so the opener ends without a
            // choice.
            if (dialogRef.closeButtonEnabled)
                dialog.EnableDefaultCloseButton(() => { });
            dialog.SetBackgroundTapEnabled(true);
            return dialog;
        }
        catch
        {
            dialog.Dispose();
            throw;
        }
    }

    public IGenericBody GenerateBody(GenericDialogBodyRef bodyRef, IReadOnlyDictionary<string, string>? dialogParameters) =>
        _bodyConstructors.Visit(bodyRef)(dialogParameters ?? s_none);

    /// <summary>
    /// The record opener over a root window: the first pressed outcome wins, closes the dialog and is returned at
    /// once, while the dialog still plays its closing; a dialog closed without a press returns an empty outcome.
    /// The dialog is disposed when it has left the root.
    /// </summary>
    public ShowGenericDialog CreateOpener(IRootViewModel rootViewModel) => async (dialogRef, parameters, stack, ct) =>
    {
        // Continuations run asynchronously so that a press does not resume the waiting opener
        // inside TrySetResult, before the callback has reached close.
        var pressed = new TaskCompletionSource<GenericDialogResultRef?>(TaskCreationOptions.RunContinuationsAsynchronously);
        GenericDialogViewModel? dialog = null;
        // The callback captures the variable, not its value: it is null while CreateDialog runs
        // and is set before the dialog is shown.
        dialog = CreateDialog(dialogRef, stack, parameters, outcome =>
        {
            // Of two quick presses the second cannot set the result and returns here, so the first
            // outcome stands and close is executed once by the buttons.
            if (!pressed.TrySetResult(outcome))
                return;
            dialog!.close.Execute(Unit.Default);
        });
        var shown = ShowAndDispose(rootViewModel, dialog, ct);
        // WhenAny does not throw when the showing fails, and testing the press first lets a press
        // win even if both tasks are done.
        await Task.WhenAny(pressed.Task, shown);
        if (pressed.Task.IsCompleted)
        {
            // The closing goes on without the caller; a failure of it is logged rather than lost.
            Platform.Engine.Tasks.TaskExtensions.Forget(shown);
            return pressed.Task.Result ?? GenericDialogResultRef.NoChoice();
        }
        // The showing has ended without a press; awaiting it raises its failure or cancellation,
        // if any, instead of reporting an empty choice.
        await shown;
        return GenericDialogResultRef.NoChoice();
    };

    private static async Task ShowAndDispose(IRootViewModel rootViewModel, GenericDialogViewModel dialog, CancellationToken ct)
    {
        try
        {
            await rootViewModel.ShowDialog(dialog, true, ct);
        }
        finally
        {
            dialog.Dispose();
        }
    }

    private List<IGenericBody> Children(GenericBodyGroupRef group, IReadOnlyDictionary<string, string> parameters) =>
        (group.content ?? new()).Select(c => GenerateBody(c, parameters)).ToList();

    /// <summary>
    /// Applies up to three steps in order: parameter lookup, localization, formatting. With text
    /// "who", both flags set, lidParams holding "name", and parameters who=greet_id and name=Ann,
    /// the value becomes greet_id, then its localized text, say "Hi {0}", then "Hi Ann". An absent
    /// parameter leaves "who" itself as the value, and an absent lidParams name prints MISSING.
    /// Without lidParams no formatting takes place, so braces in a text stay as they are.
    /// </summary>
    private string Resolve(string? text, bool isParam, bool isLid, List<string>? lidParams, IReadOnlyDictionary<string, string> parameters)
    {
        var value = text ?? "";
        if (isParam && parameters.TryGetValue(value, out var fromParam))
            value = fromParam;
        if (isLid)
            value = _localization.GetStringSafe(new LocalizedStringId(value, ""));
        if (lidParams is { Count: > 0 })
            value = string.Format(CultureInfo.InvariantCulture, value,
                lidParams.Select(name => (object)(parameters.TryGetValue(name, out var v) ? v : "MISSING")).ToArray());
        return value;
    }

    // The colour parser's own failure value: a tint that does not parse is (0, 0, 0, 0).
    private static Color Tint(string? html) => ColorExt.FromString(html);
}
