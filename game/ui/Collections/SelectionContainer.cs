using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// Couples a selection index to the elements' selected flags: an element's select command moves the index to it
/// (or clears it when toggling), and the element at the index is the one marked selected.
/// </summary>
public sealed class SelectionContainer<T> : IDisposable where T : ISelectable
{
    private readonly CompositeDisposable _disposables = new();
    private readonly ReactiveProperty<T?> _selectedItem = new(default);

    public SelectionContainer(ISelectionCollectionModel<T> items, bool toggleSelection, Action<T>? onSelect = null, Action<T>? onUnselect = null)
    {
        _disposables.Add(items.Transform(
            item => item.select.AsObservable().Subscribe(_ =>
            {
                var i = items.IndexOf(item);
                if (i == items.selectionIndex.Value)
                {
                    if (!toggleSelection) return;
                    i = -1;
                }

                items.selectionIndex.Value = i;
            }),
            subscription => subscription.Dispose()));

        IDisposable? pairing = null;
        var stopped = false;
        pairing = items.ObserveSelectedElement().Pairwise().Subscribe(pair =>
        {
            if (stopped) return;
            try
            {
                var (previous, current) = pair;
                if (previous is not null && previous.isSelected.Value)
                {
                    previous.isSelected.Value = false;
                    onUnselect?.Invoke(previous);
                }

                if (current is not null && !current.isSelected.Value)
                {
                    current.isSelected.Value = true;
                    onSelect?.Invoke(current);
                }

                _selectedItem.Value = current;
            }
            catch (Exception e)
            {
                // A failing callback ends the following; the index keeps what was written.
                stopped = true;
                pairing?.Dispose();
                _selectedItem.OnErrorResume(e);
            }
        });
        _disposables.Add(pairing);
        _disposables.Add(_selectedItem);
    }

    public ReadOnlyReactiveProperty<T?> selectedItem => _selectedItem;

    public void Dispose() => _disposables.Dispose();
}
