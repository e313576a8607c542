/*
 * Holds the state and commands of the generic dialog: header, body elements, buttons and the ways
 * to close it. Callers configure it through IGenericDialogConfiguration or the id-based
 * IGenericDialogViewModel before it is shown. That order matters, because setting the header, a
 * button's text or its colour replaces the reactive property, and a view bound to the earlier one
 * would not hear of it. The background tap and the close button are gated by flags, and both lead
 * to the close command.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Dialogs;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>A body element of the generic dialog.</summary>
public interface IGenericBody : IDisposable
{
}

/// <summary>A button of the generic dialog; its class picks its look.</summary>
public interface IGenericButton
{
}

public sealed class GenericBodyTextElementViewModel : WithCompositeDisposable, IGenericBody
{
    public GenericBodyTextElementViewModel(string text) => this.text = text;

    public string text { get; }
}

public sealed class GenericBodyImageElementViewModel : WithCompositeDisposable, IGenericBody
{
    public GenericBodyImageElementViewModel(string imageSprite, Color tint)
    {
        this.imageSprite = imageSprite;
        imageTint = new ReactiveProperty<Color>(tint);
        // Owned, so that disposing the element also ends the tint property the image view is bound
        // to.
        Add(imageTint);
    }

    public string imageSprite { get; }

    public ReactiveProperty<Color> imageTint { get; }
}

public interface IGenericDialogButtonText
{
    IGenericDialogButtonText SetText(string text);

    IGenericDialogButtonText SetText(LocalizedStringId bodyId);

    IGenericDialogButtonText SetAction(Action? onclick);

    IGenericDialogButtonText SetColor(Color color);
}

/// <summary>The plain text button; the red, blue and green looks derive from it.</summary>
public class GenericDialogButtonText : IGenericButton, IGenericDialogButtonText, IGenericDialogButton
{
    /// <summary>
    /// Stands in for a missing action, so onClick is never null and OnClick can call it without a
    /// check.
    /// </summary>
    private static readonly Action s_nothing = () => { };
    private readonly ILocalization _localization;

    public GenericDialogButtonText(ILocalization localization) => _localization = localization;

    public ReactiveProperty<string> text { get; private set; } = new("");

    public ReactiveProperty<Color> color { get; private set; } = new(new Color(1, 1, 1, 1));

    public Action onClick { get; private set; } = s_nothing;

    public IGenericDialogButtonText SetText(string value)
    {
        text = new ReactiveProperty<string>(value);
        return this;
    }

    /// <summary>
    /// The id is resolved at the time of the call, so the text is a snapshot and does not follow a
    /// later language change.
    /// </summary>
    public IGenericDialogButtonText SetText(LocalizedStringId bodyId) => SetText(_localization.GetStringSafe(bodyId));

    public IGenericDialogButtonText SetAction(Action? onclick)
    {
        onClick = onclick ?? s_nothing;
        return this;
    }

    public IGenericDialogButtonText SetColor(Color value)
    {
        color = new ReactiveProperty<Color>(value);
        return this;
    }

    /// <summary>
    /// Reads onClick at the moment of the press, so the action set last is the one that runs.
    /// </summary>
    public void OnClick() => onClick();

    // The landed error-path contract gives texts as localized-string ids.
    void IGenericDialogButton.SetText(string localizedStringId) => SetText(new LocalizedStringId(localizedStringId, ""));

    void IGenericDialogButton.SetAction(Action action) => SetAction(action);
}

public class GenericDialogButtonRedText : GenericDialogButtonText
{
    public GenericDialogButtonRedText(ILocalization localization) : base(localization) { }
}

public class GenericDialogButtonBlueText : GenericDialogButtonText
{
    public GenericDialogButtonBlueText(ILocalization localization) : base(localization) { }
}

public class GenericDialogButtonGreenText : GenericDialogButtonText
{
    public GenericDialogButtonGreenText(ILocalization localization) : base(localization) { }
}

/// <summary>The code-side configuration of the generic dialog; all of it happens before the dialog is shown.</summary>
public interface IGenericDialogConfiguration
{
    void SetHeader(string header);

    void SetHeader(LocalizedStringId headerId);

    /// <summary>
    /// Appends a text element instead of replacing one: two calls give two texts, in call order.
    /// </summary>
    void SetBody(string body);

    void SetIcon(string path);

    void SetBody(LocalizedStringId bodyId);

    /// <summary>
    /// onClose runs for the close button, not for a background tap or a text button; null just
    /// enables the button.
    /// </summary>
    void EnableDefaultCloseButton(Action? onClose = null);

    void SetBackgroundTapEnabled(bool enabled);

    IGenericDialogButtonText AddButtonText();

    IGenericDialogButtonText AddButtonRedText();

    IGenericDialogButtonText AddButtonBlueText();

    IGenericDialogButtonText AddButtonGreenText();

    /// <summary>
    /// Hands the element over: the dialog disposes it together with itself.
    /// </summary>
    void AddBodyPrototype(IGenericBody viewmodel);

    void AddBodyPrototypes(IGenericBody[] viewmodel);

    void SetStack(DialogsStack stack);
}

/// <summary>The one dialog for short questions and messages: header, body elements, text buttons.</summary>
public sealed class GenericDialogViewModel : WithCompositeDisposable, IRootDialogViewModel, IGenericDialogConfiguration, IGenericDialogViewModel
{
    private readonly ILocalization _localization;
    /// <summary>
    /// Starts as true, so a dialog can be tapped away unless SetBackgroundTapEnabled(false) is
    /// called, while the close button stays off until it is enabled.
    /// </summary>
    private readonly ReactiveProperty<bool> _closeWithBackgroundTap = new(true);
    private readonly ReactiveProperty<bool> _closeButtonActive = new(false);
    /// <summary>
    /// Has no gate, unlike manualClose and backgroundTap, so code such as a button's callback can
    /// close the dialog whatever the two flags say.
    /// </summary>
    private readonly GatedCommand<Unit> _close = new();
    private DialogsStack _dialogStack = DialogsStack.common;

    public GenericDialogViewModel(ILocalization localization)
    {
        _localization = localization;
        Add(_closeWithBackgroundTap);
        Add(_closeButtonActive);
        // The flag itself is the gate, so changing its value later switches the command without
        // rebuilding it.
        manualClose = new GatedCommand<Unit>(_closeButtonActive);
        backgroundTap = new GatedCommand<Unit>(_closeWithBackgroundTap);
        Add(manualClose);
        Add(_close);
        Add(closed);
        Add(backgroundTap);
        Add(buttons);
        Add(bodyPrototype);
        // Both user actions are routed into the one close command, so a view has a single thing to
        // watch. Adding the subscriptions ties them to the dialog's disposal.
        Add(backgroundTap.Subscribe(_ => _close.Execute(Unit.Default)));
        Add(manualClose.Subscribe(_ => _close.Execute(Unit.Default)));
    }

    public DialogsStack dialogsStack => _dialogStack;

    public ReactiveProperty<string> header { get; private set; } = new("");

    public ReadOnlyReactiveProperty<bool> closeWithBackgroundTap => _closeWithBackgroundTap;

    public ReadOnlyReactiveProperty<bool> closeButtonActive => _closeButtonActive;

    public GatedCommand<Unit> manualClose { get; }

    public IReactiveCommand<Unit> close => _close;

    /// <summary>
    /// This class disposes the subject but does not raise it, so the signal has to come from
    /// whoever closes the dialog.
    /// </summary>
    public Subject<Unit> closed { get; } = new();

    public GatedCommand<Unit> backgroundTap { get; }

    public SelectionCollectionModel<IGenericButton> buttons { get; } = new();

    public SelectionCollectionModel<IGenericBody> bodyPrototype { get; } = new();

    public Observable<int> bodyItemsCount => bodyPrototype.ObserveCountChanged();

    public void SetHeader(string text) => header = new ReactiveProperty<string>(text);

    public void SetHeader(LocalizedStringId headerId) => SetHeader(_localization.GetStringSafe(headerId));

    public void SetBody(string body) => AddBodyPrototype(new GenericBodyTextElementViewModel(body));

    /// <summary>
    /// The icon is an ordinary body element with a white tint, so its place follows from the call
    /// order: SetIcon before SetBody lists the picture ahead of the text.
    /// </summary>
    public void SetIcon(string path) => AddBodyPrototype(new GenericBodyImageElementViewModel(path, new Color(1, 1, 1, 1)));

    public void SetBody(LocalizedStringId bodyId) => SetBody(_localization.GetStringSafe(bodyId));

    public void EnableDefaultCloseButton(Action? onClose = null)
    {
        // Subscribes before the flag enables the button, so the action is in place for the first
        // press. Calls add up: after two calls with different actions, one press runs both.
        Add(manualClose.Subscribe(_ => onClose?.Invoke()));
        _closeButtonActive.Value = true;
    }

    public void SetBackgroundTapEnabled(bool enabled) => _closeWithBackgroundTap.Value = enabled;

    public IGenericDialogButtonText AddButtonText() => AddButton(new GenericDialogButtonText(_localization));

    public IGenericDialogButtonText AddButtonRedText() => AddButton(new GenericDialogButtonRedText(_localization));

    public IGenericDialogButtonText AddButtonBlueText() => AddButton(new GenericDialogButtonBlueText(_localization));

    public IGenericDialogButtonText AddButtonGreenText() => AddButton(new GenericDialogButtonGreenText(_localization));

    public void AddBodyPrototype(IGenericBody viewmodel)
    {
        // The dialog becomes the owner here; the list entry below is what the view and BodyTexts
        // read.
        Add(viewmodel);
        bodyPrototype.Add(viewmodel);
    }

    /// <summary>
    /// The cast selects the IEnumerable overload; without it the call would bind to this array
    /// overload again and recurse without end.
    /// </summary>
    public void AddBodyPrototypes(IGenericBody[] viewmodel) => AddBodyPrototypes((IEnumerable<IGenericBody>)viewmodel);

    public void AddBodyPrototypes(IEnumerable<IGenericBody> viewmodel)
    {
        foreach (var element in viewmodel)
            AddBodyPrototype(element);
    }

    /// <summary>
    /// Call it before the dialog is shown, since dialogsStack has to stay the same while it is
    /// open; without a call the stack is common.
    /// </summary>
    public void SetStack(DialogsStack stack) => _dialogStack = stack;

    /// <summary>The body texts in order (for logs and tests).</summary>
    public IEnumerable<string> BodyTexts => bodyPrototype.OfType<GenericBodyTextElementViewModel>().Select(e => e.text);

    // The landed error-path contract: the header is an id, the body an id or a plain text.
    void IGenericDialogViewModel.SetHeader(string localizedStringId) => SetHeader(new LocalizedStringId(localizedStringId, ""));

    void IGenericDialogViewModel.SetBody(string text) => SetBody(new LocalizedStringId(text, ""));

    /// <summary>
    /// The cast holds because the public AddButtonText creates exactly this class. It is needed
    /// because IGenericDialogButtonText does not extend IGenericDialogButton.
    /// </summary>
    IGenericDialogButton IGenericDialogViewModel.AddButtonText() => (GenericDialogButtonText)AddButtonText();

    private GenericDialogButtonText AddButton(GenericDialogButtonText button)
    {
        // The listed and the returned object are the same, so SetText and SetAction chained after
        // the call still configure the dialog's button.
        buttons.Add(button);
        return button;
    }
}

/// <summary>Shows a dialog configured by code; ends when it has closed.</summary>
public delegate Task ShowGenericDialogViewModel(Action<IGenericDialogConfiguration> configuration, CancellationToken cancellationToken);
