/*
 * Runs the level-up opener against two fake roots and checks both ways it can end. With a ListRoot
 * the fanfare opens, and its closed event completes the opener's task and disposes the cards' view
 * models. With FailingRoot the show throws, and the exception either reaches the awaiting caller
 * or, through LandingScreens.Logged, becomes an error entry in the fake log.
 */
using Brask.Game.Tests.App;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Widgets;
using Platform.Engine;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>The hub's level-up fanfare builds its cards from the rewards' item view models.</summary>
[Collection(ProcessStatics.Name)]
public sealed class LevelUpFanfareItemsTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_cards_hold_item_view_models_with_the_level_rewards_counts_and_are_disposed_with_the_fanfare()
    {
        using var world = new World();
        var root = new ListRoot();
        var meta = new FakeLandingMetaModel();
        var shown = LandingScreens.ShowLevelUpFanfare(root, meta, new MetaExperienceRef(), 3, 5, new Brask.Game.Tests.App.Fakes.FakeEngineLog(), CancellationToken.None, Rewards(_rig));

        var fanfare = Assert.IsType<LevelUpFanfareViewModel>(Assert.Single(root.open));
        var card = Assert.Single(fanfare.itemCards);
        var item = Assert.IsType<CurrencyItemViewModel>(card.inventiryItem);
        Assert.True(card.isInventoryItem);
        // A currency is no equipment: the equipment card stays empty.
        Assert.False(card.isEquipmentItem);
        Assert.Null(card.equipmentItem);
        using var plain = new DelayedShowItemCard("not an item");
        // Content of neither kind answers false to both questions, so the two flags are not each
        // other's opposite.
        Assert.False(plain.isInventoryItem || plain.isEquipmentItem);
        Assert.Equal(Coins, item.itemRef.id);
        Assert.Equal(200, item.count.CurrentValue);

        var disposed = false;
        // The item takes further disposables, so this one serves as a probe that sets the flag
        // once the item itself is disposed.
        item.Add(Disposable.Create(() => disposed = true));
        fanfare.closed.OnNext(Unit.Default);
        // The closed event finishes the show within the call, so the task can be inspected here
        // without an await.
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.True(disposed, "the card's item view model is disposed when the fanfare closes");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failing_fanfare_fails_the_openers_task_and_the_backgrounds_wrapper_logs_it(bool started_by_the_background)
    {
        using var world = new World();
        var log = new Brask.Game.Tests.App.Fakes.FakeEngineLog();
        var opener = LandingScreens.LevelUpFanfares(new FailingRoot(), new FakeLandingMetaModel(), new MetaExperienceRef(), log, Rewards(_rig));
        if (!started_by_the_background)
        {
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => opener(3, 5, CancellationToken.None));
            Assert.Equal("no window", e.Message);
            // The bare opener reports only through its task and writes no error, so a caller that
            // drops the task loses the failure.
            Assert.Empty(log.Texts(Brask.Game.App.Root.LogType.Error));
            return;
        }
        // The wrapper has the opener's own signature but swallows the exception: this await would
        // throw if it got through, which leaves the log as the only trace.
        await LandingScreens.Logged(opener, log)(3, 5, CancellationToken.None);
        Assert.Contains(log.Texts(Brask.Game.App.Root.LogType.Error), t => t.Contains("no window"));
    }

    private sealed class FailingRoot : Brask.Game.Ui.Root.IRootViewModel
    {
        /// <summary>
        /// Throws at once instead of returning a faulted task, so the failure happens before any
        /// dialog exists.
        /// </summary>
        public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken) => throw new InvalidOperationException("no window");
        public void SetExceptions(IDisposable? viewModel) { }
        public bool IsAnyExceptionExists => false;
        public Observable<Unit> changed => Observable.Empty<Unit>();
        public void SetBackground(IDisposable? viewModel) { }
    }
}
