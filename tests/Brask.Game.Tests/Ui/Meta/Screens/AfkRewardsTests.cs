/*
 * Tests the idle reward dialog, its content, the home button and the opener against FakeAfk, a
 * model whose amounts and times the tests set directly. Content builds the view model under test
 * from the shared fields, and _second stands for the clock: a value pushed into it makes the view
 * models read the model again. Collecting goes through the model's Consume, either from the
 * collect command or from the end of a video. The opener test replaces the root window with one
 * that answers at once.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

public sealed class AfkRewardsTests : IDisposable
{
    private sealed class FakeAfk : IAfkRewardsModel
    {
        public List<AfkRewardRef> refs = new();
        public Dictionary<EntityRefId, long> now = new();
        public readonly List<bool> consumed = new();
        public TimeSpan clamped = TimeSpan.FromMinutes(30);
        public TimeSpan max = TimeSpan.FromHours(2);
        public IEnumerable<AfkRewardRef> afkRewardRefs => refs;
        public TimeSpan clampedAfkTime => clamped;
        public TimeSpan maxAfkTime => max;
        public bool HasRewardsToConsume() => now.Values.Any(v => v > 0);
        public IReadOnlyDictionary<EntityRefId, long> CalculateRewards() => now;
        public IReadOnlyDictionary<EntityRefId, long> Consume(bool cvaWatched)
        {
            consumed.Add(cvaWatched);
            // The payout is copied out before the counters are cleared, as now is replaced on the
            // next line. With 40 stored, a watched video pays 80 and a plain collection 40.
            var given = now.ToDictionary(p => p.Key, p => cvaWatched ? 2 * p.Value : p.Value);
            // The keys stay with a value of zero, so HasRewardsToConsume turns false while the
            // currency remains listed.
            now = now.ToDictionary(p => p.Key, _ => 0L);
            return given;
        }
    }

    private readonly MetaRig _rig = new();
    private readonly FakeAfk _afk = new();
    private readonly OverridingMeta _meta;
    private readonly ItemViewModelFactory _items;
    private readonly Subject<long> _second = new();

    public AfkRewardsTests()
    {
        _meta = new OverridingMeta(_rig.Meta) { afkRewardsOverride = _afk };
        _items = new ItemViewModelFactory(MetaRig.Reference);
        _items.Register<CurrencyRef>(c => new CurrencyItemViewModel(_meta, c, TestTexts.Create()));
        var coins = MetaRig.Reference.Get<CurrencyRef>(new EntityRefId("sc"));
        // Both records pay the same currency but differ in interval: 600 seconds gives a text for
        // ten minutes, and 0 is the case without a text.
        _afk.refs.Add(new AfkRewardRef { id = new EntityRefId("afk_coins"), rewardRef = coins, countPerInterval = 10, interval = 600 });
        _afk.refs.Add(new AfkRewardRef { id = new EntityRefId("afk_instant"), rewardRef = coins, countPerInterval = 1, interval = 0 });
        _afk.now[coins.id] = 40;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A test can pass its own video button to drive it by hand; otherwise a default one is made
    /// when the content asks for it.
    /// </summary>
    private AfkRewardsViewModel Content(ICvaButton? button = null) => new(_meta, TestTexts.Create(),
        r => new AfkRewardViewModel(r, _items, TestTexts.Create()), _items, () => button ?? new CvaButtonDoubleAfkRewardViewModel(_meta, TestTexts.Create()), () => _second);

    [Fact]
    public void Lines_show_each_counters_yield_per_interval_and_an_interval_of_zero_shows_no_text()
    {
        using var content = Content();
        Assert.Equal(2, content.timers.Count);
        Assert.Equal(10, content.timers[0].count);
        // The expected text comes from the same formatter and texts, so the check pins the ten
        // minutes and not the wording.
        Assert.Equal(Brask.Game.Ui.Widgets.TextFormatUtils.FormatTimeLeftUnitOnly(TimeSpan.FromMinutes(10), TestTexts.Create()), content.timers[0].intervalStr);
        Assert.Equal("", content.timers[1].intervalStr);
    }

    [Fact]
    public void Collecting_takes_each_amount_once_and_closes_the_dialog()
    {
        var dialog = new AfkRewardsDialogViewModel(() => Content());
        var closes = 0;
        dialog.close.AsObservable().Subscribe(_ => closes++);
        var content = (AfkRewardsViewModel)dialog.content;
        // The tick comes before the rewards are read, as it brings the model's amounts into the
        // list. Two reward records share one currency, so a single item with 40 is expected.
        _second.OnNext(0);
        Assert.Equal(40, Assert.Single(content.rewards).count.CurrentValue);
        content.collect.Execute(Unit.Default);
        // One false entry shows that Consume ran once and without the video bonus.
        Assert.Equal(new[] { false }, _afk.consumed);
        Assert.Equal(1, closes);
        dialog.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_doubles_the_collection_and_a_skipped_one_does_not(bool watched)
    {
        var button = new CvaButtonDoubleAfkRewardViewModel(_meta, TestTexts.Create());
        using var content = Content(button);
        var collected = 0;
        content.onCollected.Subscribe(_ => collected++);
        // Ending the video collects in both cases; the result's flag is passed on to Consume, and
        // it decides the doubling there.
        button.endWatch.Execute(new CvaButtonResult(watched, null));
        Assert.Equal(new[] { watched }, _afk.consumed);
        Assert.Equal(1, collected);
    }

    [Fact]
    public void A_counter_that_fills_replaces_its_item_within_a_second()
    {
        using var content = Content();
        _second.OnNext(0);
        var first = content.rewards[0];
        _second.OnNext(1);
        // An unchanged amount keeps the same item instance across ticks, so the list is not
        // rebuilt each second. Going from 40 to 50 replaces the instance.
        Assert.Same(first, content.rewards[0]);
        _afk.now[_afk.now.Keys.First()] = 50;
        _second.OnNext(2);
        Assert.NotSame(first, content.rewards[0]);
        Assert.Equal(50, content.rewards[0].count.CurrentValue);
    }

    [Fact]
    public void The_home_buttons_timer_is_full_when_away_past_the_cap()
    {
        // The clamped time equals the cap of two hours, so the filled fraction is 2 / 2 = 1.
        _afk.clamped = _afk.max;
        using var home = new AfkRewardHomeButton(_meta, _ => Task.CompletedTask, () => _second);
        var timers = new List<float>();
        var badges = new List<bool>();
        home.afkTimer.Subscribe(timers.Add);
        home.visibleBadge.Subscribe(badges.Add);
        _second.OnNext(0);
        // The last element is the newest value, so anything emitted before the tick does not
        // matter.
        Assert.Equal(1f, timers[^1]);
        Assert.True(badges[^1]);
    }

    // The opener disposes the dialog after it has ended normally only; a failed showing passes its failure on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_opener_disposes_a_dialog_that_closed_and_leaves_one_whose_showing_failed(bool fails)
    {
        var failure = new InvalidOperationException("the root refused the dialog");
        AfkRewardsDialogViewModel? shown = null;
        var root = new AnsweringRoot(dialog =>
        {
            shown = (AfkRewardsDialogViewModel)dialog;
            // A completed task plays the part of a dialog that has already closed, and a faulted
            // one that of a showing that failed.
            return fails ? Task.FromException(failure) : Task.CompletedTask;
        });
        var open = AfkRewardsOpeners.Create(root, () => Content());
        // Comparing by reference proves that the caller receives the root's own exception, not a
        // wrapper around it.
        if (fails) Assert.Same(failure, await Assert.ThrowsAsync<InvalidOperationException>(() => open(CancellationToken.None)));
        else await open(CancellationToken.None);
        Assert.Equal(!fails, shown!.IsDisposed);
        // After a failure the dialog is still alive and the test has to release it; after a normal
        // close this is a second Dispose call.
        shown.Dispose();
    }

    /// <summary>A root window that answers each dialog with the task the test gives.</summary>
    private sealed class AnsweringRoot(Func<object, Task> answer) : Brask.Game.Ui.Root.IRootViewModel
    {
        public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken) => answer(dialogViewModel);
        public void SetExceptions(IDisposable? viewModel) { }
        public bool IsAnyExceptionExists => false;
        public Observable<Unit> changed => Observable.Empty<Unit>();
        public void SetBackground(IDisposable? viewModel) { }
    }
}
