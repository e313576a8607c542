using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Time;
using Platform.Engine;
using Platform.Engine.Tasks;
using R3;

namespace Brask.Game.Ui.Meta.Quests;

/// <summary>
/// Updates the quests while the menu is shown (in the foreground, no run in progress): once at every return to the
/// menu, whenever a pool's refresh time passes, and when the feature turns on or off; then claims every quest that
/// awaits auto-claim and shows the summed rewards.
/// </summary>
public sealed class QuestsService : WithCompositeDisposable
{
    public static readonly LocalizedStringId LID_QUESTS_AUTOCLAIM_REWARD_CAPTION = new("LID_QUESTS_AUTOCLAIM_REWARD_CAPTION", "");

    private readonly IMetaModel _meta;
    private readonly IMetaUIModel _ui;
    private readonly ShowGenericReward _showGenericReward;
    private readonly ITimeContext _time;
    private readonly AppLifecycle? _lifecycle;
    private readonly Func<Observable<long>> _everySecond;
    private readonly CancellationTokenSource _cts = new();
    private bool _initialized;

    public QuestsService(IMetaModel metaModel, IMetaUIModel uiModel, ShowGenericReward showGenericReward,
        AppLifecycle? lifecycle = null, Func<Observable<long>>? everySecond = null)
    {
        _meta = metaModel;
        _ui = uiModel;
        _showGenericReward = showGenericReward;
        _time = metaModel.timeContext;
        _lifecycle = lifecycle;
        _everySecond = everySecond ?? TimerUtility.EverySecond;
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
    }

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        Add(StartQuestsUpdates());
    }

    private IDisposable StartQuestsUpdates()
    {
        var lifecycle = _lifecycle ?? World.Current.Lifecycle;
        var focused = Observable.FromEvent<bool>(h => lifecycle.FocusChanged += h, h => lifecycle.FocusChanged -= h).Prepend(true);
        var paused = Observable.FromEvent<bool>(h => lifecycle.PauseChanged += h, h => lifecycle.PauseChanged -= h).Prepend(false);
        var foreground = focused.CombineLatest(paused, (f, p) => f && !p);
        var inRun = _ui.changed.Select(_ => _ui.isGameplayStarted);
        var inMenu = foreground.CombineLatest(inRun, (fg, run) => fg && !run).DistinctUntilChanged();
        var subscription = new SingleAssignmentDisposable();
        subscription.Disposable = inMenu
            .Select(menu => menu
                ? Observable.Merge(
                    _everySecond().Where(_ => _meta.quests.nextUpdateTime < _time.utcTime).AsUnitObservable(),
                    _meta.changed.Select(_ => _meta.quests.IsFeatureAvailable()).DistinctUntilChanged().AsUnitObservable())
                : Observable.Empty<Unit>())
            .Switch()
            .Subscribe(_ =>
            {
                try
                {
                    _meta.quests.Update();
                    TryAutoclaimRewards();
                }
                catch
                {
                    // A failure ends the updates; the stream hands it on to the main thread's unhandled errors.
                    subscription.Dispose();
                    throw;
                }
            });
        return subscription;
    }

    /// <summary>Claims every quest awaiting auto-claim and shows the summed rewards; false when none awaited.</summary>
    public bool TryAutoclaimRewards()
    {
        if (_meta.quests.GetAwaitingAutoclaimQuests().Count == 0) return false;
        var rewards = _meta.quests.AutoclaimAllAndUpdate();
        _showGenericReward(DialogsStack.quests, LID_QUESTS_AUTOCLAIM_REWARD_CAPTION, new Dictionary<EntityRefId, long>(rewards), _cts.Token).Forget();
        return true;
    }
}
