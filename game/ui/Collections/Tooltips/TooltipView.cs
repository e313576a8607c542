/*
 * Turns user input and layout failures into calls of the view model's hide command. Bind sets up
 * one subscription for failed layouts and one that polls the Escape key, then adds a mouse poll
 * that depends on hideMode. The subscriptions go into the caller's container, which ends them. The
 * view only asks for the close here; it does not remove itself.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

public interface ITooltipView : IView<ITooltipViewModel>
{
    void OnLayoutFailed();
}

/// <summary>Closes its tooltip on presses (outside only, if asked), the Escape key or a failed layout.</summary>
public class TooltipView : View<ITooltipViewModel>, ITooltipView
{
    public enum HideMode
    {
        OnButtonUp = 0,
        OnButtonDown = 1,
        Manual = 2,
    }

    /// <summary>A press that travels further than this (screen units) is judged like a release.</summary>
    private const float DragTravel = 5f;

    public HideMode hideMode;
    public bool hideIfLayoutFailed;
    public bool hideIfClickedOutsideOnly;
    public RectTransform? sourceRectTransform;

    private readonly Subject<Unit> _onLayoutFailed = new();
    private Canvas? _canvas;
    private RectTransform? _rectTransform;

    /// <summary>
    /// Looks the canvas up at each enabling, so a view moved under another canvas while disabled is
    /// tested with that canvas's camera.
    /// </summary>
    protected override void OnEnable()
    {
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        _rectTransform = sourceRectTransform ?? UiObjects.EnsureRect(SceneObject);
    }

    public override void Bind(ITooltipViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        container.Add(_onLayoutFailed.Subscribe(_ =>
        {
            if (hideIfLayoutFailed) viewModel.hide.Execute(Unit.Default);
        }));
        // Fixed for the life of this binding; the two hideIf flags are read at each event and may
        // change later.
        var mode = hideMode;
        // Manual yields false every frame, so Escape does nothing there. DistinctUntilChanged lets
        // a run of true frames fire once.
        container.Add(Observable.EveryUpdate()
            .Select(_ => mode switch
            {
                HideMode.OnButtonUp => Input.GetKeyUp(Key.Escape),
                HideMode.OnButtonDown => Input.GetKeyDown(Key.Escape),
                _ => false,
            })
            .DistinctUntilChanged()
            .Where(pressed => pressed)
            .Subscribe(_ => viewModel.hide.Execute(Unit.Default)));

        var untilDestroyed = SceneObject.OnDestroyAsObservable();
        switch (mode)
        {
            case HideMode.Manual:
                return;
            case HideMode.OnButtonDown:
                container.Add(Observable.EveryUpdate().TakeUntil(untilDestroyed).Subscribe(_ =>
                {
                    if (InputHelper.IsMouseDown && CanReactOnMouseEvent(InputHelper.mousePosition)) viewModel.hide.Execute(Unit.Default);
                }));
                return;
            case HideMode.OnButtonUp:
                // Set by a press seen while bound, so releasing a button that was pressed before
                // binding closes nothing.
                Vector2? start = null;
                container.Add(Observable.EveryUpdate().TakeUntil(untilDestroyed).Subscribe(_ =>
                {
                    var pointer = InputHelper.mousePosition;
                    if (InputHelper.IsMouseDown) start = pointer;
                    if (start is not { } from) return;
                    var travelled = Vector2.Distance(pointer, from);
                    // After a press at (100, 100), (104, 103) is exactly 5 away and keeps waiting;
                    // (106, 100) is judged at once, without a release. Clearing start then makes
                    // the later release count for nothing.
                    if (!InputHelper.IsMouseUp && travelled <= DragTravel) return;
                    start = null;
                    if (CanReactOnMouseEvent(pointer)) viewModel.hide.Execute(Unit.Default);
                }));
                return;
            default:
                throw new NotSupportedException(string.Format("Unhandled enum {0}", mode));
        }
    }

    /// <summary>
    /// Reaches only a view that is already bound; a failure reported before Bind is not replayed.
    /// </summary>
    public void OnLayoutFailed() => _onLayoutFailed.OnNext(Unit.Default);

    /// <summary>
    /// True when a press at this screen point may close the tooltip: anywhere by default, or only
    /// outside the rectangle when hideIfClickedOutsideOnly is set.
    /// </summary>
    public bool CanReactOnMouseEvent(Vector2 mousePosition)
    {
        if (!hideIfClickedOutsideOnly) return true;
        var rect = (_rectTransform ?? UiObjects.EnsureRect(SceneObject)).GetScreenRect(_canvas?.EventCamera);
        return !rect.Contains(mousePosition);
    }

    protected override void OnDestroy() => _onLayoutFailed.Dispose();
}
