/*
 * Shows the shop's entries as two lists of rows, a short priority list and the full list, and
 * switches between them. Each change of the view model's items updates the full list's views and
 * then rebuilds both row layouts, with the arithmetic left to BankLayout. An item shown in both
 * lists has two separate views over one view model. Binding starts in the loading state, the end
 * of loading reveals the priority list, and the show-more press hides it and reveals the full one;
 * Update passes these state requests to the animator. A separate component lays out screen-sized
 * panels side by side.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Tutorial;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Tasks;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Meta.Shop;

/// <summary>What the shop's lists need of an item's view.</summary>
public interface IBankItemView
{
    /// <summary>
    /// How many of a row's places the item takes; the row breaks and the priority cut are both
    /// worked out from it.
    /// </summary>
    int placesCount { get; }
    SceneObject sceneObject { get; }
    Transform transform { get; }
}

/// <summary>
/// The shop screen: the priority list (the primary items that fit into its rows, then the show-more button) and
/// the full list, both in rows of places; the lists' items appear and disappear staggered, and the full list
/// scrolls between the configured rows when it is revealed.
/// </summary>
public class BankView : View<IBankViewModel>
{
    /// <summary>
    /// The three named states each map to one animator flag. Unknown means that no request is
    /// waiting.
    /// </summary>
    public enum States
    {
        Unknown = 0,
        Loading = 1,
        Priority = 2,
        All = 3,
    }

    /// <summary>
    /// Ties a view model to one created view of it. The priority list finds its entries by the
    /// identity of the view model, since the view differs between the two lists.
    /// </summary>
    public sealed class ItemViewData
    {
        public ItemViewData(IBankItemViewModel itemViewModel, IBankItemView itemView, ISceneObjectView createdView)
        {
            this.itemViewModel = itemViewModel;
            this.itemView = itemView;
            this.createdView = createdView;
        }

        public IBankItemViewModel itemViewModel { get; }
        public IBankItemView itemView { get; }
        public ISceneObjectView createdView { get; }
        public override string ToString() => itemViewModel.refId;
    }

    public Animator? _animator;
    /// <summary>
    /// Cloned for each new row. It is kept inactive in the pool and never holds items itself.
    /// </summary>
    public SceneObject? _rowPrototype;
    /// <summary>
    /// Counts places, not items: with the default 2, an item that takes two places fills a row
    /// alone.
    /// </summary>
    public int _itemsInRowCount = 2;
    public ScrollRect? _allItemsScroll;
    public ScrollRect? _priorityItemsScroll;
    public int _priorityRowsCount = 1;
    public SceneObject? _showMoreButtonContainer;
    public Button? _showMoreButton;
    public string _showMoreButtonReleaseSoundId = "MainTap";
    public int _listItemsShowAnimationDelayMils = 60;
    public int _listItemsHideAnimationDelayMils = 40;
    public Vector2 _allItemsListViewportPivot = new(0.5f, 1f);
    public Vector2 _itemPivot = new(0.5f, 1f);
    public Vector2 _itemOffset = Vector2.Zero;
    public int _animatedScrollDelayMils = 300;
    public float _animatedScrollSpeed = 2.8f;
    /// <summary>
    /// Holds the row prototype and the show-more button between bindings, and is the first parent
    /// of new item views until the layout moves them into a row.
    /// </summary>
    public Transform? _pool;

    /// <summary>
    /// Set by Bind and cleared when the binding is disposed. Item views can be made only in
    /// between.
    /// </summary>
    private ITypedBinder? _typedBinder;
    private IBankViewModel? _viewModel;
    /// <summary>
    /// Kept in step with the view model's items by index, which is why the collection handlers can
    /// use the event's index directly.
    /// </summary>
    private readonly List<ItemViewData> _allViews = new();
    /// <summary>
    /// The first primary items of the full list, in the same order and cut to the number that
    /// BankLayout.Priority allows.
    /// </summary>
    private readonly List<ItemViewData> _priorityViews = new();
    /// <summary>
    /// Rows are reused from one layout to the next; spare ones are switched off, and only a reset
    /// destroys them.
    /// </summary>
    private readonly List<SceneObject> _allRows = new();
    private readonly List<SceneObject> _priorityRows = new();
    private bool _isShowMoreButtonClicked;
    private bool _isPriorityItemsShowed;
    private CancellationTokenSource? _cts;
    /// <summary>
    /// A waiting request, not the current state: Update clears it once the animator has received
    /// it.
    /// </summary>
    private States _animatorStateRequested;

    public IReadOnlyList<ItemViewData> allViews => _allViews;
    public IReadOnlyList<ItemViewData> priorityViews => _priorityViews;
    public IReadOnlyList<SceneObject> allRows => _allRows;
    public IReadOnlyList<SceneObject> priorityRows => _priorityRows;
    public States requestedState => _animatorStateRequested;

    /// <summary>Waits a frame; the reactive library's frame stream by default.</summary>
    public Func<CancellationToken, Task> nextFrame = token => Observable.NextFrame().FirstAsync(token);

    public override void Bind(IBankViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        ToPool();
        container.Add(Disposable.Create(() => _animatorStateRequested = States.Unknown));
        var cts = new CancellationTokenSource();
        _cts = cts;
        container.Add(Disposable.Create(() => { cts.Cancel(); cts.Dispose(); }));
        _typedBinder = typedBinder;
        _viewModel = viewModel;
        container.Add(Disposable.Create(() => { _typedBinder = null; _viewModel = null; }));
        var items = viewModel.items;
        container.Add(items.ObserveAdd().Subscribe(e => OnAdd(e.Index, e.Value)));
        container.Add(items.ObserveMove().Subscribe(e => OnMove(e.OldIndex, e.NewIndex)));
        container.Add(items.ObserveRemove().Subscribe(e => OnRemove(e.Index)));
        container.Add(items.ObserveReplace().Subscribe(e => OnReplace(e.Index, e.NewValue)));
        container.Add(items.ObserveReset().Subscribe(_ => OnReset()));
        // Unbinding empties both lists through the same path as a reset of the collection.
        container.Add(Disposable.Create(OnReset));
        // Items already present take the same path as later additions, so the layout is brought up
        // to date after each one.
        for (var i = 0; i < items.Count; i++) OnAdd(i, items[i]);
        // The flags and the loading request must be set before the subscription to
        // isLoadingProducts. If the products are already loaded, that subscription can call
        // OnItemsLoaded at once, and setting these afterwards would put the screen back to
        // loading.
        _isShowMoreButtonClicked = false;
        _isPriorityItemsShowed = false;
        _animatorStateRequested = States.Loading;
        container.Add(viewModel.isLoadingProducts.Where(loading => !loading).Subscribe(_ => OnItemsLoaded()));
        if (_showMoreButton is not null)
            typedBinder.BindButtonToAction(OnShowMoreButtonClick, _showMoreButton, null, _showMoreButtonReleaseSoundId, container);
    }

    protected override void Update()
    {
        if (_animatorStateRequested == States.Unknown || _animator is null) return;
        // Returning here keeps the request, so a state asked for while the animator is inactive or
        // not yet initialized is applied on a later frame.
        if (!_animator.IsActiveAndEnabled || !_animator.IsInitialized) return;
        _animator.SetBool("isLoading", _animatorStateRequested == States.Loading);
        _animator.SetBool("isPriority", _animatorStateRequested == States.Priority);
        _animator.SetBool("isAll", _animatorStateRequested == States.All);
        // Cleared after one write, so the flags are not set again every frame. Of several requests
        // between two frames, only the last reaches the animator.
        _animatorStateRequested = States.Unknown;
    }

    private void ToPool()
    {
        _showMoreButtonContainer?.Transform.SetParent(_pool, false);
        _rowPrototype?.Transform.SetParent(_pool, false);
        _rowPrototype?.SetActive(false);
    }

    private void OnAdd(int index, IBankItemViewModel model)
    {
        var data = CreateItemView(model);
        // An index at or past the end appends instead of failing.
        if (index >= _allViews.Count) _allViews.Add(data);
        else _allViews.Insert(index, data);
        SyncAllItemsListWithPriorityItemsLists();
    }

    private void OnRemove(int index)
    {
        if (index < 0 || index >= _allViews.Count) return;
        DestroyItemView(_allViews[index]);
        _allViews.RemoveAt(index);
        // The removed item may still have a view in the priority list. The sync does not find it
        // among the remaining items, so it is pushed behind the wanted entries and trimmed there.
        SyncAllItemsListWithPriorityItemsLists();
    }

    private void OnReplace(int index, IBankItemViewModel model)
    {
        if (index < 0 || index >= _allViews.Count) return;
        DestroyItemView(_allViews[index]);
        _allViews.RemoveAt(index);
        _allViews.Insert(index, CreateItemView(model));
        SyncAllItemsListWithPriorityItemsLists();
    }

    private void OnMove(int from, int to)
    {
        if (from < 0 || to < 0 || from >= _allViews.Count || to >= _allViews.Count) return;
        (_allViews[from], _allViews[to]) = (_allViews[to], _allViews[from]);
        SyncAllItemsListWithPriorityItemsLists();
    }

    private void OnReset()
    {
        // The show-more button may sit inside a priority row, so it has to move out before the
        // rows are destroyed, or it would be destroyed with them.
        ToPool();
        foreach (var view in _allViews) DestroyItemView(view);
        _allViews.Clear();
        foreach (var row in _allRows) Destroy(row);
        _allRows.Clear();
        foreach (var view in _priorityViews) DestroyItemView(view);
        _priorityViews.Clear();
        foreach (var row in _priorityRows) Destroy(row);
        _priorityRows.Clear();
    }

    private ItemViewData CreateItemView(IBankItemViewModel model)
    {
        var binder = _typedBinder ?? throw new InvalidOperationException("The shop view makes item views only while it is bound.");
        // The view is made under the pool because its row is not known yet. The template comes
        // from the view model's own path if it offers one, otherwise from a name derived from the
        // view model.
        var created = binder.CreateChild<object>(model, _pool,
            m => m is ITemplateProvider provider ? provider.templatePath : TypedBinder.TemplateNameFromViewModel(m));
        var itemView = created.sceneObject.GetComponent<BankItemView>();
        if (itemView is null)
        {
            // The path is read before the disposal, while the object and its parents can still be
            // walked. Disposing then keeps the rejected view from being left in the pool.
            var path = PathOf(created.sceneObject.Transform);
            created.Dispose();
            throw new InvalidOperationException($"The shop item's view has no {nameof(IBankItemView)}: view model {model.GetType().FullName}, object \"{path}\".");
        }
        return new ItemViewData(model, itemView, created);
    }

    private static void DestroyItemView(ItemViewData data)
    {
        // The object may already have been destroyed along with its scene or parent, so only a
        // live one is switched off; the binding is disposed in either case.
        if (EngineObject.IsAlive(data.itemView.sceneObject)) data.itemView.sceneObject.SetActive(false);
        data.createdView.Dispose();
    }

    /// <summary>
    /// Returns the row at the position or clones a new one. A call adds at most one row, so new
    /// rows come into being one after another as the layout reaches them.
    /// </summary>
    private SceneObject RowAt(List<SceneObject> rows, int position, Transform container)
    {
        SceneObject row;
        if (position < rows.Count)
        {
            row = rows[position];
        }
        else
        {
            row = Instantiate(_rowPrototype ?? throw new InvalidOperationException("The shop view has no row template."), container);
            rows.Add(row);
        }
        // A reused row may have been switched off by an earlier, shorter layout.
        row.SetActive(true);
        return row;
    }

    private (int Row, int Used) UpdateItemsList(List<ItemViewData> views, List<SceneObject> rows, Transform container)
    {
        // With two places per row, items of 1, 1 and 2 places get rows 0, 0 and 1, and the result
        // is last row 1 with 2 places used.
        var (positions, last, used) = BankLayout.Layout(views.Select(v => v.itemView.placesCount).ToList(), _itemsInRowCount);
        for (var i = 0; i < views.Count; i++)
        {
            var row = RowAt(rows, positions[i], container);
            var node = views[i].itemView.transform;
            node.SetParent(row.Transform, false);
            // Moving each item to the end in list order makes the order of siblings match the
            // list, even for views that were already in this row.
            node.SetAsLastSibling();
        }
        // Rows beyond the last one are kept for reuse. For an empty list the last row is 0, so row
        // 0 is not switched off.
        for (var r = last + 1; r < rows.Count; r++) rows[r].SetActive(false);
        return (last, used);
    }

    /// <summary>
    /// Brings both lists in line with _allViews after any change. The full list only needs laying
    /// out; the priority list is first matched entry by entry, reusing the views it has, then
    /// trimmed, laid out and given the button.
    /// </summary>
    private void SyncAllItemsListWithPriorityItemsLists()
    {
        var allContent = _allItemsScroll?.Content?.Transform ?? Transform;
        var priorityContent = _priorityItemsScroll?.Content?.Transform ?? Transform;
        UpdateItemsList(_allViews, _allRows, allContent);
        // With one row of two places and three primary items of one place, two would fit, but one
        // is left over and the row is full, so only one is shown and the button gets the other
        // place. Items that are not primary also count as left over, so they bring up the button
        // too.
        var (shown, showMore) = BankLayout.Priority(_allViews.Select(v => (v.itemViewModel.isPrimary, v.itemView.placesCount)).ToList(),
            _itemsInRowCount, _priorityRowsCount);
        var k = 0;
        foreach (var view in _allViews)
        {
            if (k >= shown) break;
            if (!view.itemViewModel.isPrimary) continue;
            var found = -1;
            // Entries before k are already in their final place, so the search starts at k. With A
            // and B shown and A removed, B is found at 1 and swapped to 0; a newly fitting C is
            // inserted at 1, and A ends up last.
            for (var j = k; j < _priorityViews.Count; j++)
                if (ReferenceEquals(_priorityViews[j].itemViewModel, view.itemViewModel)) { found = j; break; }
            if (found > k) (_priorityViews[k], _priorityViews[found]) = (_priorityViews[found], _priorityViews[k]);
            else if (found < 0)
            {
                // The item's view in the full list cannot serve here, because a view has one
                // parent, so the same view model gets a second view.
                var made = CreateItemView(view.itemViewModel);
                if (k >= _priorityViews.Count) _priorityViews.Add(made);
                else _priorityViews.Insert(k, made);
            }
            k++;
        }
        // The wanted entries now fill the front of the list, so whatever remains behind them is
        // stale or no longer fits.
        while (_priorityViews.Count > shown)
        {
            DestroyItemView(_priorityViews[^1]);
            _priorityViews.RemoveAt(_priorityViews.Count - 1);
        }
        var (lastRow, used) = UpdateItemsList(_priorityViews, _priorityRows, priorityContent);
        if (_showMoreButtonContainer is null) return;
        if (showMore)
        {
            // The button follows the last item if its row has a free place, otherwise it opens the
            // next row. RowAt also switches that row back on if the layout has just switched it
            // off as unused.
            var row = RowAt(_priorityRows, used >= _itemsInRowCount && _priorityViews.Count > 0 ? lastRow + 1 : lastRow, priorityContent);
            _showMoreButtonContainer.Transform.SetParent(row.Transform, false);
            _showMoreButtonContainer.Transform.SetAsLastSibling();
            _showMoreButtonContainer.SetActive(true);
        }
        else
        {
            _showMoreButtonContainer.SetActive(false);
        }
    }

    public bool showMoreVisible => _showMoreButtonContainer is { ActiveSelf: true };

    private void OnItemsLoaded()
    {
        // Only the first end of loading in a binding reveals the priority list; a later reload
        // does not play it again.
        if (_isPriorityItemsShowed) return;
        _isPriorityItemsShowed = true;
        _animatorStateRequested = States.Priority;
        if (_priorityItemsScroll is not null && _cts is { } cts)
            AnimateForeachListItem(false, false, false, _listItemsShowAnimationDelayMils, _priorityItemsScroll, true, cts.Token).Forget();
    }

    /// <summary>Asks the animator for the loading state again; nothing in the shop calls it.</summary>
    public void OnItemsLoading() => _animatorStateRequested = States.Loading;

    /// <summary>The show-more button's press; acts once per binding.</summary>
    public void OnShowMoreButtonClick() => ShowMore().Forget();

    /// <summary>
    /// The steps depend on each other: the priority list hides completely, the animator is asked
    /// for the full list, that list is placed at its start row, and a frame passes before the
    /// reveal begins. The token is checked after each wait, so an unbound view is not driven
    /// further.
    /// </summary>
    private async Task ShowMore()
    {
        if (_isShowMoreButtonClicked || _cts is null) return;
        _isShowMoreButtonClicked = true;
        // Taken once, so this run stays tied to the binding it began in even if a later Bind
        // replaces the source.
        var token = _cts.Token;
        try
        {
            if (_priorityItemsScroll is not null)
                await AnimateForeachListItem(false, false, false, _listItemsHideAnimationDelayMils, _priorityItemsScroll, false, token);
            if (token.IsCancellationRequested) return;
            _animatorStateRequested = States.All;
            var config = _viewModel?.bankScrollConfigRef;
            if (_allItemsScroll is null) return;
            // Goes to the configured start row with no delay, before the items appear. Without a
            // scroll configuration both the start and the end are row 0.
            await ScrollToChild(_allItemsScroll, config?.startIndex ?? 0, 0, 0, token);
            if (token.IsCancellationRequested) return;
            await nextFrame(token);
            if (token.IsCancellationRequested) return;
            // Not awaited, so the scroll to the end row runs while the items appear. ScrollToChild
            // catches its own failures, so none can escape from this call.
            ScrollToChild(_allItemsScroll, config?.endIndex ?? 0, _animatedScrollDelayMils, _animatedScrollSpeed, token).Forget();
            await AnimateForeachListItem(false, false, true, _listItemsShowAnimationDelayMils, _allItemsScroll, true, token);
            // Scene checks wait for the whole list before they press its rows.
            if (!token.IsCancellationRequested) EngineLog.Info("Shop: every item shown");
        }
        catch
        {
            // The handler ends quietly on cancellation or failure.
        }
    }

    /// <summary>Starts every item's animation in its list, staggered from the first visible item on, and waits for all.</summary>
    public async Task AnimateForeachListItem(bool forced, bool reverse, bool checkVisibility, int delayStep, ScrollRect scroll, bool show, CancellationToken token)
    {
        var content = scroll.Content?.Transform;
        if (content is null) return;
        var delay = 0;
        var tasks = new List<Task>();
        // The content's children are the rows and their children are the items. Reversing turns
        // round only the order of rows; items within a row keep theirs.
        var rows = Enumerable.Range(0, content.ChildCount).Select(content.GetChild).ToList();
        if (reverse) rows.Reverse();
        foreach (var row in rows)
        {
            if (!row.SceneObject.ActiveSelf) continue;
            for (var c = 0; c < row.ChildCount; c++)
            {
                var child = row.GetChild(c).SceneObject;
                if (!child.ActiveSelf) continue;
                var service = child.GetComponent<ListItemAnimationService>();
                if (service is null) continue;
                var visibility = checkVisibility ? child.GetComponent<UIElementVisibilityService>() : null;
                // Items out of view ahead of the first visible one start at once and do not use up
                // a step. With a step of 60 and two such items, the five delays are 0, 0, 0, 60
                // and 120. Once the delay is above 0, visibility is no longer looked at, so later
                // items keep to the stagger.
                if (visibility is not null && delay == 0 && !visibility.isPartialVisible.CurrentValue)
                {
                    tasks.Add(show ? service.Show(0, forced, token) : service.Hide(0, forced, token));
                    continue;
                }
                tasks.Add(show ? service.Show(delay, forced, token) : service.Hide(delay, forced, token));
                // A forced run never raises the delay, so all items start together.
                if (!forced) delay += delayStep;
            }
        }
        await Task.WhenAll(tasks);
    }

    /// <summary>Scrolls so the row's point meets the viewport's; the player's scrolling is locked meanwhile.</summary>
    public async Task ScrollToChild(ScrollRect scroll, int rowPosition, int startDelayMils, float speed, CancellationToken token)
    {
        try
        {
            // The scrolling component is added on first use and found again on later calls.
            var smooth = scroll.SceneObject.GetComponent<SmoothScrollTo>() ?? scroll.SceneObject.AddComponent<SmoothScrollTo>();
            var content = scroll.Content?.Transform;
            if (content is null) return;
            // Positions count active rows only, so spare rows that the layout switched off do not
            // shift the target.
            var active = Enumerable.Range(0, content.ChildCount).Select(content.GetChild).Where(t => t.SceneObject.ActiveSelf).ToList();
            if (active.Count == 0) return;
            // Out-of-range positions go to the nearest end: with four active rows, 10 becomes 3
            // and -1 becomes 0.
            var target = active[Math.Clamp(rowPosition, 0, active.Count - 1)].SceneObject.GetComponent<RectTransform>();
            if (target is null) return;
            // The lock comes before the target is measured and before the start delay, so the
            // player cannot move the content between the measurement and the move.
            smooth.DisableScroll();
            var position = ScrollRectUtility.GetRelativeChildOffset(scroll, target, _allItemsListViewportPivot, _itemPivot, _itemOffset);
            if (startDelayMils >= 1) await Task.Delay(startDelayMils, token);
            // Follows the view's current token when there is one, and the caller's otherwise.
            await smooth.MoveTo(position, speed, 0.000001f, _cts?.Token ?? token);
            if (!token.IsCancellationRequested) smooth.EnableScroll();
        }
        catch
        {
            // The scroll ends quietly on cancellation or failure.
        }
    }

    /// <summary>
    /// Walks from the object up to the root, collecting names, and reverses them so the error
    /// message reads from the root down.
    /// </summary>
    private static string PathOf(Transform transform)
    {
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/// <summary>One shop row's view: its id label, icon and background; the rest is bound by the row template's binds.</summary>
public class BankItemView : View<IBankItemViewModel>, IBankItemView
{
    public int _placesCount = 1;
    public Image? _icon;
    public Image? _background;
    public Label? _refIdLabel;
    public bool _dbgInactiveState;
    private IBankItemViewModel? _viewModel;

    public int placesCount => _placesCount;
    public SceneObject sceneObject => SceneObject;
    public Transform transform => Transform;

    public override void Bind(IBankItemViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _dbgInactiveState = false;
        _viewModel = viewModel;
        container.Add(Disposable.Create(() => _viewModel = null));
        // An id such as "gems_100" is shown as "~s_100", while one of five characters or fewer is
        // shown whole.
        if (_refIdLabel is not null) _refIdLabel.Text = BankLayout.ShortRefId(viewModel.refId);
        // An empty icon name binds nothing, so the image keeps what its template gave it; the
        // background below follows the same rule.
        if (_icon is not null && !string.IsNullOrEmpty(viewModel.icon))
            typedBinder.BindImageObservableStringTexture(Observable.Return<string?>(viewModel.icon), _icon, container);
        if (_background is not null && !string.IsNullOrEmpty(viewModel.background))
            typedBinder.BindImageObservableStringTexture(Observable.Return<string?>(viewModel.background), _background, container);
    }
}

/// <summary>Places screen-sized panels side by side; changing the scroll value slides them by whole panels.</summary>
public class ScreenScroll : Behaviour
{
    public enum Modes
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public Modes _mode;
    /// <summary>
    /// Measured in panels, not pixels: 0.1 leaves a gap of a tenth of a panel.
    /// </summary>
    public float _spacing;
    public float _scrollValue;
    public RectTransform?[]? _screenRects;
    /// <summary>
    /// The panels this component is currently placing. It is emptied at each lifecycle step below
    /// and refilled by the next layout.
    /// </summary>
    private readonly HashSet<RectTransform> _lockedRects = new();

    protected override void Start() => _lockedRects.Clear();
    protected override void OnEnable() => _lockedRects.Clear();
    protected override void OnDisable() => _lockedRects.Clear();
    protected override void OnDestroy() => _lockedRects.Clear();

    public IReadOnlyCollection<RectTransform> lockedRects => _lockedRects;

    protected override void Update() => Apply();

    /// <summary>Lays the panels out; the frame routine runs it, and tests call it directly.</summary>
    public void Apply()
    {
        if (_screenRects is null) return;
        // One placed panel that was destroyed or hidden is enough to forget the whole set; the
        // loop below adds the remaining active ones again in the same call.
        foreach (var rect in _screenRects)
            if (rect is not null && _lockedRects.Contains(rect) && (!EngineObject.IsAlive(rect) || !rect.SceneObject.ActiveInHierarchy))
            {
                _lockedRects.Clear();
                break;
            }
        // Counts only the panels that are laid out, so a hidden or missing one leaves no gap.
        var n = 0;
        foreach (var rect in _screenRects)
        {
            if (rect is null || !EngineObject.IsAlive(rect) || !rect.SceneObject.ActiveInHierarchy) continue;
            _lockedRects.Add(rect);
            rect.Transform.LocalScale = Vector3.One;
            rect.Transform.LocalRotation = Quaternion.Identity;
            rect.Transform.LocalPosition = Vector3.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // With no size of its own beyond the anchors, the panel covers exactly the area they
            // span, which is one parent size.
            rect.SizeDelta = Vector2.Zero;
            // The panel's offset in parent sizes. With a spacing of 0.1 and a scroll value of -1,
            // the first three panels get -1.1, 0 and 1.1, so the second fills the parent and its
            // neighbours lie outside it.
            var a = (_spacing + 1) * (_scrollValue + n);
            if (_mode == Modes.Horizontal)
            {
                rect.AnchorMin = new Vector2(a, 0);
                rect.AnchorMax = new Vector2(a + 1, 1);
            }
            else
            {
                // The sign is turned round for the vertical mode: an offset of 1 gives anchors
                // from -1 to 0, so later panels follow downwards.
                rect.AnchorMin = new Vector2(0, -a);
                rect.AnchorMax = new Vector2(1, 1 - a);
            }
            n++;
        }
    }
}
