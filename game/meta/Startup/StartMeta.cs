using Common;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Startup;

/// <summary>The meta entry: the last step of every meta load.</summary>
public delegate Task StartMeta(Observer<string> progress);

/// <summary>Asks whether to resume the unfinished run; true when the player accepts.</summary>
public delegate Task<bool> ShowContinueUnfinishedGameDialog();

/// <summary>Enters the main menu (not awaited).</summary>
public delegate void ShowMainMenu();

/// <summary>Records a declined unfinished run as abandoned: level analytics "leave" and an abandoned end-game result.</summary>
public delegate void RecordAbandonedRun(GameplayState saved);

/// <summary>Starts or resumes a region run from the menus.</summary>
public interface IOfflineGameplayStarter
{
    void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId);

    /// <summary>True while a run and its end-of-run flow are in progress.</summary>
    ReadOnlyReactiveProperty<bool> gameStarted { get; }
}

/// <summary>
/// A player's first launch: the flag kept per player, the metric, the tutorial map the first run is forced onto
/// (none: no forced run), the region of that run, and whether the skip choice also skips the meta tutorial.
/// </summary>
public sealed record FirstLaunch(Func<bool> isFirstLaunch, Action clearFirstLaunch, Action<string> addMetric, MapRef? tutorialMap, RegionRef? firstRegion,
    Action? finishMetaTutorial);

/// <summary>The flags every meta load of the process shares; they belong to the registrations, made once.</summary>
public sealed class MetaProcessFlags
{
    public bool isMetaStarted;
    public bool isSoftRestart;
}

/// <summary>
/// The meta entry's choice: resume the unfinished run, or ask, or show the main menu. Each outcome waits for the next
/// frame after its progress text and only then starts the run or shows the menu.
/// </summary>
public sealed class MetaEntry
{
    private readonly MetaProcessFlags _flags;
    private readonly IGameplaySave _save;
    private readonly IOfflineGameplayStarter _starter;
    private readonly ShowContinueUnfinishedGameDialog _askResume;
    private readonly ShowMainMenu _showMainMenu;
    private readonly RecordAbandonedRun _recordAbandoned;
    private readonly string? _poolPresetPath;
    private readonly Action<string> _loadPoolPreset;
    private readonly Func<Task> _nextFrame;
    private readonly Action<string> _appStart;
    private readonly FirstLaunch? _firstLaunch;

    public MetaEntry(MetaProcessFlags flags, IGameplaySave save, IOfflineGameplayStarter starter, ShowContinueUnfinishedGameDialog askResume,
        ShowMainMenu showMainMenu, RecordAbandonedRun recordAbandoned, string? poolPresetPath, Action<string> loadPoolPreset, Func<Task> nextFrame,
        Action<string> appStart, FirstLaunch? firstLaunch = null)
    {
        _loadPoolPreset = loadPoolPreset;
        _firstLaunch = firstLaunch;
        _flags = flags;
        _save = save;
        _starter = starter;
        _askResume = askResume;
        _showMainMenu = showMainMenu;
        _recordAbandoned = recordAbandoned;
        _poolPresetPath = poolPresetPath;
        _nextFrame = nextFrame;
        _appStart = appStart;
    }

    public async Task Run(Observer<string> progress)
    {
        _flags.isMetaStarted = true;
        if (!_flags.isSoftRestart)
        {
            _appStart("app_start");
            _flags.isSoftRestart = true;
        }

        MapRef? forcedMap = null;
        if (_firstLaunch is { } first && first.isFirstLaunch())
        {
            first.addMetric("first_open");
            first.clearFirstLaunch();
            forcedMap = first.tutorialMap;
            first.finishMetaTutorial?.Invoke();
        }

        progress.OnNext("Load resources");
        if (!string.IsNullOrEmpty(_poolPresetPath))
        {
            progress.OnNext("Load pool preset at path " + _poolPresetPath);
            _loadPoolPreset(_poolPresetPath);
        }

        // Cleared before anything starts: a saved run whose start crashes must not come back at every launch.
        // The resumed run saves itself again when it enters a room.
        var saved = _save.Load();
        _save.Clear();
        if (forcedMap is not null)
        {
            progress.OnNext("Processing gameplay start");
            await _nextFrame();
            // The first run is the tutorial; a saved run, if any, is dropped.
            _starter.Start(GameplayState.Part.Tutorial, _firstLaunch!.firstRegion!, null, forcedMap, null, null);
            return;
        }
        if (saved is not null)
        {
            if (saved.part == GameplayState.Part.Tutorial)
            {
                progress.OnNext("Resuming unfinished tutorial game");
                await _nextFrame();
                Resume(saved);
                return;
            }
            if (await _askResume())
            {
                progress.OnNext("Resuming unfinished game");
                await _nextFrame();
                Resume(saved);
                return;
            }
            _recordAbandoned(saved);
        }

        progress.OnNext("Showing Main Menu");
        await _nextFrame();
        _showMainMenu();
    }

    private void Resume(GameplayState saved) =>
        _starter.Start(saved.part, saved.regionRef!, saved, null, saved.weaponId, null);
}
