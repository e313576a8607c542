/*
 * Runs one battle room from loading to teardown. The constructor builds the contexts and the
 * unique entity that carries options, run data and services; LoadGameplay then prepares the scene,
 * level, scenario and systems, and StartGameplay subscribes to the three frame streams. Each
 * stream callback creates a tick entity, executes its feature and then the delete feature, so
 * entities flagged isToDelete last until the end of a pass. Callers must await LoadGameplay before
 * StartGameplay, and Dispose unloads the scene before it clears entities and releases the
 * services.
 */
using Brask.Game.App;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Views;
using Brask.Game.Debug;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Graphics;
using Brask.Game.Graphics.Quality;
using Brask.Ivra;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;
using R3;
using Utils;
using Part = Common.GameplayState.Part;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The battle of one room: the six contexts, the unique entity with the room's services, and six system features
/// driven by the frame, fixed-step and late-frame streams. The room never ends itself: a match-end request on the
/// unique entity is reported to the region run every frame until the room is disposed.
/// </summary>
public sealed class EcsGameplay
{
    public const string PlayerVfxRootName = "FXRoot";
    public const string VfxPathPattern = "VFXs/{0}";
    /// <summary>
    /// Shared by all rooms in the process, so generated scenes are named Room1, Room2 and so on.
    /// DisposeAsync unloads by name, which would be ambiguous if two rooms used the same one.
    /// </summary>
    private static int s_roomScenes;

    private readonly Feature _coreFeature;
    private readonly Feature _fixedUpdateFeature;
    private readonly Feature _lateUpdateFeature;
    /// <summary>
    /// Starts as an empty feature and is replaced in CreateDeleteSystems, because the real one
    /// needs the pool held by the service locator. Teardown before that point runs the empty
    /// feature.
    /// </summary>
    private Feature _deleteFeature;
    private readonly Feature _initializeEventsFeature;
    private readonly Feature _pauseResistantFeature;
    private readonly SuperContext _superContext;
    private readonly Contexts _contexts;
    private readonly SingletonEntity _uniqueEntity;
    private readonly HUDEntity _hudEntity;
    private readonly EcsEvents? _events;
    private readonly GameConfig _config;
    private LevelOptions? _lastLevelOptions;
    private string? _scenarioId;
    private string _sceneName = "";
    private Scene? _ownScene;
    /// <summary>
    /// Only silences the debug text. The frame callbacks do not look at it and go on until their
    /// subscriptions are disposed.
    /// </summary>
    private bool _disposing;
    private readonly List<string> _coreNames = new();

    public EcsGameplay(GameConfig config, IAssetProvider assetProvider, HuxorQualitySettings? qualitySettings,
        CameraStackController cameraStackController, GameplayOptions gameplayOptions, RunData runData,
        IGameplayPerformanceEvaluator performanceEvaluator, RegionGameplay? regionGameplay, EcsEvents? events)
    {
        _coreFeature = new Feature("Core");
        _fixedUpdateFeature = new Feature("FixedUpdate");
        _lateUpdateFeature = new Feature("LateUpdate");
        _deleteFeature = new Feature("Delete");
        _initializeEventsFeature = new Feature("InitializeEvents");
        _pauseResistantFeature = new Feature("PauseResistant");
        _events = events;
        _config = config;

        // The contexts register the "Character" and "EntityId" primary indices when they are made.
        _contexts = new Contexts();
        // Setting the flag is what brings the unique entity into being, so it has to come before
        // the read on the next line. The HUD entity below is made the same way.
        _contexts.singleton.isUnique = true;
        _uniqueEntity = _contexts.singleton.uniqueEntity!;
        // Paired with Release(this) near the end of DisposeAsync, which still reads services from
        // this entity after marking entities for deletion.
        _uniqueEntity.Retain(this);
        _uniqueEntity.AddGameplayOptions(gameplayOptions);
        _uniqueEntity.AddRunData(runData);
        _uniqueEntity.AddGameplayPerformanceEvaluator(performanceEvaluator);
        _uniqueEntity.isTpPlayer = gameplayOptions.isTpPlayer;

        _superContext = new SuperContext(_contexts.game, _contexts.hUD, _contexts.events, _contexts.effects, _contexts.modifiers,
            _contexts.singleton, _uniqueEntity);

        // Arguments marked with "!" may be null at run time despite the signature. For
        // regionGameplay this is expected: OnGlobalUpdate checks it before reporting the end of
        // the room.
        _uniqueEntity.AddServiceLocator(
            gameplayOptions.reference!,
            config,
            assetProvider,
            qualitySettings!,
            new GameService(_contexts.singleton),
            new CompositeDisposable(),
            new SpawnMethods(_superContext, config),
            new BattleObjectPool(),
            new FXFactoryPool(VfxPathPattern, PlayerVfxRootName, assetProvider, gameplayOptions.soundManager),
            cameraStackController,
            regionGameplay!,
            new RandomHelper(),
            gameplayOptions.persistentSettings!);

        _contexts.hUD.isHUD = true;
        _hudEntity = _contexts.hUD.hUDEntity!;
        _hudEntity.Retain(this);
    }

    public SingletonEntity UniqueEntity => _uniqueEntity;
    public HUDEntity HUDEntity => _hudEntity;
    public LevelOptions? LastLevelOptions => _lastLevelOptions;

    public SuperContext SuperContext => _superContext;
    public Contexts Contexts => _contexts;
    public string? ScenarioId => _scenarioId;
    public string SceneName => _sceneName;
    public Feature CoreFeature => _coreFeature;
    public Feature PauseResistantFeature => _pauseResistantFeature;
    public Feature FixedUpdateFeature => _fixedUpdateFeature;
    public Feature LateUpdateFeature => _lateUpdateFeature;

    /// <summary>The names of the core feature's systems, in order, analytics included.</summary>
    public IReadOnlyList<string> CoreSystemNames => _coreNames;

    private GameplayOptions Options => _uniqueEntity.gameplayOptions.gameplayOptions;
    private RunData RunData => _uniqueEntity.runData.runData;

    /// <summary>
    /// The order matters: the scene comes first, then the components on the unique entity, then the
    /// level and scenario, and last the systems, whose context is built from all of these. Passing
    /// a non-null levelOptions replays a given seed and scenario instead of choosing them.
    /// </summary>
    public async Task LoadGameplay(LevelOptions? levelOptions)
    {
        var options = Options;
        var reference = options.reference!;
        var room = RunData.Room;
        var map = room?.mapRef;
        // The run's part decides the map: Test takes the override from the options, Tutorial takes
        // the first map record marked Tutorial, and any other part keeps the room's map. One of
        // them must yield a map, since it is dereferenced just below.
        if (RunData.part == Part.Test) map = options.overrideMapRef;
        if (RunData.part == Part.Tutorial)
            map = reference.GetAll<MapRef>().FirstOrDefault(m => m.mapOptions == MapOptions.Tutorial);

        int? seed;
        LevelGeneratorConfig? levelConfig = null;
        string sceneName;
        if (string.IsNullOrEmpty(map!.sceneName))
        {
            // For a map without a scene name, a replayed seed wins over the one in the options,
            // and null leaves the seed open. A map with its own scene takes a seed from
            // levelOptions alone.
            seed = levelOptions?.Seed ?? options.seed;
            var path = string.Format(GeneralConsts.LEVEL_CONFIG_PATH, map.levelGeneratorConfigName);
            levelConfig = ResourceManager.LoadAsset<LevelGeneratorConfig>(path);
            sceneName = levelConfig!.UseScene ? levelConfig.SceneName ?? "" : "";
        }
        else
        {
            sceneName = map.sceneName!;
            seed = levelOptions?.Seed;
        }
        _sceneName = sceneName;

        // When loading is skipped the room plays in whatever scene is active, yet _sceneName keeps
        // the map's scene name, and DisposeAsync will ask for that scene to be unloaded.
        if (!options.skipLevelLoading)
        {
            var scenes = World.Current.Scenes;
            Scene scene;
            if (string.IsNullOrEmpty(sceneName))
            {
                // A generated level without a scene of its own gets one made for the room, so that unloading the
                // room takes away everything it made.
                _sceneName = $"Room{++s_roomScenes}";
                scene = _ownScene = scenes.CreateScene(_sceneName);
                scenes.SetActiveScene(scene);
                AddDefaultLight();
            }
            else scene = await scenes.LoadSceneAsync(sceneName);
            scenes.SetActiveScene(scene);
        }

        // Done after loading, so that controllers brought in by the new scene are found as well.
        foreach (var testController in SceneObject.FindAll<GameplayTestController>()) EngineObject.Destroy(testController.SceneObject);

        _uniqueEntity.AddPlayerVFX((await PlayerVFX.Create(reference))!);
        _uniqueEntity.AddTimeController(TimeController.Create());
        _uniqueEntity.AddFrameCounter(0);

        // This tests the map's own option, not the run's part. Tutorial and Test maps get no level
        // controller, so ScenarioId and LastLevelOptions stay null and the run's levelSeed is left
        // as it was.
        if (map.mapOptions is not (MapOptions.Tutorial or MapOptions.Test))
        {
            var controller = GameplayLevelController.Create(_superContext, levelConfig, room?.areaMin ?? 0, room?.areaMax ?? 0, seed);
            _uniqueEntity.AddGameplayController(controller);
            // Subscribed before preparation starts, so an exit raised at any later point becomes a
            // match-end request.
            controller.onLevelExit += OnLevelExit;
            var prepared = new TaskCompletionSource<bool>();
            controller.PrepareGameplay(prepared);
            // The controller signals completion through the task source. Its Area is read only
            // after this, because ChooseScenario filters scenarios by it.
            await prepared.Task;
            var scenario = ChooseScenario(RunData, options, room, levelOptions, controller.Area);
            controller.StartScenario(scenario);
            _scenarioId = scenario.id.id;
            LevelInfo.TrySetLevelGeneratorConfigName(levelConfig?.Name);
            LevelInfo.TrySetScenario(_scenarioId);
            LevelInfo.TrySetSeed(controller.Seed);
            LevelInfo.TrySetDimensions(controller.Width, controller.Height);
            // Stores the seed the controller really used, which matters when none was passed in.
            // Giving this object back to LoadGameplay repeats both seed and scenario.
            _lastLevelOptions = new LevelOptions(controller.Seed, scenario.id.id);
            RunData.levelSeed = controller.Seed;
        }

        // Cheats go first because systems read that component. The analytics rows are built last,
        // so their names follow the room's own in CoreSystemNames.
        AddCheats();
        CreateSystems();
        CreateAnalyticsSystems();

        // These two run once, by hand, and belong to no feature. They come after the systems have
        // been built and initialized.
        new SceneLoadedSystem(_superContext).Execute();
        new Hud.SpawnHUDSystem(_superContext).Execute();
    }

    /// <summary>Development builds give the room the cheats component, which the battle systems read.</summary>
    public void AddCheats()
    {
        // May be called again on the same room: the flag keeps the debug provider from being
        // registered twice, and Dispose uses it to know whether there is one to remove.
        Brask.Game.Debug.CheatMenu.CheatsMenu.AddCheats(_superContext);
        if (_uniqueEntity.hasCheats && !_providesDebugInfo)
        {
            _providesDebugInfo = true;
            Brask.Game.Debug.Tools.CustomDebugInfo.AddCustomDebugInfoProvider(ProvideCustomDebugInfo);
        }
    }

    private bool _providesDebugInfo;

    /// <summary>The run's drop counters, "--drop--" and the run's summary drop, while the cheats ask for them.</summary>
    public void ProvideCustomDebugInfo(System.Text.StringBuilder sb)
    {
        // The provider can be called at any time between registration and removal, so each
        // component is checked before it is read.
        if (_disposing || !_uniqueEntity.hasCheats || !_uniqueEntity.cheats.cheatConfig.enableDropCountersInfo || !_uniqueEntity.hasRunData) return;
        var drop = RunData.gameplayDrop;
        foreach (var (id, value) in drop.GetCounterValues()) sb.AppendFormat("{0}: {1}", id.id, value).AppendLine();
        sb.AppendLine("--drop--");
        foreach (var (id, value) in drop.GetSummaryDrop()) sb.AppendFormat("{0}: {1}", id.id, value).AppendLine();
    }

    // The light a level scene would bring, for generated levels that have no scene of their own.
    private static void AddDefaultLight()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new System.Numerics.Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Platform.Engine.Rendering.Light>();
        light.Color = new Platform.Engine.Rendering.Color(1f, 0.96f, 0.9f);
        light.Intensity = 1f;
    }

    /// <summary>
    /// Needs a finished LoadGameplay, since the first update executes the features filled there.
    /// The subscriptions are added to the service locator's disposables, and disposing those is
    /// what stops the room's frames.
    /// </summary>
    public void StartGameplay()
    {
        LevelInfo.TrySetRoom(RunData.RoomIndex);
        LevelInfo.TrySetRoomName(RunData.Room?.id.id ?? "---");
        _uniqueEntity.AddMatchStarted(true, true);
        // The intro is skipped for the first room, index 0, except in the part after the tutorial.
        // The number shown counts from one, so index 2 is announced as stage 3.
        if (RunData.RoomIndex > 0 || RunData.part == Part.AfterTutorialMissions)
            StageIntro.Show(RunData.RoomIndex + 1, _hudEntity.hasWindowsCamera ? _hudEntity.windowsCamera.Camera : null, _config, Options.localization);
        GameplayMethods.FrameAnalyserStart(_uniqueEntity);
        var world = World.Current;
        var disposables = _uniqueEntity.serviceLocator.disposables;
        Observable.EveryUpdate(world.UpdateFrames).Subscribe(_ => OnGlobalUpdate()).AddTo(disposables);
        Observable.EveryUpdate(world.FixedFrames).Subscribe(_ => OnGlobalFixedUpdate()).AddTo(disposables);
        Observable.EveryUpdate(world.LateFrames).Subscribe(_ => OnGlobalLateUpdate()).AddTo(disposables);
    }

    /// <summary>
    /// Only records the request; the next OnGlobalUpdate passes it on to the region run. Replace
    /// also overwrites an earlier request that had another reason.
    /// </summary>
    public void OnLevelExit()
    {
        _uniqueEntity.ReplaceMatchEndRequested(RoomEndReasonTypes.Passed);
    }

    /// <summary>Picks the room's scenario, logging every step of the choice.</summary>
    public static ScenarioRef ChooseScenario(RunData runData, GameplayOptions options, RoomRef? room, LevelOptions? levelOptions, int levelArea)
    {
        // The first match wins: a replayed scenario, then one fixed in the options, then the
        // room's unfinished tutorial scenario, then the room's own list, and finally a search
        // through all scenarios by area and power.
        var reference = options.reference!;
        EngineLog.Info("Starting scenario selection");
        if (levelOptions is not null)
        {
            EngineLog.Info("LevelOptions is not empty, returning scenario = " + levelOptions.ScenarioId);
            return reference.Get<ScenarioRef>(new EntityRefId(levelOptions.ScenarioId));
        }
        if (!string.IsNullOrEmpty(options.scenarioId))
        {
            EngineLog.Info("GameplayOptions have scenario selected, returning scenario = " + options.scenarioId);
            return reference.Get<ScenarioRef>(new EntityRefId(options.scenarioId));
        }
        EngineLog.Info("GameplayOptions have not scenario selected");
        if (room?.tutorialScenario is { } tutorial)
        {
            EngineLog.Info("Room have tutorial scenario: " + tutorial.id.id);
            // A null list means that no tutorial progress is known, and the tutorial is skipped.
            // An empty list means nothing has been completed, so the tutorial is chosen.
            if (options.completedTutorialScenarios is null)
                EngineLog.Info("Looks like game started from DebugInit, skipping tutorial scenarios");
            else if (!options.completedTutorialScenarios.Contains(tutorial.id.id!))
            {
                EngineLog.Info("Tutorial scenario is not completed, choosing it");
                return tutorial;
            }
            else EngineLog.Info("Tutorial scenario already completed, continuing to scenario selection");
        }

        List<ScenarioRef> candidates;
        var powerMin = room?.powerMin ?? 0;
        var powerMax = room?.powerMax ?? 0;
        // A listed scenario is taken as it is: neither level area nor power is checked for it.
        if (room?.scenarioIds is { Count: > 0 } listed)
        {
            EngineLog.Info("Choosing from predefined scenarios for room " + room.id.id + ":\n" + string.Join("\n", listed.Select(s => s.id.id)));
            candidates = listed.ToList();
        }
        else
        {
            EngineLog.Info(string.Format("Choosing scenarios for level area = {0}, powerMin = {1}, powerMax = {2}", levelArea, powerMin, powerMax));
            // Both ranges include their ends: with power 10 to 20, a scenario of power 20 stays
            // and one of 21 is dropped. Without a room both power limits are 0, so only scenarios
            // of power 0 remain.
            candidates = reference.GetAll<ScenarioRef>()
                .Where(s => s.areaMin <= levelArea && levelArea <= s.areaMax)
                .Where(s => !(s.power < powerMin || s.power > powerMax))
                .ToList();
            EngineLog.Info(string.Format("Find {0} acceptable scenarios:\n{1}", candidates.Count, string.Join("\n", candidates.Select(s => s.id.id))));
            // A listed room has at least one entry, so this is the only branch that can come up
            // empty. Past this point candidates holds at least one scenario, which the indexing
            // below relies on.
            if (candidates.Count == 0) throw new InvalidOperationException(string.Format("No acceptable scenarios for power {0}-{1}", powerMin, powerMax));
        }
        // A lone candidate is returned even if the run has already completed it, so a repeat here
        // is not logged as an error.
        if (candidates.Count == 1)
        {
            EngineLog.Info("Selecting only one existent scenarioRef: " + candidates[0].id.id);
            return candidates[0];
        }
        var completed = runData.CompletedScenarios;
        EngineLog.Info("Excluding already played scenarios:\n" + string.Join("\n", completed.Select(s => s.id.id)));
        // With candidates A, B and C, of which B is completed, the draw is between A and C.
        var unplayed = candidates.Where(c => !completed.Contains(c)).ToList();
        if (unplayed.Count > 0)
        {
            EngineLog.Info("Choosing from non played scenarios:\n" + string.Join("\n", unplayed.Select(s => s.id.id)));
            return unplayed[EngineRandom.Range(0, unplayed.Count)];
        }
        // Once every candidate has been completed the room still needs a scenario, so a repeat is
        // drawn from the full list.
        EngineLog.Error("There are no non played scenarios left, choosing from all");
        return candidates[EngineRandom.Range(0, candidates.Count)];
    }

    /// <summary>
    /// All features are filled before any is initialized, so initialization sees the complete set
    /// from the room's tables. The shared context hands the same options, callbacks and run data to
    /// each table.
    /// </summary>
    private void CreateSystems()
    {
        var context = new RoomSystems.Context(_superContext, Options, _events, RunData);
        CreateCoreSystems(context);
        CreateFixedUpdateSystems(context);
        CreateLateUpdateSystems(context);
        CreateDeleteSystems();
        _coreFeature.Initialize();
        _fixedUpdateFeature.Initialize();
        _lateUpdateFeature.Initialize();
        _pauseResistantFeature.Initialize();
    }

    /// <summary>
    /// The core table feeds two features, the normal one and the one that runs while paused. The
    /// system names are collected in _coreNames on the way.
    /// </summary>
    private void CreateCoreSystems(RoomSystems.Context context) =>
        RoomSystems.Build(RoomSystems.Core, _coreFeature, _pauseResistantFeature, context, _coreNames);

    private void CreateFixedUpdateSystems(RoomSystems.Context context) =>
        RoomSystems.Build(RoomSystems.FixedStep, _fixedUpdateFeature, null, context);

    private void CreateLateUpdateSystems(RoomSystems.Context context) =>
        RoomSystems.Build(RoomSystems.LateFrame, _lateUpdateFeature, null, context);

    private void CreateDeleteSystems() => _deleteFeature = new DeleteFeature(_contexts, _uniqueEntity.serviceLocator.gameNodePool);

    private void CreateAnalyticsSystems() =>
        RoomSystems.Build(RoomSystems.AnalyticsRows, _coreFeature, null, new RoomSystems.Context(_superContext, Options, _events, RunData), _coreNames);

    /// <summary>The run data with the player's health carried over: current health less what lies above the base maximum.</summary>
    public RunData UpdateRunData()
    {
        // Health gained through a raised maximum is not carried over: with health 130, maximum 150
        // and base maximum 100, the stored value is 130 - 50 = 80. Without an active character
        // that has health, the stored value stays unchanged.
        if (GameplayMethods.GetActiveCharacter(_contexts.game) is { hasHealth: true } player)
        {
            var h = player.health;
            RunData.health = h.health - (h.maxHealth - h.baseMaxHealth);
        }
        return RunData;
    }

    private void OnGlobalUpdate()
    {
        // The tick tells systems which stream is running and how much time has passed. It is
        // flagged for deletion at birth, so the delete feature at the end of the same pass takes
        // it away once the systems have read it.
        var tick = _contexts.events.CreateEntity();
        tick.isUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(Time.DeltaTime);
        tick.isToDelete = true;
        // Unlike the fixed and late callbacks, this one still makes its tick while paused, because
        // the pause-resistant systems run from it.
        if (_uniqueEntity.isPaused) ExecutePauseResistantSystems();
        else ExecuteCoreSystems();

        // Repeats every frame until disposal ends the subscriptions; the run takes only the first report.
        if (_uniqueEntity.hasMatchEndRequested)
        {
            // Run data is refreshed before each report, so the player's health is that of the
            // current frame.
            var runData = UpdateRunData();
            if (_uniqueEntity.serviceLocator.regionGameplay is { } run) run.EndRoom(_uniqueEntity.matchEndRequested.roomEndReason, runData);
        }
    }

    /// <summary>
    /// An exception is logged and goes no further, so the next frame tries again. It also skips the
    /// remaining steps of the try block, so entities flagged for deletion wait for a later pass.
    /// </summary>
    private void ExecuteCoreSystems()
    {
        _initializeEventsFeature.Execute();
        try
        {
            _coreFeature.Execute();
            _coreFeature.Cleanup();
            _deleteFeature.Execute();
            _deleteFeature.Cleanup();
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }

    /// <summary>
    /// Deletion runs during a pause as well; otherwise the update ticks would pile up until play
    /// resumed.
    /// </summary>
    private void ExecutePauseResistantSystems()
    {
        try
        {
            _pauseResistantFeature.Execute();
            _pauseResistantFeature.Cleanup();
            _deleteFeature.Execute();
            _deleteFeature.Cleanup();
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }

    private void OnGlobalFixedUpdate()
    {
        // Returns before the tick is created, so a pause leaves no unread fixed-step ticks behind.
        if (_uniqueEntity.isPaused) return;
        var tick = _contexts.events.CreateEntity();
        tick.isFixedUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(Time.FixedDeltaTime);
        tick.isToDelete = true;
        RunPass(_fixedUpdateFeature);
    }

    private void OnGlobalLateUpdate()
    {
        if (_uniqueEntity.isPaused) return;
        var tick = _contexts.events.CreateEntity();
        tick.isLateUpdate = true;
        tick.isGlobalEvent = true;
        // Late update follows the rendered frame and so uses the frame's delta, not the fixed
        // step.
        tick.AddDeltaTime(Time.DeltaTime);
        tick.isToDelete = true;
        RunPass(_lateUpdateFeature);
    }

    /// <summary>
    /// Shared by the fixed and late streams. Cleanup comes right after Execute and before deletion,
    /// the same order as in the core pass.
    /// </summary>
    private void RunPass(Feature feature)
    {
        try
        {
            feature.Execute();
            feature.Cleanup();
            _deleteFeature.Execute();
            _deleteFeature.Cleanup();
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }

    private static void LogException(Exception e) => EngineLog.Exception(e);

    /// <summary>
    /// Ends the room. The returned task completes when everything is gone; the systems keep running while the scene
    /// unloads, until the frame subscriptions end.
    /// </summary>
    public Task Dispose()
    {
        // Set before the first await, so the debug text stops at once while the rest of the
        // teardown goes on asynchronously.
        _disposing = true;
        if (_providesDebugInfo) Brask.Game.Debug.Tools.CustomDebugInfo.RemoveCustomDebugInfoProvider(ProvideCustomDebugInfo);
        _providesDebugInfo = false;
        return DisposeAsync();
    }

    private async Task DisposeAsync()
    {
        var scenes = World.Current.Scenes;
        // The unload call may return null, in which case there is nothing to wait for. During the
        // wait the frame callbacks still fire, so pools and services must stay alive until it
        // ends.
        if (!string.IsNullOrEmpty(_sceneName) && scenes.UnloadSceneAsync(_sceneName) is { } unload) await unload;
        // Comes before the pools are disposed, because the delete feature was built with
        // gameNodePool and still has to run.
        RemoveEntities();
        foreach (var feature in new[] { _coreFeature, _fixedUpdateFeature, _lateUpdateFeature, _deleteFeature, _initializeEventsFeature, _pauseResistantFeature })
        {
            feature.ClearReactiveSystems();
            feature.Cleanup();
        }
        var services = _uniqueEntity.serviceLocator;
        services.gameNodePool.Dispose();
        // Ends the update, fixed and late subscriptions; no frame callback reaches this room
        // afterwards.
        services.disposables.Dispose();
        services.vfxFactoryPool.Dispose();
        GameplayMethods.FrameAnalyserEnd(_uniqueEntity);
        _uniqueEntity.Release(this);
        _lastLevelOptions = null;
        await Platform.Engine.Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Marks entities and lets one last delete pass remove them, as in normal play. The events
    /// context is not walked; ticks made by this class already carry the flag.
    /// </summary>
    private void RemoveEntities()
    {
        foreach (var e in _contexts.game.GetEntities()) e.isToDelete = true;
        foreach (var e in _contexts.singleton.GetEntities()) e.isToDelete = true;
        foreach (var e in _contexts.hUD.GetEntities()) e.isToDelete = true;
        foreach (var e in _contexts.effects.GetEntities()) e.isToDelete = true;
        foreach (var e in _contexts.modifiers.GetEntities()) e.isToDelete = true;
        try
        {
            _deleteFeature.Execute();
            _deleteFeature.Cleanup();
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }
}

/// <summary>A component left in test scenes (with a scenario id); the room destroys it when it loads such a scene.</summary>
public sealed class GameplayTestController : Behaviour
{
    /// <summary>
    /// LoadGameplay does not read this id: it destroys the whole scene object that carries the
    /// component.
    /// </summary>
    public string scenarioId = "";
}
