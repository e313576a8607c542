/*
 * Shows the HUD's current tutorial message and holds back a message's tap-to-continue element.
 * HUDView_TutorialMessage leaves making the child to the binder and only supplies its template
 * name; TutorialMessageView hides the element on Bind and starts a delay that turns it on.
 * Disposing the bind container cancels a delay still running.
 */
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Lockstep.Hud;

/// <summary>A tutorial message's panel: its tap-to-continue element shows after the message's delay plus this view's offset.</summary>
public sealed class TutorialMessageView : View<ITutorialMessageViewModel>
{
    public RectTransform? tapToContinueParent;
    public float tapToContinueDelayOffset;
    private bool _tapToContinue;

    /// <summary>
    /// Read before Bind switches the element off; read later it would be false and the element
    /// would never appear.
    /// </summary>
    protected override void Awake() => _tapToContinue = tapToContinueParent!.SceneObject.ActiveSelf;

    public override void Bind(ITutorialMessageViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (!_tapToContinue) return;
        tapToContinueParent!.SceneObject.SetActive(false);
        var element = tapToContinueParent.SceneObject;
        var cancellation = new CancellationTokenSource();
        // Cancel comes first because it throws on a disposed source.
        container.Add(Disposable.Create(() => { cancellation.Cancel(); cancellation.Dispose(); }));
        // A base delay of 2 with an offset of 0.5 shows the element 2.5 seconds after Bind.
        Show(element, viewModel.tapToContinueBaseDelay + tapToContinueDelayOffset, cancellation.Token).Forget();
    }

    private static async Task Show(SceneObject element, float seconds, CancellationToken token)
    {
        try
        {
            await Platform.Engine.World.Current.Tasks.Delay(seconds, cancellation: token);
        }
        catch (OperationCanceledException)
        {
            // Cancellation is the normal end when the container goes first: the element stays
            // hidden.
            return;
        }
        element.SetActive(true);
    }
}

/// <summary>Shows the HUD's current tutorial message as a child made from the template named by the prefix and its name.</summary>
public sealed class HUDView_TutorialMessage : View<IHUDViewModel>
{
    public RectTransform? messageParent;
    public string prefix = "";

    public override void Bind(IHUDViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        typedBinder.BindContextFabricatedChildToObservable2(viewModel.tutorialMessage, messageParent?.Transform, container, m => prefix + m.templateName);
}
