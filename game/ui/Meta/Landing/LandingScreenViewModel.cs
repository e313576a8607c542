using Brask.Game.Ui.Shell;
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

/// <summary>Shows the reward dialog of an awarded chest in a layer.</summary>
public delegate Task ShowChestReward(DialogsStack stack, Brask.Game.Services.Localization.LocalizedStringId caption,
    IReadOnlyDictionary<EntityRefId, long> rewards, CancellationToken cancellationToken);

/// <summary>What the background needs for awarded chests: the awards, the reward dialog, the analytics and the records.</summary>
public sealed record LandingChestRewards(Observable<Brask.Game.Meta.Model.ChestClaimResult> onChestAwarded, ShowChestReward showGenericReward,
    Brask.Rules.Analytics.IGameAnalytics gameAnalytics, IReference reference);

/// <summary>
/// The main menu's background: keeps the hub open while no run plays and shows the fanfares that are due. A new one
/// is built each time the menu is shown; disposing it closes the hub it opened.
/// </summary>
public sealed class LandingScreenViewModel : WithCompositeDisposable
{
    private readonly ShowLandingScreenContent _showContent;
    private readonly ILandingMetaModel _meta;
    private readonly ShowLevelUpFanfares _showLevelUp;
    private readonly ShowRegionUnlockFanfare _showRegionUnlock;
    private CancellationTokenSource? _hub;
    private bool _regionUnlockInProgress;

    public static readonly Brask.Game.Services.Localization.LocalizedStringId rewardCaption = new("LID_REWARD_CAPTION", "");

    public LandingScreenViewModel(ShowLandingScreenContent showContent, Observable<bool> gameStarted, ILandingMetaModel meta,
        ShowLevelUpFanfares showLevelUp, ShowRegionUnlockFanfare showRegionUnlock, LandingChestRewards? chests = null)
    {
        _showContent = showContent;
        _meta = meta;
        _showLevelUp = showLevelUp;
        _showRegionUnlock = showRegionUnlock;
        Add(gameStarted.Subscribe(OnGameStarted));
        if (chests is not null) Add(chests.onChestAwarded.Subscribe(result => OnChestAwarded(chests, result)));
        Add(meta.changed.Subscribe(_ => OnMetaChanged()));
    }

    private static void OnChestAwarded(LandingChestRewards chests, Brask.Game.Meta.Model.ChestClaimResult result)
    {
        // One above the offer layer's base, so the menu tutorial keeps running under it.
        chests.showGenericReward(DialogsStack.offer.nextStack, rewardCaption, result.rewards, CancellationToken.None).Forget();
        // Only the economy kind of analytics takes the report; the dialog opens whatever the kind.
        if (chests.gameAnalytics is not Brask.Rules.Analytics.IEcoAnalytics eco) return;
        var transaction = eco.StartEcoTransaction(Brask.Rules.Analytics.EcoSource.MysteryBox);
        var items = Brask.Game.Ui.Widgets.ItemlistExtensions.ToEntities(result.rewards, chests.reference);
        transaction.LogItemsReceived(items, new[] { new KeyValuePair<string, object?>("st3", result.chestId.id ?? "") });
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
        var from = _meta.GetLastFanfareLevel();
        var to = _meta.GetCurrentLevel();
        if (from < to)
        {
            _ = _showLevelUp(from, to, CancellationToken.None);
            _meta.AdvanceFanfareLevel(to);
        }
        if (_regionUnlockInProgress) return;
        // Registering a fanfare signals a change, which comes back here while the check still runs.
        _regionUnlockInProgress = true;
        try
        {
            CheckRegionUnlock(_meta, _showRegionUnlock);
        }
        finally
        {
            _regionUnlockInProgress = false;
        }
    }

    /// <summary>
    /// Shows at most one region fanfare: the first region whose fanfare is due, if it is unlocked. A locked one still
    /// due holds back the fanfares of all later regions.
    /// </summary>
    public static void CheckRegionUnlock(ILandingMetaModel meta, ShowRegionUnlockFanfare show)
    {
        foreach (var region in meta.ListRegions())
        {
            if (region.isNoFanfare || meta.IsFanfareShown(region)) continue;
            if (meta.IsRegionUnlocked(region))
            {
                _ = show(region, CancellationToken.None);
                meta.RegisterRegionFanfareShown(region);
            }
            return;
        }
    }
}
