/*
 * Shows a full-screen announcement and keeps it up until its handle is released or its model
 * closes. ShowTutorialFanfareProvider creates the view model through the factory, puts it into the
 * root's block-screen slot and waits; the template builds the scene objects that
 * TutorialFanfareView binds to that model. A background tap travels from the button through
 * backgroundTap to onTapToContinue and does not itself close anything: the tutorial step reacts
 * and releases the handle. Cancellation then ends the wait, and the slot and the model are
 * disposed.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Portable.Reference;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.TutorialSequences;

public delegate TutorialFanfareViewModel TutorialFanfareViewModelFactoryDelegate(DialogsStack stack, TutorialFanfareRef fanfare);

/// <summary>Shows a fanfare in the block-screen slot; releasing the handle ends it.</summary>
public delegate IDisposable ShowTutorialFanfareDelegate(DialogsStack stack, TutorialFanfareRef fanfare);

/// <summary>The full-screen announcement that opens a menu tutorial; a tap on its background asks the tutorial to go on.</summary>
public class TutorialFanfareViewModel : WithCompositeDisposable, IRootDialogViewModel, IPresentableViewModel
{
    private readonly TutorialFanfareRef _fanfare;
    private readonly DialogsStack _stack;
    /// <summary>
    /// Executing it raises closed, which is one of the two signals that end the provider's wait.
    /// </summary>
    private readonly GatedCommand<Unit> _close = new();

    public TutorialFanfareViewModel(IMetaUICallbacks callbacks, DialogsStack stack, TutorialFanfareRef fanfare)
    {
        _fanfare = fanfare;
        _stack = stack;
        var tap = new GatedCommand<Unit>();
        backgroundTap = tap;
        Add(tap);
        // Forwards the tap to the shared menu callbacks, where the step that showed the fanfare
        // listens.
        Add(tap.Subscribe(_ => callbacks.onTapToContinue.OnNext(Unit.Default)));
        Add(_close);
        // Property initialisers run before the constructor body, so the three subjects already
        // exist when they are handed over for disposal.
        Add(closed);
        Add(onShow);
        Add(onHide);
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));
    }

    public LocalizedStringId title => new(_fanfare.lidTitle!, "");
    public string featureIcon => _fanfare.icon!;
    public LocalizedStringId featureTitle => new(_fanfare.lidFeatureTitle!, "");
    public LocalizedStringId featureDescription => new(_fanfare.lidFeatureDescription!, "");
    public IReactiveCommand<Unit> backgroundTap { get; }
    public virtual DialogsStack dialogsStack => _stack;
    public virtual IReactiveCommand<Unit> close => _close;
    public virtual Subject<Unit> closed { get; } = new();
    public virtual Subject<Unit> onShow { get; } = new();
    public virtual Subject<Unit> onHide { get; } = new();
}

/// <summary>Puts fanfares into the root's block-screen slot, one show operation per handle.</summary>
public sealed class ShowTutorialFanfareProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _rootViewModel;
    private readonly TutorialFanfareViewModelFactoryDelegate _tutorialFanfareViewModelFactory;
    /// <summary>
    /// Parent of each fanfare's token source: cancelling it ends all fanfares still open.
    /// </summary>
    private readonly CancellationTokenSource _cts = new();

    public ShowTutorialFanfareProvider(IRootViewModel rootViewModel, TutorialFanfareViewModelFactoryDelegate tutorialFanfareViewModelFactory)
    {
        _rootViewModel = rootViewModel;
        _tutorialFanfareViewModelFactory = tutorialFanfareViewModelFactory;
        // Cancel has to come before Dispose, since the linked tokens learn of the shutdown through
        // the cancellation.
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
    }

    public IDisposable ShowTutorialFanfare(DialogsStack stack, TutorialFanfareRef fanfare)
    {
        // After disposal the token source is gone and reading its Token would throw, so a late
        // request gets an empty handle.
        if (IsDisposed) return Disposable.Empty;
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token);
        // Not awaited, but the method runs synchronously up to its first await, so the model is
        // created and placed in the slot before the handle is returned.
        _ = Show(stack, fanfare, linked.Token);
        return Disposable.Create(() =>
        {
            // When the provider's own shutdown has already cancelled the linked source there is
            // nothing left to end.
            if (!linked.IsCancellationRequested) linked.Cancel();
        });
    }

    private async Task Show(DialogsStack stack, TutorialFanfareRef fanfare, CancellationToken token)
    {
        TutorialFanfareViewModel? model = null;
        IDisposable? slot = null;
        try
        {
            model = _tutorialFanfareViewModelFactory(stack, fanfare);
            slot = _rootViewModel.SetBlockScreen(model);
            // Completed by cancellation or by the model's closed signal, whichever comes first.
            // TrySetResult lets the second one pass without an exception, and a token cancelled
            // before Register runs its callback at once, so the wait cannot hang on it.
            var ended = new TaskCompletionSource();
            using (token.Register(() => ended.TrySetResult()))
            using (model.closed.Take(1).Subscribe(_ => ended.TrySetResult()))
                await ended.Task;
        }
        catch (Exception)
        {
            // A failed fanfare just goes: the tutorial step moves on without it.
        }
        finally
        {
            // The slot is released before the model, so the screen gives the model up before its
            // commands and subjects are disposed. Either is null when the factory or
            // SetBlockScreen threw.
            slot?.Dispose();
            model?.Dispose();
        }
    }
}

/// <summary>The fanfare's template: a dimmed screen with the title, the feature's icon, name and description.</summary>
public static class TutorialFanfareTemplates
{
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        // The check makes repeated calls harmless, as the template is registered under one fixed
        // name.
        if (!registry.Contains("TutorialFanfare")) registry.Register("TutorialFanfare", Build);
    }

    private static SceneObject Build()
    {
        var template = ShellTemplates.DialogRoot("TutorialFanfare", out var root, out _);
        var view = template.AddComponent<TutorialFanfareView>();
        // From here root is the stretched Content object, so the background, texts and icon become
        // its children and view.content covers them all.
        root = UiObjects.Create("Content", root.Transform).Stretch();
        view.content = root.SceneObject;
        var background = ShellTemplates.Box(root, "Background", new Color(0f, 0f, 0f, 0.85f));
        background.Rect().Stretch();
        // The button sits on the stretched background, which makes the whole dimmed area react to
        // a tap.
        view.backgroundButton = background.SceneObject.AddComponent<Button>();
        view.title = Text(root, "Title", 72, new Vector2(0, 300));
        view.icon = Brask.Game.Ui.Meta.Icons.IconSprites.Place(root, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 130), 150, new Vector2(0.5f, 0.5f));
        view.featureTitle = Text(root, "Feature Title", 56, new Vector2(0, -40));
        view.featureDescription = Text(root, "Feature Description", 36, new Vector2(0, -140));
        return template;
    }

    private static Label Text(RectTransform root, string name, int size, Vector2 at)
    {
        var label = ShellTemplates.Text(root, name, "", size, Color.White);
        // The box height follows the font size at 1.6 times: size 72 gives 115.2 and size 36 gives
        // 57.6.
        label.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(1400, size * 1.6f));
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }
}

public sealed class TutorialFanfareView : View<TutorialFanfareViewModel>
{
    public SceneObject? content;
    public Button? backgroundButton;
    public Label? title;
    public Image? icon;
    public Label? featureTitle;
    public Label? featureDescription;

    /// <summary>
    /// Expects the fields that Build fills in; the null-forgiving marks do not check them.
    /// </summary>
    public override void Bind(TutorialFanfareViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        Localized(typedBinder, viewModel.title, title!, container);
        Brask.Game.Ui.Meta.Icons.IconSprites.Show(icon!, viewModel.featureIcon);
        Localized(typedBinder, viewModel.featureTitle, featureTitle!, container);
        Localized(typedBinder, viewModel.featureDescription, featureDescription!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.backgroundTap, backgroundButton!, container);
        EngineLog.Info($"Tutorial fanfare {viewModel.featureTitle.id}: shown");
        // Raised last, so listeners are told after the texts, icon and button are bound.
        viewModel.onShow.OnNext(Unit.Default);
    }

    /// <summary>
    /// The id does not change while a fanfare is shown, so a stream with a single value is enough
    /// for the dynamic binder.
    /// </summary>
    private static void Localized(ITypedBinder binder, LocalizedStringId id, Label label, ICollection<IDisposable> container) =>
        binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(id), label, null, container);
}
