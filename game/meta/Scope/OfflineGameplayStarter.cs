using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Model;

using Brask.Game.Meta.Startup;
using Brask.Game.Services;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Common;
using Portable.Reference;
using R3;
using Brask.Simulation;

namespace Brask.Game.Meta.Scope;

/// <summary>A fresh drop generator for one run, resolved from the meta scope.</summary>
public delegate IGameplayDrop GameplayRunDropFactory();

/// <summary>
/// Takes the player from the menu into a region run and brings its result back: the run is saved whenever a room
/// is entered, the first player's result is applied through the client models (and so reaches the save), the menu
/// comes back whatever way the run ends, and the end-of-run flow settles lives, counters and tutorial progress.
/// </summary>
public sealed class OfflineGameplayStarter : IOfflineGameplayStarter, IDisposable
{
    private readonly IReference _reference;
    private readonly IPlayRules _rules;
    private readonly IMetaModel _meta;
    private readonly IGameplaySave _save;
    private readonly IRootViewModel _root;
    private readonly IRootHost _host;
    private readonly IRootExceptionProcessor _errors;
    private readonly Func<ShowMainMenu> _showMainMenu;
    private readonly GameplayRunDropFactory _dropFactory;
    private readonly IGameAnalytics _analytics;
    private readonly IPersistentSettings _settings;
    private readonly Brask.Game.Meta.Services.IMetaProfiler _profiler;
    private readonly ShowEndGameDefaultFlow _endGameFlow;
    private readonly ISoundManager _soundManager;
    private readonly Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider _pauseDialogProvider;
    private readonly Brask.Game.Services.Localization.ILocalization _localization;
    private readonly IMetaUIModel _ui;
    private readonly BackButtonHandler _backButton;
    private readonly LoadingWithProgressBarViewModelFactoryDelegate _loadingFactory;
    private readonly ReactiveProperty<bool> _isGameplayStarted = new(false);
    private readonly CancellationTokenSource _cts = new();

    /// <summary>The lockstep gameplay factory, built with the live starter and kept without being called.</summary>
    public Brask.Game.Lockstep.Gameplay.IGameplayFactoryAsync? gameplayFactory { get; }

    public OfflineGameplayStarter(IReference reference, IPlayRules rules, IMetaModel meta, IGameplaySave save, IRootViewModel root,
        IRootHost host, IRootExceptionProcessor errors, Func<ShowMainMenu> showMainMenu, GameplayRunDropFactory dropFactory,
        IGameAnalytics analytics, IPersistentSettings settings, Brask.Game.Meta.Services.IMetaProfiler profiler, ShowEndGameDefaultFlow endGameFlow,
        ISoundManager soundManager, Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider pauseDialogProvider,
        Brask.Game.Services.Localization.ILocalization localization, IMetaUIModel ui, BackButtonHandler backButton,
        LoadingWithProgressBarViewModelFactoryDelegate loadingFactory,
        Brask.Game.Lockstep.Gameplay.IGameplayFactoryAsync? gameplayFactoryAsync = null)
    {
        gameplayFactory = gameplayFactoryAsync;
        _ui = ui;
        _backButton = backButton;
        _loadingFactory = loadingFactory;
        _pauseDialogProvider = pauseDialogProvider;
        _localization = localization;
        _reference = reference;
        _rules = rules;
        _meta = meta;
        _save = save;
        _root = root;
        _host = host;
        _errors = errors;
        _showMainMenu = showMainMenu;
        _dropFactory = dropFactory;
        _analytics = analytics;
        _settings = settings;
        _profiler = profiler;
        _endGameFlow = endGameFlow;
        _soundManager = soundManager;
    }

    public bool isGameplayStarted => _isGameplayStarted.Value;
    public ReadOnlyReactiveProperty<bool> gameStarted => _isGameplayStarted;

    /// <summary>The resolution scaling factor during a run.</summary>
    public const float BattleResolutionScale = 0.5f;

    /// <summary>The last run's result, once it has been applied.</summary>
    public GameplayResult? lastResult { get; private set; }

    public Task? running { get; private set; }

    /// <summary>Starts a run and returns at once; the caller must not start another while <see cref="gameStarted"/> holds.</summary>
    public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) =>
        running = StartAsync(part, region, saved, map, weaponId, scenarioId);

    /// <summary>A run id: "offline_" and a new GUID.</summary>
    public static string NewRunId() => "offline_" + Guid.NewGuid().ToString("D");

    /// <summary>
    /// An offline run's start parameters, with a match of its own: a resumed run too gets a new id, while its run
    /// data keep the saved run's id.
    /// </summary>
    public static GameplayStartupParameters CreateStartupParameters(SystemConfigRef? systemConfig) => new()
    {
        simulationType = SimuationType.Offline,
        selfIndex = 0,
        systemConfig = systemConfig,
        matchContext = new MatchContext { matchId = NewRunId() },
    };

    /// <summary>A tutorial step's name as analytics knows it: lower case, without "tutorial_".</summary>
    public static string AnalyticsStepName(TutorialStep step) => step.ToString().ToLowerInvariant().Replace("tutorial_", "");

    public static string FinishReason(RoomEndReasonTypes reason) => reason switch
    {
        RoomEndReasonTypes.Lose => "killed",
        RoomEndReasonTypes.Passed => "win",
        RoomEndReasonTypes.UserExit => "quit",
        _ => throw new ArgumentOutOfRangeException("endReason"),
    };

    private async Task StartAsync(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId)
    {
        try
        {
            using var gameplayStarted = _ui.SetGameplayStarted();
            _isGameplayStarted.Value = true;
            _root.SetCheats(null);
            if (_settings.isFirstGamePlay.Value)
            {
                _analytics.LogFirstGameplay();
                _settings.isFirstGamePlay.Value = false;
            }
            _profiler.OnMetaExit();
            var outcome = await PlayUntilNoRestart(saved, state => RunAsync(part, region, state, map, weaponId, scenarioId, _cts.Token));
            await _endGameFlow(outcome.gameplayParams, outcome.gameResult);
            _isGameplayStarted.Value = false;
        }
        catch (OperationCanceledException)
        {
        }
        // A failure leaves the loading screen up and the run flagged: the soft restart, or the error window's button,
        // builds the meta scope again.
        catch (GameplayException e)
        {
            _host.Log.Log("The run ended with a gameplay failure: soft restart");
            _errors.ProcessException(e, false);
        }
        catch (Exception e)
        {
            _host.Log.Log("The run ended with a failure: " + e.Message);
            _errors.ProcessException(e, true);
        }
    }

    /// <summary>Plays runs until one ends without asking for a restart; a restart is given the same arguments, the same saved state too.</summary>
    public static async Task<Result> PlayUntilNoRestart(GameplayState? saved, Func<GameplayState?, Task<Result>> play, Action<Result>? restarting = null)
    {
        while (true)
        {
            var outcome = await play(saved);
            if (!outcome.gameResult.resultRecords![0].restartRequired) return outcome;
            restarting?.Invoke(outcome);
        }
    }

    /// <summary>What one run gives back to the start: its parameters, the own player's record and the whole result.</summary>
    public readonly record struct Result(GameplayStartupParameters gameplayParams, GameResultForPlayerPayload? gameResultForPlayer, GameplayResult gameResult);

    private Task NextFrame(CancellationToken token) => Observable.NextFrame(_host.Frames).FirstAsync(token);

    /// <summary>Shows a battle loading screen and waits until it covers everything.</summary>
    private async Task<(LoadingWithProgressBarViewModel screen, Task shown)?> ShowLoadingScreen()
    {
        var screen = _loadingFactory();
        var shown = _root.ShowDialog(screen, false, CancellationToken.None);
        await screen.IntroDoneCallback();
        return (screen, shown);
    }

    private static async Task CloseLoadingScreen((LoadingWithProgressBarViewModel screen, Task shown)? loading)
    {
        if (loading is not { } l) return;
        l.screen.close.Execute(Unit.Default);
        await l.shown;
        l.screen.Dispose();
    }

    private async Task<Result> RunAsync(GameplayState.Part part, RegionRef region, GameplayState? saved,
        MapRef? map, string? weaponId, string? scenarioId, CancellationToken token)
    {
        RegionGameplay? run = null;
        var listeners = new List<IDisposable>();
        var scene = Platform.Engine.World.Current.Screen;
        (LoadingWithProgressBarViewModel, Task)? endLoading = null;
        GameplayResult result;
        GameplayStartupParameters parameters;
        try
        {
            var regionRef = region;
            _meta.matchmaking.StartGameplay(regionRef, map);
            parameters = CreateStartupParameters(_meta.configRef.systemConfigRef);
            var equipment = _rules.equipmentRules.GenerateEquipmentData();
            if (equipment.weaponId.IsNull && !string.IsNullOrEmpty(weaponId)) equipment = equipment with { weaponId = new EntityRefId(weaponId) };
            var options = new GameplayOptions
            {
                reference = _reference,
                regionRef = regionRef,
                overrideMapRef = map,
                runId = parameters.matchContext.matchId,
                scenarioId = scenarioId,
                equipmentData = equipment,
                startingXP = _rules.metaProgressionRules.GetCurrentXPAmount(),
                part = part,
                regionProgress = _rules.metaProgressionRules.GetRegionActualProgress(regionRef),
                completedTutorialScenarios = new HashSet<string>(_rules.tutorial.GetCompletedTutorialScenarios().Select(id => id.id ?? "")),
                rootViewModel = _root,
                backButtonHandler = _backButton,
                loadingWithImageViewModelFactory = _loadingFactory,
                persistentSettings = _settings,
                soundManager = _soundManager,
                pauseDialogProvider = _pauseDialogProvider,
                localization = _localization,
            };
            _host.Log.Log($"Run start: {part}, region {regionRef.id}, run {options.runId}");
            var startLoading = await ShowLoadingScreen();
            // The normal start-up registers no battle templates; a run started from the menu needs them.
            GameResources.PrepareBattleWorld(Platform.Engine.World.Current);
            run = new RegionGameplay(options, _dropFactory(), saved);
            var current = run;
            listeners.Add(run.RegisterEventListener(GetRegionGameplayEventsForAnalytics(current, equipment, regionRef.id.id ?? "")));
            listeners.Add(run.RegisterEventListener(new RegionGameplayEvents
            {
                // Saved at every room entered, so a lost application resumes the run at this room.
                onLevelEntered = () => _save.Save(current.GetGameplayState()),
                onGameFinished = _ => _save.Clear(),
            }));
            listeners.Add(run.RegisterEventListener(new RegionGameplayEvents { onLevelEntered = () => UpdateDropCounters(current, regionRef) }));
            _root.SetBackground(null);
            // The battle draws its world at half the window's resolution; the menus at the full one.
            scene.ResolutionScalingFixedDPIFactor = BattleResolutionScale;
            await NextFrame(token);
            await run.LoadGameplay(null);
            await NextFrame(token);
            await CloseLoadingScreen(startLoading);
            // The result reaches the client models, and through the on-device server the save, as soon as the run
            // knows it: before the result screen, so closing the game on that screen keeps the run's rewards.
            var resultParameters = parameters;
            result = await run.StartGameplay(token, r => ApplyResult(resultParameters, r));
            lastResult = result;
            _host.Log.Log($"Run finished: rooms cleared {result.resultRecords?.FirstOrDefault()?.roomsClearedCount ?? 0}");
            scene.ResolutionScalingFixedDPIFactor = 1f;
            endLoading = await ShowLoadingScreen();
        }
        finally
        {
            // The room ends paused behind its result screen, and a cancelled or failed run never reaches the
            // factor's reset above: the menus get the full clock and resolution back either way.
            _host.TimeScale = 1f;
            scene.ResolutionScalingFixedDPIFactor = 1f;
            for (var i = listeners.Count - 1; i >= 0; i--) listeners[i].Dispose();
            if (run is not null) await run.Dispose();
        }
        // Behind the loading screen.
        _showMainMenu()();
        await NextFrame(token);
        await CloseLoadingScreen(endLoading);
        return new Result(parameters, result.resultRecords[parameters.selfIndex], result);
    }

    private void ApplyResult(GameplayStartupParameters parameters, GameplayResult result)
    {
        var own = result.resultRecords[0];
        _meta.matchmaking.ApplyEndGameResults(parameters.matchContext, own);
        var rewards = own.rewardsReceived is null ? "none" : string.Join(", ", own.rewardsReceived.Select(p => $"{p.Key.id}={p.Value}"));
        _host.Log.Log($"Run result applied: run {parameters.matchContext.matchId}, win={own.isWin}, rooms={own.roomsClearedCount}, xp={own.xpReceived}, rewards {rewards}");
    }

    private void UpdateDropCounters(RegionGameplay run, RegionRef region)
    {
        if (run.runData.gameplayDrop is not RulesGameplayDrop drop) return;
        var counters = _meta.dropCountersMetaModel.GetActiveCountersForRun(region, run.runData.RoomIndex + 1).Select(c => c.counter).ToList();
        drop.rules.EnsureCounters(counters);
    }

    internal RegionGameplayEvents GetRegionGameplayEventsForAnalytics(RegionGameplay run, Brask.Rules.Equipment.EquipmentData equipment, string regionId)
    {
        var analytics = _analytics;
        ILevelAnalytics Level()
        {
            var data = run.runData;
            return analytics.StartLevelAnalytics(new AnalyticsLevelData
            {
                runId = data.id ?? "",
                regionId = regionId,
                roomId = data.Room?.id.id ?? "",
                seed = data.levelSeed,
                scenarioId = run.scenarioId ?? "",
                playerMasteryLevel = data.CurrentMasteryLevel,
                hp = data.health,
                health = equipment.health,
                attack = equipment.allAttack,
                fps = run.performanceEvaluator.fps,
            });
        }
        IEnumerable<string> Abilities() => run.runData.ChosenAbilities.Select(a => a.id.id ?? "").ToList();
        return new RegionGameplayEvents
        {
            onCharacterLocationHeartbeat = (position, alive) => Level().LogCharacterPositionHeartBeatEvent(position.X, position.Y, position.Z, alive),
            onLevelEntered = () =>
            {
                if (run.runData.RoomIndex != 0) Level().LogLevelEntered(Abilities());
            },
            onLevelCleared = () => Level().LogGameFinished("clear", null, null, null, Abilities()),
            onGameStarted = () => Level().LogGameStarted(),
            onGameFinished = reason =>
            {
                var data = run.runData;
                Level().LogGameFinished(FinishReason(reason), data.mainCharacterKillerBotPrototypeRef?.id.id, data.mainCharacterKillerBotAttackRef?.id.id,
                    data.mainCharacterKillerDamageZoneRef?.id.id, null);
            },
            onTutorialStepStarted = step =>
            {
                if (step == TutorialStep.TUTORIAL_COMPLETE) analytics.LogTutorialComplete();
                else Level().LogTutorialStepStarted(AnalyticsStepName(step));
            },
            onAbilitySelected = abilities => Level().LogAbilitySelected(abilities),
            onReportDamageStatistics = statistics => Level().LogDamageStatistics(statistics.Select(p =>
                new KeyValuePair<Brask.Game.Services.Analytics.DamageDescriptor, float>(
                    new(p.Key.botPrototype, p.Key.botAttack, p.Key.damageZone), p.Value)).ToList()),
        };
    }

    public void Dispose()
    {
        _cts.Cancel();
        _cts.Dispose();
        _isGameplayStarted.Dispose();
    }
}
