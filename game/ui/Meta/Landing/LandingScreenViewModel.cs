using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Portable.Reference;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>Opens the hub in the given layer until the token is cancelled.</summary>
public delegate Task ShowLandingScreenContent(DialogsStack stack, CancellationToken cancellationToken);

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
    private readonly ILandingMetaModel _meta;
    private readonly ShowLevelUpFanfares _showLevelUp;
    private readonly ShowRegionUnlockFanfare _showRegionUnlock;
    private CancellationTokenSource? _hub;
    private bool _regionUnlockInProgress;

    public LandingScreenViewModel(ShowLandingScreenContent showContent, Observable<bool> gameStarted, ILandingMetaModel meta,
        ShowLevelUpFanfares showLevelUp, ShowRegionUnlockFanfare showRegionUnlock)
    {
        _showContent = showContent;
        _meta = meta;
        _showLevelUp = showLevelUp;
        _showRegionUnlock = showRegionUnlock;
        Add(gameStarted.Subscribe(OnGameStarted));
        Add(meta.changed.Subscribe(_ => OnMetaChanged()));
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
