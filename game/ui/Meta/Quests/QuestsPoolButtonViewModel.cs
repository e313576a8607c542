/*
 * Feeds one pool's tab from two sources: the window's shared selection and the model's change
 * signal. A press runs the shared select command with this pool, and the tab lights up only once
 * the selected pool comes back changed. The refresh time is read again at each change signal and
 * drives both the countdown text and whether it is shown.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Quests;

public delegate QuestsPoolButtonViewModel QuestsPoolButtonViewModelFactoryDelegate(QuestsPoolRef questsPoolRef,
    ReadOnlyReactiveProperty<QuestsPoolRef?> selectedQuestsPool, IReactiveCommand<QuestsPoolRef> selectQuestsPool);

/// <summary>A pool's tab: name, images, claim badge, selection and the time left until the pool's next refresh.</summary>
public sealed class QuestsPoolButtonViewModel : WithCompositeDisposable
{
    public QuestsPoolButtonViewModel(IMetaModel meta, ILocalization localization, BadgeQuestsPoolViewModelFactoryDelegate badgeFactory, QuestsPoolRef pool,
        ReadOnlyReactiveProperty<QuestsPoolRef?> selectedPool, IReactiveCommand<QuestsPoolRef> selectPool)
    {
        this.pool = pool;
        badgeQuestsPoolViewModel = badgeFactory(pool);
        Add(badgeQuestsPoolViewModel);
        backgroundImage = pool.iconBackground!;
        foregroundImage = pool.iconForeground!;
        lidName = new LocalizedStringId(pool.lidName!, "");
        var selectCommand = new GatedCommand<Unit>();
        select = selectCommand;
        Add(selectCommand);
        Add(selectCommand.Subscribe(_ => selectPool.Execute(pool)));
        isSelected = selectedPool.Select(p => ReferenceEquals(p, pool)).ToReadOnlyReactiveProperty();
        Add(isSelected);
        // Until the first change signal this holds the default DateTime, which lies in the past
        // and so reads as zero time left.
        var updateTime = meta.changed.Select(_ => meta.quests.GetPoolUpdateTime(pool)).ToReadOnlyReactiveProperty();
        Add(updateTime);
        // DateTime.MaxValue means there is nothing to count down to, and the view hides the timer.
        isActiveTimeLeft = updateTime.Select(t => t < DateTime.MaxValue).ToReadOnlyReactiveProperty();
        Add(isActiveTimeLeft);
        // Only a different time starts a new countdown, and Switch drops the one before it, so a
        // single ticker runs per tab. A time already reached gives one fixed zero text without a
        // ticker.
        timeLeft = updateTime.DistinctUntilChanged()
            .Select(time => time <= meta.timeContext.utcTime
                ? Observable.Return(TextFormatUtils.FormatTimeLeftLong(TimeSpan.Zero, localization))
                : TimerUtility.EverySecond().Select(_ => TextFormatUtils.FormatTimeLeftLong(time - meta.timeContext.utcTime, localization)))
            .Switch()
            .ToReadOnlyReactiveProperty("");
        Add(timeLeft);
    }

    public QuestsPoolRef pool { get; }
    public string backgroundImage { get; }
    public string foregroundImage { get; }
    public LocalizedStringId lidName { get; }
    public BadgeQuestsPoolViewModel badgeQuestsPoolViewModel { get; }
    public IReactiveCommand<Unit> select { get; }
    public ReadOnlyReactiveProperty<bool> isSelected { get; }
    public ReadOnlyReactiveProperty<bool> isActiveTimeLeft { get; }
    public ReadOnlyReactiveProperty<string> timeLeft { get; }
}
