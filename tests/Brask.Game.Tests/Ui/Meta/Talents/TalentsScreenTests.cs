/*
 * Covers the view models of the talents screen: rows and their lines, level progress, the opening
 * position, tooltips and buying. Tests fill a FakeProgression with talents, purchases and
 * affordable talents, build a screen, an item or a tooltip over the IMetaModel made from it, and
 * read the streams through Last. The progression, the MetaNavigator and the TooltipManager are
 * shared within a test, so a purchase or a tap made through one view model can show up in another.
 * Fakes replace the price button and the currency bar.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Talents;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Talents;

public sealed class TalentsScreenTests : IDisposable
{
    private readonly FakeProgression _progression = new();
    private readonly MetaNavigator _ui = new();
    private readonly TooltipManager _tooltips;
    private readonly IMetaModel _meta;

    public TalentsScreenTests()
    {
        _meta = _progression.Meta();
        var factory = new TooltipFactory();
        // Tooltips opened by tapping a cell are real TalentTooltip view models over the same _meta
        // and _ui; only the price button and the texts are fakes.
        factory.Register<TalentTooltip.Context>(c => new TalentTooltip.ViewModel(c.TalentRef!, _meta, _ui, (_, _, _) => new FakePriceButton(), new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts()));
        _tooltips = new TooltipManager(factory);
    }

    public void Dispose()
    {
        // The manager goes before the navigator, because the tooltips built through it are given
        // _ui.
        _tooltips.Dispose();
        _ui.Dispose();
    }

    private TalentsScreenViewModel Screen() => new(_meta, _ui, _tooltips, DialogsStack.common.nextStack, () => new TopBarLevelInfoViewModel(_meta),
        (_, _) => new EmptyBar(),
        data => new TalentsScreenElementViewModel(_meta, _ui, data, Cell));

    // The bar's one extra currency is the one the configuration names, whatever it holds.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_currency_bar_gets_the_configured_talent_currency_as_its_one_extra(bool configured)
    {
        var config = new GameConfigRef { currencyTc = configured ? new CurrencyRef { id = new EntityRefId("tc") } : null };
        var meta = FakeMeta.Create(_progression.Changed, ("progression", () => _progression), ("configRef", () => config));
        CurrencyRef[]? extras = null;
        using var screen = new TalentsScreenViewModel(meta, _ui, _tooltips, DialogsStack.common.nextStack, () => new TopBarLevelInfoViewModel(meta),
            (owner, given) => { extras = given; return new EmptyBar(); },
            data => new TalentsScreenElementViewModel(meta, _ui, data, Cell));
        // With no currency configured the expected array still has one element, a null, so the bar
        // is handed the gap and not an empty list.
        Assert.Equal(new[] { config.currencyTc }, extras);
    }

    /// <summary>
    /// Cells share _tooltips, which is how opening one cell's tooltip can close another's.
    /// </summary>
    private TalentsListItemViewModel Cell(TalentRef talent) => new(_ui, talent, t => new TalentsItemViewModel(_meta, t), _tooltips);

    /// <summary>
    /// Takes what the stream emits during Subscribe, then lets go of it. Later values are not seen,
    /// and a stream that emits nothing yields default(T), such as false or 0.
    /// </summary>
    private static T Last<T>(Observable<T> stream)
    {
        var value = default(T)!;
        using var _ = stream.Subscribe(v => value = v);
        return value;
    }

    [Fact]
    public void Rows_pair_each_levels_last_common_talent_with_its_premium_talent_and_lines_point_to_the_next_row()
    {
        TalentRef a = FakeProgression.Talent("A", 1, 2), b = FakeProgression.Talent("B", 1, 1), c = FakeProgression.Talent("C", 3, 3),
            p = FakeProgression.Talent("P", 1, 1, premium: true), lonely = FakeProgression.Talent("Q", 2, 2, premium: true);
        // Rows follow the talents' third argument, not the input order: B (1), A (2), C (3). A is
        // the last common talent of level 1, so it carries that level and the premium talent P,
        // while B's level stays null. Q sits at level 2, where no common talent exists to give it
        // a row.
        var rows = TalentsScreenViewModel.AssembleRows(new[] { a, b, c, p, lonely });
        Assert.Equal(new[] { b, a, c }, rows.Select(r => r.CommonTalent));
        Assert.Equal(new int?[] { null, 1, 3 }, rows.Select(r => r.Level));
        Assert.Equal(new[] { null, p, null }, rows.Select(r => r.PremiumTalent));
        Assert.Equal(new[] { a, c, null }, rows.Select(r => r.CommonTalentOnNextLevel));
        // The premium line starts at the first premium talent; no later premium talent is shown, so A's points nowhere.
        Assert.All(rows, r => Assert.Null(r.PremiumTalentOnNextLevel));
        Assert.DoesNotContain(rows, r => ReferenceEquals(r.PremiumTalent, lonely));
    }

    [Fact]
    public void A_row_without_a_level_shows_level_zero_and_a_hidden_marker_and_lines_follow_the_next_talent()
    {
        TalentRef a = FakeProgression.Talent("A", 1, 1), b = FakeProgression.Talent("B", 1, 2), c = FakeProgression.Talent("C", 3, 3);
        _progression.Talents.AddRange(new[] { a, b, c });
        // Buying only the middle talent keeps the state of a line apart from the state of the
        // talent it starts at.
        _progression.Purchased.Add(b);
        using var screen = Screen();
        var rows = Last(screen.items);
        Assert.Equal(0, Last(rows[0].levelValue));
        Assert.True(Last(rows[0].levelHidden));
        // A itself is not bought; its line counts as purchased because the next talent, B, is.
        Assert.True(Last(rows[0].commonLinePurchased));
        // B is bought, yet its line is locked, because it leads to C at level 3, which the player
        // has not reached.
        Assert.True(Last(rows[1].commonLineLocked));
        Assert.True(Last(rows[1].levelUnlocked));
        Assert.True(Last(rows[2].levelLocked));
        // The last row has no next talent, so none of the three line states may be on.
        Assert.False(Last(rows[2].commonLineLocked) || Last(rows[2].commonLineUnlocked) || Last(rows[2].commonLinePurchased));
        Assert.Equal(3, Last(rows[2].levelValue));
    }

    [Theory]
    [InlineData(5, 0f)]
    [InlineData(2, 1.0f)]
    [InlineData(0, 1.25f)]
    public void The_progress_is_the_share_still_locked_by_level(int level, float expected)
    {
        // Four common talents at levels 1, 3, 4 and 5.
        var talents = new[] { 1, 3, 4, 5 }.Select((l, i) => FakeProgression.Talent("T" + i, l, i + 1)).ToList();
        _progression.Level = level;
        // At level 2 the talents of levels 3, 4 and 5 are locked, and three of four give 1.0; at
        // level 0 all four give 1.25. Both are a quarter above the plain share, so the value can
        // pass 1, while nothing locked gives exactly 0. Quarters are exact in a float, so no
        // tolerance is needed.
        Assert.Equal(expected, TalentsScreenViewModel.GetLevelsProgress(_meta, talents));
    }

    [Fact]
    public void The_list_opens_one_row_before_a_common_talent_that_can_be_bought_and_before_the_last_row_when_all_are_bought()
    {
        var talents = Enumerable.Range(1, 4).Select(i => FakeProgression.Talent("T" + i, 1, i)).ToList();
        _progression.Talents.AddRange(talents);
        _progression.Purchased.Add(talents[0]);
        _progression.Purchased.Add(talents[1]);
        _progression.Affordable.Add(talents[2]);
        // T3 can be bought and sits in row 2, so the list opens at row 1.
        using (var screen = Screen()) Assert.Equal(1, Last(screen.selectedItemIndex));
        _progression.Purchased.UnionWith(talents);
        // With all four bought there is no talent left to aim at; the last row is 3, so the list
        // opens at 2. A new screen is built to work out the index from the changed purchases.
        using (var screen = Screen()) Assert.Equal(2, Last(screen.selectedItemIndex));
    }

    [Fact]
    public void Two_premium_talents_of_one_level_leave_the_screen_empty_but_usable()
    {
        _progression.Talents.AddRange(new[] { FakeProgression.Talent("A", 1, 1), FakeProgression.Talent("P", 1, 1, true), FakeProgression.Talent("Q", 1, 2, true) });
        // Calling AssembleRows directly gets the exact failure these talents cause, so the test
        // need not spell out the exception's type or wording.
        var thrown = Record.Exception(() => TalentsScreenViewModel.AssembleRows(_progression.Talents))!;
        // Type name, colon and message is how Exception.ToString begins, which lets the logged
        // text be matched by its start even when a stack trace follows.
        var failure = thrown.GetType().FullName + ": " + thrown.Message;
        var errors = new List<string>();
        void Collect(Platform.Engine.LogEntry e)
        {
            // Logged is static, so code running on other threads can raise it too; the lock guards
            // the list, and the later check looks for one matching entry instead of counting them.
            if (e.Level == Platform.Engine.LogLevel.Error) lock (errors) errors.Add(e.Message);
        }
        Platform.Engine.EngineLog.Logged += Collect;
        TalentsScreenViewModel screen;
        // Only the constructor is listened to, so the failure has to be logged while the screen is
        // being built.
        try { screen = Screen(); }
        finally { Platform.Engine.EngineLog.Logged -= Collect; }
        using var _ = screen;
        // The engine's log gets the failure itself, with no words of ours around it.
        lock (errors) Assert.Contains(errors, m => m.StartsWith(failure, StringComparison.Ordinal));
        Assert.Empty(Last(screen.items));
        Assert.Equal(0, Last(screen.selectedItemIndex));
        // The close command must still run although the rows could not be built.
        Assert.True(screen.close.Execute(Unit.Default));
    }

    [Fact]
    public void A_talent_waiting_for_its_predecessor_is_available_by_level_but_locked_by_the_previous_one()
    {
        TalentRef first = FakeProgression.Talent("A", 1, 1), second = FakeProgression.Talent("B", 1, 2);
        _progression.Talents.AddRange(new[] { first, second });
        // The first talent is not bought, yet the icon of the second reads as available, since it
        // looks at the level alone. The tooltip below is what tells the missing predecessor apart
        // from a missing level.
        using var icon = new TalentsItemViewModel(_meta, second);
        Assert.False(Last(icon.locked));
        Assert.True(Last(icon.available));
        using var tooltip = new TalentTooltip.ViewModel(second, _meta, _ui, (_, _, _) => new FakePriceButton(), new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts());
        Assert.True(Last(tooltip.lockedByPrevious));
        Assert.False(Last(tooltip.lockedByLevel));
        Assert.False(Last(tooltip.showPriceButton));
        // Building the tooltip is enough to mark its element as visible in the navigator; nothing
        // here opens it through the manager.
        Assert.True(_ui.IsElementVisible(UIElementIdFactory.TalentTooltip(second)));
    }

    [Theory]
    [InlineData("LID_TALENT_SPEED", "Speed")]
    [InlineData("LID_TALENT_UNKNOWN", "LID_TALENT_UNKNOWN")]
    [InlineData("", "Null Localize ID")]
    [InlineData(null, "Null Localize ID")]
    public void A_tooltips_name_never_fails_a_missing_text_shows_its_id_and_an_empty_id_the_marker(string? lidName, string expected)
    {
        var talent = FakeProgression.Talent("A", 1, 1);
        talent.lidName = lidName;
        _progression.Talents.Add(talent);
        // Only the speed id has a text, so the other cases exercise the fallbacks: an unknown id
        // comes back as itself, while null and the empty string share one marker.
        var texts = new Brask.Game.Tests.Ui.Meta.Widgets.SwappableTexts(new() { ["LID_TALENT_SPEED"] = "Speed" });
        using var tooltip = new TalentTooltip.ViewModel(talent, _meta, _ui, (_, _, _) => new FakePriceButton(), texts);
        Assert.Equal(expected, Last(tooltip.name));
    }

    [Fact]
    public void Tapping_a_second_talent_hides_the_first_tooltip_and_opens_its_own()
    {
        TalentRef a = FakeProgression.Talent("A", 1, 1), b = FakeProgression.Talent("B", 1, 2);
        _progression.Talents.AddRange(new[] { a, b });
        using var cellA = Cell(a);
        using var cellB = Cell(b);
        ITooltipViewModel? tipA = null, tipB = null;
        using var sa = cellA.tooltip.Subscribe(t => tipA = t);
        using var sb = cellB.tooltip.Subscribe(t => tipB = t);
        cellA.itemClicked.Execute(Unit.Default);
        Assert.NotNull(tipA);
        var first = tipA!;
        // No view exists here to tear the tooltip down, so the test plays its part and answers
        // destroy with onDestroyed at once.
        first.destroy.Subscribe(_ => first.onDestroyed.OnNext(Unit.Default));
        cellB.itemClicked.Execute(Unit.Default);
        // The first cell's stream must go back to null, otherwise two tooltips would be up
        // together.
        Assert.Null(tipA);
        Assert.IsType<TalentTooltip.ViewModel>(tipB);
    }

    // The price button holds the talent's own cost map, whatever the record gives.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_price_button_holds_the_talents_own_cost(bool priced)
    {
        var talent = FakeProgression.Talent("A", 1, 1);
        if (!priced) talent.purchaseCost = null;
        // Starts as a dictionary and not as null, so the case without a cost cannot pass unless
        // the factory really ran and stored null.
        IReadOnlyDictionary<EntityRefId, long>? held = new Dictionary<EntityRefId, long>();
        using var tooltip = new TalentTooltip.ViewModel(talent, _meta, _ui, (price, _, _) => { held = price.CurrentValue; return new FakePriceButton(); }, new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts());
        // Compares references, so an equal copy of the cost map would fail.
        Assert.Same(talent.purchaseCost, held);
    }

    [Fact]
    public void Buying_through_the_price_button_hides_the_tooltip_buys_the_talent_and_fires_buy_once()
    {
        var talent = FakeProgression.Talent("A", 1, 1);
        _progression.Talents.Add(talent);
        _progression.Affordable.Add(talent);
        // The icon exists before the purchase and has to notice it through the shared progression,
        // as it is never told about the tooltip.
        using var icon = new TalentsItemViewModel(_meta, talent);
        var buys = 0;
        using var s = icon.buy.Subscribe(_ => buys++);
        using var tooltip = new TalentTooltip.ViewModel(talent, _meta, _ui, (_, _, _) => new FakePriceButton(), new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts());
        var hides = 0;
        using var h = tooltip.hide.Subscribe(_ => hides++);
        Assert.True(Last(tooltip.showPriceButton));
        Assert.Equal(100, tooltip.price[new EntityRefId("sc")]);
        // The price reads as the price button's item views show it.
        using var shown = new TalentTooltip.ViewModel(talent, _meta, _ui, (_, _, _) => new FakePriceButton { priceItems = [new Coin(100)] }, new Brask.Game.Tests.Ui.Meta.Widgets.NoTexts());
        // The amount comes from the Coin's defaultCount and the name from its lidName, which
        // NoTexts leaves as the bare id.
        Assert.Equal("100 LID_COINS", shown.priceText);
        // In the fake, paying and succeeding are the same command, so the hide, the purchase and
        // the buy signal have all happened when this returns.
        tooltip.priceButton.pay.Execute(Unit.Default);
        Assert.Equal(1, hides);
        Assert.Equal(new[] { talent }, _progression.Bought);
        Assert.Equal(1, buys);
        Assert.True(Last(tooltip.purchased));
        // An item made for a talent already bought must take that as its starting state; the
        // change notice below would otherwise replay the purchase effect whenever the screen is
        // reopened.
        using var reopened = new TalentsItemViewModel(_meta, talent);
        var again = 0;
        using var s2 = reopened.buy.Subscribe(_ => again++);
        _progression.Notify();
        Assert.Equal(0, again);
    }

    [Fact]
    public void A_level_marker_of_level_zero_is_not_visible()
    {
        using var marker = new LevelsListItemViewModel(0);
        Assert.False(Last(marker.visible));
        using var shown = new LevelsListItemViewModel(3);
        Assert.True(Last(shown.visible));
    }

    /// <summary>
    /// One command serves as both pay and onPaySuccess, so executing it reports success at once,
    /// with no funds checked or taken. priceItems can be set at creation for tests that read the
    /// price text.
    /// </summary>
    private sealed class FakePriceButton : IPriceButtonViewModel
    {
        private readonly GatedCommand<Unit> _pay = new();

        public ReadOnlyReactiveProperty<bool> canPay { get; } = new ReactiveProperty<bool>(true);
        public IReactiveCommand<Unit> pay => _pay;
        public Observable<Unit> onPaySuccess => _pay;
        public IEnumerable<IItemViewModel> priceItems { get; init; } = [];
        public void Dispose() { }
    }

    private sealed class Coin : ItemViewModel
    {
        /// <summary>
        /// The base class gets null for its second argument, so a Coin serves only for what the
        /// price text reads: a count and a name.
        /// </summary>
        public Coin(long amount) : base(new CurrencyRef { locName = "LID_COINS" }, null!) => defaultCount = Observable.Return(amount);

        public override string iconPath => "";
        public override Brask.Game.Services.Localization.LocalizedStringId lidName => new("LID_COINS", "");
    }

    /// <summary>
    /// Satisfies the screen's currency bar factory with no currencies at all, for tests that look
    /// elsewhere.
    /// </summary>
    private sealed class EmptyBar : ICurrencyBarViewModel
    {
        public ICurrencyBarItemViewModel? sc => null;
        public ICurrencyBarItemViewModel? hc => null;
        public IReadOnlyList<ICurrencyBarItemViewModel> genericCurrencies => Array.Empty<ICurrencyBarItemViewModel>();
        public void Dispose() { }
    }
}
