using Brask.Game.Graphics.Effects;
using Brask.Game.Ui.Binding;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>The sort drop-down's arrow: flipped vertically while the options are open, back while they are closed.</summary>
public sealed class SelectableItemListFlipArrowView : View<SelectableItemListViewModel>
{
    public FlipMeshEffect? flippable;

    public override void Bind(SelectableItemListViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        container.Add(viewModel.isSelectionMenuOpen.Subscribe(open => flippable!.FlipVertically = open));
}
