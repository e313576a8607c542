using Brask.Game.Ui.Binding;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>One bottom-panel tab's highlight: its clipping mask is on exactly while the tab is highlighted.</summary>
public sealed class BottomPanelButtonHiglightMaskView : View<BottomPanelTabViewModel>
{
    public RectMask2D? targetMask;

    public override void Bind(BottomPanelTabViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(viewModel.isHighlighted.Subscribe(on => targetMask!.Enabled = on));
}
