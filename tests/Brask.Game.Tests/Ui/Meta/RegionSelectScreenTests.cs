/*
 * Covers the region select screen, its cards and the provider that opens it, using an in-memory
 * region model and a root that records dialogs. Screen wires these together: a card reports a pick
 * to its screen, which may change the model's selection and then closes, while a locked card sends
 * a hint id to _hints. The fake Meta replays its change signal, so Latest can read a card's
 * current state by subscribing briefly. The last test goes through RegionSelectScreenProvider,
 * whose task follows the dialog's life in the fake Root.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Regions;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

public sealed class RegionSelectScreenTests
{
    private sealed class Meta : IRegionSelectMetaModel
    {
        /// <summary>
        /// A replay buffer of one, filled by the constructor, gives a late subscriber a signal at
        /// once. Without it, values derived from changed would stay empty until the first real
        /// change.
        /// </summary>
        private readonly ReplaySubject<Unit> _changed = new(1);
        public List<RegionRef> regions = new();
        public HashSet<RegionRef> unlocked = new();
        public Dictionary<RegionRef, int> progress = new();
        public RegionRef? selected;
        public int selections;

        public Meta() => _changed.OnNext(Unit.Default);
        public void Changed() => _changed.OnNext(Unit.Default);
        public Observable<Unit> changed => _changed;
        public IReadOnlyList<RegionRef> ListRegions() => regions;
        public RegionRef? GetSelectedRegion() => selected;
        /// <summary>
        /// The fields are set before Changed is raised, so subscribers that read the model back see
        /// the new selection. The counter lets tests tell a repeated selection from none.
        /// </summary>
        public void SetSelectedRegion(RegionRef region) { selected = region; selections++; Changed(); }
        public bool IsRegionUnlocked(RegionRef region) => unlocked.Contains(region);
        /// <summary>
        /// A region with no entry counts as zero completed rooms.
        /// </summary>
        public int GetRegionActualProgress(RegionRef region) => progress.GetValueOrDefault(region);
    }

    private sealed class Root : IRootViewModel
    {
        /// <summary>
        /// Dialogs are kept in the order shown, so a test can reach the first and second screen by
        /// index.
        /// </summary>
        public readonly List<(object Dialog, TaskCompletionSource Done)> shown = new();
        public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken)
        {
            var done = new TaskCompletionSource();
            // Closing and cancelling race for the same task. The Try methods let whichever comes
            // first decide the result and make the later one harmless.
            cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
            ((ICloseableViewModel)dialogViewModel).closed.Subscribe(_ => done.TrySetResult());
            shown.Add((dialogViewModel, done));
            return done.Task;
        }
        public void SetExceptions(IDisposable? viewModel) { }
        public bool IsAnyExceptionExists => false;
        public Observable<Unit> changed => Observable.Empty<Unit>();
        public void SetBackground(IDisposable? viewModel) { }
    }

    private readonly Meta _meta = new();
    private readonly List<string> _hints = new();

    private static RegionRef Region(string id, int order, int rooms = 5) => new()
    {
        id = new EntityRefId(id), orderN = order, nameLid = "LID_" + id, previewImage = "preview_" + id,
        rooms = Enumerable.Range(0, rooms).Select(_ => new RoomRef()).ToList(),
    };

    /// <summary>
    /// A new screen on each call, with cards built through the same callbacks. The hint callback
    /// stores the text id, so tests can check which hint was asked for and how often.
    /// </summary>
    private RegionSelectScreenViewModel Screen() => new(_meta, (region, selected) => new RegionSelectScreenItemViewModel(region, selected, _meta,
        id => _hints.Add(id.id)));

    private static T Latest<T>(Observable<T> value)
    {
        // Works for observables that emit during Subscribe, as the subscription is dropped right
        // away. One that has nothing to emit yet yields the default value, such as null or false.
        T latest = default!;
        using (value.Subscribe(v => latest = v)) { }
        return latest;
    }

    [Theory]
    [InlineData("B", 1)]
    [InlineData("missing", -1)]
    public void Cards_follow_region_order_and_the_selected_index_is_fixed_at_construction(string selected, int index)
    {
        RegionRef a = Region("A", 3), b = Region("B", 2), c = Region("C", 1);
        // The list is deliberately out of order: a, c, b have the orders 3, 1, 2, so the sorted
        // cards are c, b, a. Region b then sits at index 1, and a selected region that is not in
        // the list gives -1.
        _meta.regions = new() { a, c, b };
        _meta.unlocked.UnionWith(new[] { a, b, c });
        _meta.selected = selected == "B" ? b : Region("missing", 9);
        using var screen = Screen();
        var cards = Latest(screen.regionItems);
        Assert.Equal(new[] { 1, 2, 3 }, cards.Select(card => card.orderPos));
        Assert.Equal(index, screen.selectedIndex.Value);
        Assert.Equal(DialogsStack.regionSelect, screen.dialogsStack);
        Assert.Equal(index == 1, cards[1].isSelected.CurrentValue);
        // Picking c changes the model's selection, yet selectedIndex keeps the value it had when
        // the screen was built.
        cards[0].selectRegion.Execute(Unit.Default);
        Assert.Equal(index, screen.selectedIndex.Value);
    }

    [Fact]
    public void A_card_of_a_region_without_its_room_list_fails_as_the_rooms_are_counted()
    {
        var a = Region("A", 1);
        a.rooms = null;
        _meta.regions = new() { a };
        // The failure comes from the constructor itself, before anything subscribes to the card.
        Assert.Throws<NullReferenceException>(() => new RegionSelectScreenItemViewModel(a, _ => { }, _meta, _ => { }));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void A_card_is_completed_once_every_room_is(int completed, bool isCompleted)
    {
        var a = Region("A", 1);
        _meta.regions = new() { a };
        _meta.progress[a] = completed;
        using var card = new RegionSelectScreenItemViewModel(a, _ => { }, _meta, _ => { });
        // Region gives five rooms by default, so progress 5 completes the card and 4 does not.
        Assert.Equal(5, card.totalRooms);
        Assert.Equal(completed, Latest(card.completedRooms));
        Assert.Equal(isCompleted, Latest(card.isCompleted));
        Assert.Equal("preview_A", card.regionBackgroundSprite);
        Assert.Equal("LID_A", card.regionNameLid.id);
    }

    [Fact]
    public void Picking_selects_an_unlocked_region_once_and_always_closes()
    {
        RegionRef a = Region("A", 1), b = Region("B", 2);
        _meta.regions = new() { a, b };
        _meta.unlocked.UnionWith(new[] { a, b });
        // The three blocks below share the model, so the selection and its counter carry over from
        // one screen to the next.
        _meta.selected = a;

        using (var screen = Screen())
        {
            var closed = 0;
            using var s = screen.closed.Subscribe(_ => closed++);
            Latest(screen.regionItems)[0].selectRegion.Execute(Unit.Default);
            // Region a is already selected, so picking it writes nothing to the model but still
            // closes the screen.
            Assert.Equal((0, 1), (_meta.selections, closed));
        }
        using (var screen = Screen())
        {
            var closed = 0;
            using var s = screen.closed.Subscribe(_ => closed++);
            var cards = Latest(screen.regionItems);
            Assert.True(cards[0].isSelected.CurrentValue);
            cards[1].selectRegion.Execute(Unit.Default);
            Assert.Equal((1, 1, b), (_meta.selections, closed, _meta.selected));
            Assert.True(cards[1].isSelected.CurrentValue);
            Assert.False(cards[0].isSelected.CurrentValue);
        }
        // Locked while the screen was open: it closes and the selection stays.
        using (var screen = Screen())
        {
            var closed = 0;
            using var s = screen.closed.Subscribe(_ => closed++);
            // Changed is not raised here, so the cards are not told about the lock. Calling
            // OnRegionSelected directly tests the screen's own check, and the counter stays at the
            // 1 left by the block before.
            _meta.unlocked.Remove(a);
            screen.OnRegionSelected(a);
            Assert.Equal((1, 1, b), (_meta.selections, closed, _meta.selected));
        }
    }

    [Fact]
    public void A_locked_card_only_shows_the_hint_and_unlocking_enables_selection()
    {
        RegionRef a = Region("A", 1), b = Region("B", 2);
        _meta.regions = new() { a, b };
        _meta.unlocked.Add(a);
        using var screen = Screen();
        var cards = Latest(screen.regionItems);
        Assert.False(cards[1].selectRegion.CanExecute.CurrentValue);
        Assert.True(cards[1].lockedCardClick.CanExecute.CurrentValue);
        Assert.True(Latest(cards[1].isLocked));
        Assert.False(cards[0].lockedCardClick.CanExecute.CurrentValue);
        cards[1].lockedCardClick.Execute(Unit.Default);
        Assert.Equal(new[] { "LID_CLEAR_ALL_ROOMS_TO_UNLOCK_NEXT_REGION" }, _hints);
        // Execute returns false when the command is disabled, and the hint list keeps its single
        // entry.
        Assert.False(cards[0].lockedCardClick.Execute(Unit.Default));
        Assert.Single(_hints);

        _meta.unlocked.Add(b);
        // Editing the set alone notifies nobody; this signal makes the cards read the lock state
        // again and swap which of their two commands is enabled.
        _meta.Changed();
        Assert.True(cards[1].selectRegion.CanExecute.CurrentValue);
        Assert.False(cards[1].lockedCardClick.CanExecute.CurrentValue);
    }

    [Fact]
    public async Task One_screen_at_a_time_and_disposing_the_provider_cancels_it()
    {
        var a = Region("A", 1);
        _meta.regions = new() { a };
        _meta.unlocked.Add(a);
        var root = new Root();
        var provider = new RegionSelectScreenProvider(root, Screen);
        var first = provider.ShowRegionSelectScreen();
        // While a screen is open, a second request gets the running task instead of another
        // dialog.
        Assert.Same(first, provider.ShowRegionSelectScreen());
        var screen = (RegionSelectScreenViewModel)Assert.Single(root.shown).Dialog;
        screen.close.Execute(Unit.Default);
        // The time limit turns a task that does not finish into a failure instead of a hanging
        // test run.
        await first.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(screen.IsDisposed);

        var second = provider.ShowRegionSelectScreen();
        // Once the first screen has closed, the provider builds a new one. Disposing the provider
        // then cancels that open task and disposes its screen too.
        Assert.NotSame(first, second);
        Assert.Equal(2, root.shown.Count);
        provider.Dispose();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => second.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(((RegionSelectScreenViewModel)root.shown[1].Dialog).IsDisposed);
    }
}
