using Brask.Game.Meta.Model;
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using IGameAnalytics = Brask.Game.Services.Analytics.IGameAnalytics;
using Brask.Ivra;
using Brask.Reference;
using Portable.Reference;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>Opens the hub in the given layer until the token is cancelled.</summary>
public delegate Task ShowLandingScreenContent(DialogsStack stack, CancellationToken cancellationToken);

/// <summary>Builds the main menu's background over the meta scope's services.</summary>
public delegate LandingScreenViewModel LandingScreenViewModelFactory();

/// <summary>Shows the level-up fanfare for the levels gained from one level to another.</summary>
public delegate Task ShowLevelUpFanfares(int from, int to, CancellationToken cancellationToken);

/// <summary>Shows the fanfare of a newly unlocked region.</summary>
public delegate Task ShowRegionUnlockFanfare(RegionRef region, CancellationToken cancellationToken);

/// <summary>
/// The main menu's background: keeps the hub open while no run plays and shows the fanfares that are due. A new one
/// is built each time the menu is shown; disposing it closes the hub it opened.
/// </summary>
public sealed class LandingScreenViewModel : WithCompositeDisposable
{
    private readonly ShowLandingScreenContent _showContent;
    private readonly IOfflineGameplayStarter _starter;
    private readonly IMetaModel _meta;
    private readonly ShowGenericReward _showGenericReward;
    private readonly ShowLevelUpFanfares _showLevelUp;
    private readonly ShowRegionUnlockFanfare _showRegionUnlock;
    private CancellationTokenSource? _hub;
    private bool _regionUnlockInProgress;

    public static readonly LocalizedStringId rewardCaption = new("LID_REWARD_CAPTION", "");

    public IGameAnalytics gameAnalytics { get; }

    public LandingScreenViewModel(ShowLandingScreenContent showContent, IOfflineGameplayStarter starter, IMetaModel meta,
        ShowGenericReward showGenericReward, ShowLevelUpFanfares showLevelUp, IGameAnalytics gameAnalytics, ShowRegionUnlockFanfare showRegionUnlock)
    {
        _showContent = showContent;
        _starter = starter;
        _meta = meta;
        _showGenericReward = showGenericReward;
        _showLevelUp = showLevelUp;
        this.gameAnalytics = gameAnalytics;
        _showRegionUnlock = showRegionUnlock;
        Add(_starter.gameStarted.Subscribe(OnGameStarted));
        Add(meta.chestDistributors.onChestAwarded.Subscribe(OnChestAwarded));
        Add(meta.changed.Subscribe(_ => OnMetaChanged()));
    }

    private void OnChestAwarded(ChestClaimResult result)
    {
        // One above the offer layer's base, so the menu tutorial keeps running under it.
        _showGenericReward(DialogsStack.offer.nextStack, rewardCaption, result.rewards.ToDictionary(r => r.Key, r => r.Value), CancellationToken.None).Forget();
        var transaction = ((IEcoAnalytics)gameAnalytics).StartEcoTransaction(EcoSource.MysteryBox);
        var items = ItemlistExtensions.ToEntities(result.rewards, _meta.reference);
        transaction.LogItemsReceived(items, new[] { new KeyValuePair<string, object?>("st3", result.chestId.id) });
    }

    private void OnGameStarted(bool started)
    {
        if (!started && _hub is null)
        {
            var hub = new CancellationTokenSource();
            _hub = hub;
            Add(Disposable.Create(() => { hub.Cancel(); hub.Dispose(); }));
            _ = _showContent(DialogsStack.common, hub.Token);
        }
        else if (started && _hub is not null)
        {
            _hub.Cancel();
            _hub = null;
        }
    }

    private void OnMetaChanged()
    {
        var progression = _meta.progression;
        var from = progression.GetLastFanfareLevel();
        var to = progression.GetCurrentLevel();
        if (from < to)
        {
            _ = _showLevelUp(from, to, CancellationToken.None);
            progression.AdvanceFanfareLevel(to);
        }
        if (_regionUnlockInProgress) return;
        // Registering a fanfare signals a change, which comes back here while the check still runs.
        _regionUnlockInProgress = true;
        CheckRegionUnlock(_meta, _showRegionUnlock);
        _regionUnlockInProgress = false;
    }

    /// <summary>
    /// Shows at most one region fanfare: the first region whose fanfare is due, if it is unlocked. A locked one still
    /// due holds back the fanfares of all later regions.
    /// </summary>
    public static void CheckRegionUnlock(IMetaModel meta, ShowRegionUnlockFanfare show)
    {
        var progression = meta.progression;
        foreach (var region in progression.ListRegions())
        {
            if (region.isNoFanfare || progression.IsFanfareShown(region)) continue;
            if (progression.IsRegionUnlocked(region))
            {
                _ = show(region, CancellationToken.None);
                progression.RegisterRegionFanfareShown(region);
            }
            return;
        }
    }
}
