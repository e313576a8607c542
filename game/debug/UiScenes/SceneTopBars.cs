/*
 * Supplies fixed view models for the top bars, so a screen can be bound without a player or
 * economy behind it. The factory methods hand out new instances, and the panel builds its own
 * currency, lives, player and level parts. Values come from streams that give one value and
 * complete, so nothing changes after binding.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>The top bars of a screen shown alone: no currencies, level 1 and no lives or player behind them.</summary>
public static class SceneTopBars
{
    public static ICurrencyBarViewModel NoCurrencies() => new EmptyCurrencyBar();

    public static ITopBarLevelInfoViewModel LevelOne() => new FixedLevel();

    public static ITopPanelViewModel Panel() => new EmptyPanel();

    private sealed class EmptyCurrencyBar : ICurrencyBarViewModel
    {
        public ICurrencyBarItemViewModel? sc => null;
        public ICurrencyBarItemViewModel? hc => null;
        public IReadOnlyList<ICurrencyBarItemViewModel> genericCurrencies => Array.Empty<ICurrencyBarItemViewModel>();
        public void Dispose() { }
    }

    private sealed class FixedLevel : ITopBarLevelInfoViewModel
    {
        /// <summary>
        /// Return emits its value to each subscriber and then completes, so a late binding still
        /// sees level 1.
        /// </summary>
        public Observable<int> level => Observable.Return(1);
        public Observable<Vector2> progress => Observable.Return(Vector2.Zero);
    }

    private sealed class NoLives : ITopBarLivesViewModel
    {
        public Observable<int> count => Observable.Return(0);
        public Observable<bool> areInfinite => Observable.Return(false);
        /// <summary>
        /// The count is 0 yet reported as the maximum, paired with an empty timer text.
        /// </summary>
        public Observable<bool> isMaxCountReached => Observable.Return(true);
        public Observable<LocalizedStringId> timerFormat => Observable.Return(TopBarLivesViewModel.LID_LIVES_TIMER_COMMON);
        public Observable<string> timer => Observable.Return("");
        /// <summary>
        /// Created once by the initializer, unlike the streams above, so repeated reads give the
        /// same command and an execution reaches those who subscribed earlier.
        /// </summary>
        public IReactiveCommand<Unit> showTooltip { get; } = new GatedCommand<Unit>();
        public Observable<ITooltipViewModel?> tooltipSubview => Observable.Return<ITooltipViewModel?>(null);
        public Observable<bool> isHiglighted => Observable.Return(false);
        public void Dispose() { }
    }

    private sealed class NoPlayer : ITopBarPlayerViewModel
    {
        public Observable<string> nickname => Observable.Return("");
        public IReactiveCommand<Unit> openProfile { get; } = new GatedCommand<Unit>();
        public void Dispose() { }
    }

    private sealed class EmptyPanel : ITopPanelViewModel
    {
        public ICurrencyBarViewModel currencyBar { get; } = new EmptyCurrencyBar();
        public ITopBarLivesViewModel livesBar { get; } = new NoLives();
        public ITopBarPlayerViewModel playerBar { get; } = new NoPlayer();
        public ITopBarLevelInfoViewModel levelInfo { get; } = new FixedLevel();
        public IReactiveCommand<Unit> showSettings { get; } = new GatedCommand<Unit>();
        /// <summary>
        /// Exposed as read-only and never set here, so the highlight stays off.
        /// </summary>
        public ReadOnlyReactiveProperty<bool> currencyBarHighlighted { get; } = new ReactiveProperty<bool>(false);
        public void Dispose() { }
    }
}
