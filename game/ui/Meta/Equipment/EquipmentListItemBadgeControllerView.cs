using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// Watches when an inventory entry comes into its scroll area's view: once in the next frame and on every scroll,
/// until the entry's centre, in the viewport's space, lies above the viewport's bottom edge. It changes nothing.
/// </summary>
public sealed class EquipmentListItemBadgeControllerView : View<EquipmentListItemViewModel>
{
    private EquipmentListItemViewModel? _viewModel;
    private ScrollRect? _scrollParent;

    public EquipmentListItemViewModel? viewModel => _viewModel;

    /// <summary>True while the entry still waits to come into view.</summary>
    public bool isListening { get; private set; }

    public override void Bind(EquipmentListItemViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _viewModel = viewModel;
        _scrollParent = SceneObject.GetComponentInParent<ScrollRect>(includeInactive: true);
        if (_scrollParent is not { } scroll) return;
        var listening = new CompositeDisposable();
        container.Add(listening);
        isListening = true;
        void Check()
        {
            if (!isListening || !IsInView(scroll)) return;
            isListening = false;
            listening.Dispose();
        }
        Action<Vector2> onScroll = _ => Check();
        scroll.OnValueChanged.AddListener(onScroll);
        listening.Add(Disposable.Create(() => scroll.OnValueChanged.RemoveListener(onScroll)));
        listening.Add(Observable.NextFrame().Subscribe(_ => Check()));
    }

    private bool IsInView(ScrollRect scroll)
    {
        var viewport = scroll.Viewport ?? UiObjects.EnsureRect(scroll.SceneObject);
        var corners = new Vector3[4];
        UiObjects.EnsureRect(SceneObject).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return viewport.Transform.InverseTransformPoint(centre).Y + viewport.Rect.Height > 0;
    }
}
