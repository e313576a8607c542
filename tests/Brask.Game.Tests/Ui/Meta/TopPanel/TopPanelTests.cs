/*
 * Covers the top panel: the lives bar and its timer, the level block, the currency bar and its
 * items, and the stepped counting of currency amounts. Lives tests set a FakeLives and push
 * _second by hand in place of a clock, while the counting tests advance a ManualTimeProvider. The
 * tooltip factory is wrapped so that each context it is asked to build lands in _created, which is
 * how tests tell a new tooltip from a reused one.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.TopPanel;

public sealed class TopPanelTests : IDisposable
{
    private readonly FakeProgression _progression = new();
    private readonly FakeLives _lives = new();
    private readonly MetaNavigator _ui = new();
    private readonly Subject<Unit> _second = new();
    private readonly TooltipManager _tooltips;
    private readonly List<TooltipContext> _created = new();
    private readonly IMetaModel _meta;
    /// <summary>
    /// Counts calls to the purchase callback given to the lives bar; xUnit makes a new instance of
    /// the class for each case, so it starts at 0.
    /// </summary>
    private int _purchases;

    public TopPanelTests()
    {
        _meta = _progression.Meta(("lives", () => _lives));
        var factory = new TooltipFactory();
        Tooltips.Register(factory, _meta, Brask.Game.Tests.Ui.Meta.Screens.TestTexts.Create());
        // Recording sits between the manager and the real factory, so a tooltip the manager
        // already has is not counted again.
        _tooltips = new TooltipManager(new Recording(factory, _created));
    }

    public void Dispose() => _tooltips.Dispose();

    /// <summary>
    /// Prepend makes the ticking stream fire once on subscription, so the bar has a value before
    /// the test pushes _second. The owner type becomes part of the tooltip's identity.
    /// </summary>
    private TopBarLivesViewModel Lives(Type owner) =>
        new(_meta, _ui, null, _tooltips, (_, _) => _purchases++, owner, _second.Prepend(Unit.Default), Observable.Never<Unit>());

    [Theory]
    [InlineData(0, false, 1, 0)]
    [InlineData(0, true, 0, 1)]
    [InlineData(2, false, 0, 1)]
    public void A_tap_on_the_lives_bar_opens_the_purchase_only_with_no_life_and_no_infinity(int count, bool infinite, int purchases, int tooltips)
    {
        _lives.count = count;
        _lives.areInfinite = infinite;
        using var bar = Lives(typeof(TopPanelTests));
        bar.showTooltip.Execute(Unit.Default);
        Assert.Equal(purchases, _purchases);
        Assert.Equal(tooltips, _created.Count);
    }

    [Fact]
    public void The_lives_timer_counts_immortality_then_the_next_life_and_ticks_every_second()
    {
        _lives.areInfinite = true;
        _lives.timeToImmortalityEnd = TimeSpan.FromMinutes(75);
        using var bar = Lives(typeof(TopPanelTests));
        var timers = new List<string>();
        LocalizedStringId? format = null;
        using var a = bar.timer.Subscribe(timers.Add);
        using var b = bar.timerFormat.Subscribe(f => format = f);
        Assert.Equal("LID_LIVES_TIMER_INFINITE", format!.id);
        // FakeLives holds plain properties that announce nothing, so the bar picks up these
        // changes only when _second fires below.
        _lives.areInfinite = false;
        _lives.timeToRestore = TimeSpan.FromSeconds(42);
        _second.OnNext(Unit.Default);
        Assert.Equal("LID_LIVES_TIMER_COMMON", format!.id);
        // Once at subscription (meta change and the first second), then the second's tick alone.
        Assert.Equal("42s", timers[^1]);
        // The 75 minutes read as one hour alone; the remaining 15 are not shown.
        Assert.Equal("1h", timers[0]);
    }

    [Fact]
    public void The_same_lives_tooltip_from_two_screens_is_two_tooltips()
    {
        _lives.count = 3;
        using var hub = Lives(typeof(TopPanelTests));
        using var talents = Lives(typeof(string));
        hub.showTooltip.Execute(Unit.Default);
        talents.showTooltip.Execute(Unit.Default);
        // The third tap repeats the hub's context, so the manager reuses what it has and the count
        // stays at 2.
        hub.showTooltip.Execute(Unit.Default);
        Assert.Equal(2, _created.Count);
        // The two contexts differ only in their owner type, so the owner has to take part in their
        // equality.
        Assert.NotEqual(_created[0], _created[1]);
    }

    [Fact]
    public void The_level_block_reports_the_way_to_the_next_level()
    {
        // Set before the view model is built, because nothing later in the test announces a
        // change; both streams must deliver their values on subscription.
        _progression.Level = 4;
        var level = new TopBarLevelInfoViewModel(_meta);
        var progress = default(System.Numerics.Vector2);
        var shown = 0;
        using var a = level.progress.Subscribe(p => progress = p);
        using var b = level.level.Subscribe(l => shown = l);
        Assert.Equal(new System.Numerics.Vector2(0, 0.25f), progress);
        Assert.Equal(4, shown);
    }

    // The soft currency the configuration names comes first, then each extra, all for the owner.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_currency_bar_builds_the_configured_soft_currency_then_each_extra(bool configured)
    {
        var soft = new CurrencyRef { id = new EntityRefId("sc") };
        var extra = new CurrencyRef { id = new EntityRefId("tc") };
        var config = new GameConfigRef { currencySc = configured ? soft : null };
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("configRef", () => config));
        var asked = new List<(CurrencyRef?, Type)>();
        using var bar = new CurrencyBarViewModel(meta, (currency, owner) =>
        {
            asked.Add((currency, owner));
            // Answers Dispose because the bar is disposed at the end of the test, which can reach
            // the items it was given.
            return Fake<ICurrencyBarItemViewModel>.Create(("Dispose", _ => null));
        }, typeof(TopPanelTests), extra);
        // A missing soft currency is still asked for, as null, and keeps its place ahead of the
        // extra.
        Assert.Equal(new (CurrencyRef?, Type)[] { (config.currencySc, typeof(TopPanelTests)), (extra, typeof(TopPanelTests)) }, asked);
        Assert.NotNull(bar.sc);
    }

    [Fact]
    public void A_bar_item_hides_its_item_and_asks_for_one_tooltip_context()
    {
        var currency = new CurrencyRef { id = new EntityRefId("sc") };
        var items = new OneItemFactory();
        using var entry = new CurrencyBarItemViewModel(currency, items, _tooltips, typeof(TopPanelTests));
        var item = items.Item;
        var shown = new List<IItemViewModel?>();
        using var s = entry.itemVisible.Subscribe(shown.Add);
        entry.visible.Value = false;
        entry.visible.Value = true;
        // The item shows on subscription, null replaces it while hidden, and the same instance
        // returns afterwards.
        Assert.Equal(new[] { item, null, item }, shown);
        Assert.Equal("sc", entry.particlesMarker);
        entry.showTooltip.Execute(Unit.Default);
        entry.showTooltip.Execute(Unit.Default);
        Assert.Single(_created);
        // Compares with a freshly built context, so this relies on contexts being equal by value.
        Assert.Equal(Tooltips.TopBarCurrency(currency, typeof(TopPanelTests)), _created[0]);
    }

    [Fact]
    public void The_emitter_passes_the_first_value_twice_then_counts_to_the_next_in_steps()
    {
        var time = new ManualTimeProvider();
        var source = new Subject<int>();
        var enable = new Subject<Unit>();
        var disable = new Subject<Unit>();
        var seen = new List<int>();
        using var _ = source.CurrencyEmmiter(enable, disable, 4, TimeSpan.FromSeconds(1), time).Subscribe(seen.Add);
        // Advances one second at a time so that each step of the emitter falls due separately.
        void Steps(int n)
        {
            for (var i = 0; i < n; i++) time.Advance(TimeSpan.FromSeconds(1));
        }
        source.OnNext(100);
        Steps(6);
        source.OnNext(200);
        Steps(8);
        // From 100 to 200 in 4 steps is 25 a step: 125, 150, 175, 200. Six and eight seconds pass
        // but only these values appear, so the emitter falls silent once it reaches its target.
        Assert.Equal(new[] { 100, 100, 125, 150, 175, 200 }, seen);
        source.OnNext(300);
        // No time passes between the new target and the disable, so no step toward 300 is due yet
        // and the count must stay at 6.
        disable.OnNext(Unit.Default);
        Steps(3);
        Assert.Equal(6, seen.Count);
        enable.OnNext(Unit.Default);
        Steps(6);
        // The target set just before the pause is not lost: after enable the emitter still arrives
        // at it.
        Assert.Equal(300, seen[^1]);
    }

    [Fact]
    public void With_no_steps_the_emitter_jumps_to_the_target()
    {
        var time = new ManualTimeProvider();
        var source = new Subject<int>();
        var seen = new List<int>();
        // Zero steps leaves nothing to divide the difference by, so 10 to 70 has to be a single
        // jump on the next tick.
        using var _ = source.CurrencyEmmiter(Observable.Never<Unit>(), Observable.Never<Unit>(), 0, TimeSpan.FromSeconds(1), time).Subscribe(seen.Add);
        source.OnNext(10);
        time.Advance(TimeSpan.FromSeconds(1));
        source.OnNext(70);
        time.Advance(TimeSpan.FromSeconds(1));
        // The first step passes the first value again, as every run of the emitter does.
        Assert.Equal(new[] { 10, 10, 70 }, seen);
    }

    /// <summary>
    /// Hands out one and the same Item for any id, so the test can compare what the bar item shows
    /// by reference.
    /// </summary>
    private sealed class OneItemFactory : IItemViewModelFactory
    {
        public IItemViewModel Item { get; } = System.Reflection.DispatchProxy.Create<IItemViewModel, NoItem>();
        public bool ShouldSkip(EntityRefId id) => false;
        public bool CanHandle(EntityRefId id) => true;
        public IItemViewModel Create(EntityRefId id) => Item;
    }

    /// <summary>
    /// Base for a proxy generated at run time, so it must stay unsealed with a parameterless
    /// constructor. Calls on the item return null.
    /// </summary>
    public class NoItem : System.Reflection.DispatchProxy
    {
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) => null;
    }

    private sealed class Recording(ITooltipFactory inner, List<TooltipContext> created) : ITooltipFactory
    {
        public ITooltipViewModel Create(TooltipContext context)
        {
            // Recorded before the inner factory runs, so a request counts even if building the
            // tooltip throws.
            created.Add(context);
            return inner.Create(context);
        }
    }

    /// <summary>
    /// Lives state set directly by the tests. The limit of 5 is repeated in isMaxCountReached, so
    /// the two must change together, and infinity leaves the count as it is.
    /// </summary>
    private sealed class FakeLives : ILivesModel
    {
        public int count { get; set; }
        public int realCount => count;
        public int limit => 5;
        public bool isMaxCountReached => count >= 5;
        public TimeSpan timeToRestore { get; set; }
        public TimeSpan timeUntilFullRestore => timeToRestore;
        public bool areInfinite { get; set; }
        public TimeSpan timeToImmortalityEnd { get; set; }
        public void PurchaseLives(int purchaseCount) { }
        public bool CanTakeLife() => true;
        public void HoldLives(bool hold) { }
    }
}
