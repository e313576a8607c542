using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Tutorial;

/// <summary>Shows a tutorial message until the handle is disposed. The lock-screen flag has no effect.</summary>
public delegate IDisposable ShowTutorialMessageDelegate(DialogsStack stack, string messageName, bool lockScreen);

public delegate MetaTutorialMessageViewModel MetaTutorialMessageViewModelFactory(DialogsStack stack, string messageName);

public delegate MetaTutorialLockScreenViewModel MetaTutorialLockScreenViewModelFactoryDelegate(DialogsStack stack);

/// <summary>The two menu tutorial dialogs.</summary>
public interface IMetaTutorialDialog : IRootDialogViewModel
{
}

/// <summary>One tutorial message; its view is the template named after the message.</summary>
public sealed class MetaTutorialMessageViewModel : WithCompositeDisposable, IMetaTutorialDialog, ITemplateProvider
{
    public const string TemplatePrefix = "MetaTutorialMessage_";

    private readonly GatedCommand<Unit> _close = new();

    public MetaTutorialMessageViewModel(DialogsStack stack, string context, IMetaUICallbacks callbacks)
    {
        dialogsStack = stack;
        this.context = context;
        Add(_close);
        Add(closed);
        Add(tapContinue);
        Add(tapContinue.Subscribe(_ => callbacks.onTapToContinue.OnNext(Unit.Default)));
        Add(isShown);
    }

    /// <summary>Off while a screen-wide dialog that waits for a press of its own is open over the menu.</summary>
    public ReactiveProperty<bool> isShown { get; } = new(true);

    public DialogsStack dialogsStack { get; }
    public string context { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public GatedCommand<Unit> tapContinue { get; } = new();
    public Observable<bool> alwaysOn => Observable.Return(true);
    public string viewTemplatePath => TemplatePrefix + context;
    string ITemplateProvider.templatePath => viewTemplatePath;

    public override string ToString() => "[" + GetType().Name + ": " + context + "]";
}

public sealed class MetaTutorialLockScreenViewModel : WithCompositeDisposable, IMetaTutorialDialog
{
    private readonly GatedCommand<Unit> _close = new();

    public MetaTutorialLockScreenViewModel(DialogsStack stack)
    {
        dialogsStack = stack;
        Add(_close);
        Add(closed);
    }

    public DialogsStack dialogsStack { get; }
    public Observable<bool> fadeEnabled => Observable.Return(true);
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
}

/// <summary>Puts tutorial messages into the root window's block-screen slot; one at a time, a newer one replaces the shown one.</summary>
public sealed class ShowTutorialMessageProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _root;
    private readonly MetaTutorialMessageViewModelFactory _factory;
    private readonly CancellationTokenSource _cancellation = new();

    public ShowTutorialMessageProvider(IRootViewModel root, MetaTutorialMessageViewModelFactory factory,
        MetaTutorialLockScreenViewModelFactoryDelegate lockScreenFactory)
    {
        _root = root;
        _factory = factory;
        this.lockScreenFactory = lockScreenFactory;
        Add(Disposable.Create(() =>
        {
            _cancellation.Cancel();
            _cancellation.Dispose();
        }));
    }

    /// <summary>Kept for the lock screen, which this version does not show.</summary>
    public MetaTutorialLockScreenViewModelFactoryDelegate lockScreenFactory { get; }

    public IDisposable ShowTutorialMessage(DialogsStack stack, string messageName, bool lockScreen)
    {
        if (IsDisposed) return Disposable.Empty;
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancellation.Token);
        _ = Display(stack, messageName, linked.Token);
        return Disposable.Create(() =>
        {
            try { linked.Cancel(); }
            catch (ObjectDisposedException) { }
        });
    }

    /// <summary>
    /// The fanfares and the loading screen cover the whole menu and wait for a press of their own; what the tutorial
    /// puts in the slot above every layer would lie over their buttons, so it waits while one is open.
    /// </summary>
    public static readonly DialogsStack[] CoveringLayers =
        { DialogsStack.regionUnlocked, DialogsStack.levelUpFanfare, DialogsStack.newRegionUnlocked, DialogsStack.loadingScreen };

    private async Task Display(DialogsStack stack, string messageName, CancellationToken token)
    {
        var message = _factory(stack, messageName);
        // The message speaks of the screens open when it came; a screen opened over them since (the settings, the
        // shop, the quests, the fusion screen) is not what it guides, and its strip would lie over that screen's
        // buttons and take their clicks as taps that continue nothing. It waits until that screen has closed.
        var guided = new HashSet<object>(_root.OpenDialogs(), ReferenceEqualityComparer.Instance);
        var slot = _root.SetBlockScreen(message);
        using var covered = _root.changed.Prepend(Unit.Default)
            .Subscribe(_ =>
            {
                var shown = !_root.IsAnyDialogExistsInStack(CoveringLayers) && _root.OpenDialogs().All(guided.Contains);
                if (shown == message.isShown.Value) return;
                message.isShown.Value = shown;
                Platform.Engine.EngineLog.Info((shown ? "Tutorial message back: " : "Tutorial message hidden: ") + messageName);
            });
        try
        {
            await message.closed.FirstAsync(token);
        }
        catch
        {
            // A cancelled or failed wait ends the message quietly; the cleanup below runs either way.
        }
        finally
        {
            slot.Dispose();
            message.Dispose();
        }
    }
}
