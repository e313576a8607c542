using System.Collections;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Hud.Dialogs;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Battle.Level;

/// <summary>
/// The room's level: generates it from the configuration (or reads a hand-made one), prepares exits, medic, jump
/// links and spawn points, runs the director's scenario every frame, awards mastery and opens the exits when the
/// scenario is done, and reports the player's departure through the exit.
/// </summary>
public sealed class GameplayLevelController : Behaviour
{
    public const string ObjectName = "GameplayLevelController";

    /// <summary>How long the HUD's mastery bar takes to reach a completed scenario's mastery, and the wait before completion.</summary>
    public const float MasteryAnimationDuration = 2f;

    /// <summary>
    /// The developer keys G (leave), P (ability choice) and L (complete the scenario) work in the development build
    /// only: the host sets this from the build it plays (headless tests keep the compiled default).
    /// </summary>
#if DEBUG
    public static bool DevelopmentKeys = true;
#else
    public static bool DevelopmentKeys = false;
#endif

    private SuperContext _superContext = null!;
    private LevelGeneratorConfig? _config;
    private int? _seed;
    private TileVariant[] _tileVariants = [];
    private IReadOnlyList<object?>? _wallPrefabs;
    private IReadOnlyList<object?>? _roofPrefabs;
    private LevelExit? _levelExit;
    private SpawnPointsCollection? _spawnPointsCollection;
    private Scenario? _scenario;
    private bool _emptyScenario;
    private int _areaMin;
    private int _areaMax;
    private readonly LevelGeneratorResult _levelGeneratorResult = new();
    private readonly List<Routine> _routines = new();
    private ILevelResources _resources = new EngineLevelResources();

    /// <summary>Handlers called when the player leaves through the exit.</summary>
    public event Action? onLevelExit;

    public string? ScenarioId => _scenario?.Ref.id.id;
    public int Seed => _levelGeneratorResult.Seed;
    public int Width => _levelGeneratorResult.Width;
    public int Height => _levelGeneratorResult.Height;
    public int Area => Width * Height;
    public LevelGeneratorResult Result => _levelGeneratorResult;
    public SpawnPointsCollection? SpawnPoints => _spawnPointsCollection;
    public Scenario? RunningScenario => _scenario;

    public static GameplayLevelController Create(SuperContext superContext, LevelGeneratorConfig? config, int areaMin, int areaMax, int? seed,
        ILevelResources? resources = null)
    {
        var controller = new SceneObject(ObjectName).AddComponent<GameplayLevelController>();
        controller._superContext = superContext;
        controller._config = config;
        controller._areaMin = areaMin;
        controller._areaMax = areaMax;
        controller._seed = seed;
        if (resources is not null) controller._resources = resources;
        return controller;
    }

    /// <summary>Starts the preparation; the source completes when the level is ready, or fails naming why.</summary>
    public void PrepareGameplay(TaskCompletionSource<bool> completed) => Run(Prepare(completed), completed);

    private void Run(IEnumerator routine, TaskCompletionSource<bool>? failures = null)
    {
        var r = new Routine(routine);
        // The first step runs at once, as a started routine does.
        if (r.Step())
        {
            _routines.Add(r);
            _failures[r] = failures;
        }
        else if (r.Error is { } e) Fail(failures, e);
    }

    private readonly Dictionary<Routine, TaskCompletionSource<bool>?> _failures = new();

    private void Fail(TaskCompletionSource<bool>? completed, Exception e)
    {
        if (completed is not null && completed.TrySetException(e)) return;
        EngineLog.Exception(e, this);
    }

    private IEnumerator Prepare(TaskCompletionSource<bool> completed)
    {
        if (_config is not null)
        {
            yield return LoadConfiguration(_config);
            yield return LevelGenerator.Generate(_config, _seed, _tileVariants, _wallPrefabs, _roofPrefabs, true, _areaMin, _areaMax, _levelGeneratorResult);
        }
        else
        {
            _levelGeneratorResult.ComputeResultFromCurrentLevel();
            _levelGeneratorResult.SetSeed(_seed ?? Guid.NewGuid().GetHashCode());
        }
        _levelExit = SceneObject.FindFirst<LevelExit>();
        if (_levelExit is not null) _levelExit.OnExit += OnLevelExit;
        var medic = SceneObject.FindFirst<Medic>();
        if (medic is not null) medic.Triggered += OnMedic;
        yield return JumpPoints.Prepare();
        yield return PrepareSpawnPoints();
        yield return null;
        completed.TrySetResult(true);
    }

    private IEnumerator LoadConfiguration(LevelGeneratorConfig config)
    {
        var variants = new List<TileVariant>();
        yield return TileVariants.LoadAsync(_resources, config.TilePaths, variants);
        _tileVariants = variants.ToArray();
        if (config.UseWalls)
        {
            var walls = new List<object?>();
            yield return Loader.LoadAsync(_resources, config.WallPaths, walls);
            _wallPrefabs = walls;
        }
        if (config.UseRoof)
        {
            var roofs = new List<object?>();
            yield return Loader.LoadAsync(_resources, config.RoofPaths, roofs);
            _roofPrefabs = roofs;
        }
    }

    private IEnumerator PrepareSpawnPoints()
    {
        var common = new ScenarioCommonConfig(_superContext.uniqueEntity.serviceLocator.reference);
        _spawnPointsCollection = SpawnPointsCollection.Create(Transform, _superContext, common, _levelGeneratorResult);
        // Where the entry's and the exit's bots may stand, for reading a room's spawns off its log.
        var (enterZone, exitZone) = (_spawnPointsCollection.EnterZoneBounds, _spawnPointsCollection.ExitZoneBounds);
        EngineLog.Info(string.Format("Spawn zones: enter {0} to {1}, exit {2} to {3}", enterZone.Min, enterZone.Max, exitZone.Min, exitZone.Max));
        _spawnPointsCollection.CollectSpawnPointsOnScene();
        var (enter, exit) = GetStartAndFinishPointsFromScene();
        yield return _spawnPointsCollection.MarkUnreachablePointsAsync(enter, exit);
        yield return _spawnPointsCollection.MarkFattyPointsAsync();
        _spawnPointsCollection.RemoveUnreachableSpawnPoints();
    }

    public void StartScenario(ScenarioRef scenarioRef)
    {
        _scenario = new Scenario(scenarioRef, _superContext, SpawnBot, message => EngineLog.Info("-- " + message));
        _emptyScenario = _scenario.IsEmpty;
    }

    public Vector2 GetLevelDimensions() => new(Width * 10f, -Height * 10f);

    public (Vector3 start, Vector3 finish) GetStartAndFinishPointsFromScene()
    {
        var enter = SceneObject.FindFirst<LevelEnter>()!;
        var exit = SceneObject.FindFirst<LevelExit>()!;
        return (enter.Transform.Position, exit.Transform.Position);
    }

    public Transform? GetExitPointTransform() => _levelExit?.exitPointTransform;

    public List<SpawnPoint> GetSpawnPoints(SpawnData data) => _spawnPointsCollection?.GetRandomPoints(data) ?? new List<SpawnPoint>();

    public void OnScenarioCompleted(ScenarioRef scenarioRef) => Run(ScenarioCompletedRoutine(scenarioRef));

    protected override void Update()
    {
        if (_scenario is not null)
        {
            _scenario.Update(Time.DeltaTime);
            if (_scenario.Completed)
            {
                var record = _scenario.Ref;
                _scenario = null;
                Run(ScenarioCompletedRoutine(record));
            }
        }
        if (DevelopmentKeys)
        {
            if (Input.GetKeyDown(Key.G))
            {
                EngineLog.Info("Developer key G: leaving the room");
                InvokeLevelExit();
            }
            if (Input.GetKeyDown(Key.P))
            {
                EngineLog.Info("Developer key P: the ability choice");
                ShowSelectAbilityDialog(2);
            }
            // L ends the running scenario: its completion then runs once, and without a scenario there is nothing to end.
            if (Input.GetKeyDown(Key.L) && _scenario is not null)
            {
                EngineLog.Info("Developer key L: the scenario ends");
                var record = _scenario.Ref;
                _scenario = null;
                Run(ScenarioCompletedRoutine(record));
            }
        }
        if (Input.GetKeyDown(Key.Escape)) TrySetPaused();

        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.Step()) continue;
            if (routine.Error is { } e) Fail(_failures.GetValueOrDefault(routine), e);
            _failures.Remove(routine);
            _routines.RemoveAt(i--);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => TrySetPaused();

    public void TrySetPaused()
    {
        var unique = _superContext.uniqueEntity;
        if (!unique.hasMatchEndRequested) unique.isPaused = true;
    }

    public void ShowSelectAbilityDialog(int selectionCount)
    {
        var e = _superContext.eventsContext.CreateEntity();
        e.AddShowSelectAbilityDialogEvent(selectionCount, false);
        e.isToDelete = true;
    }

    private void OnMedic()
    {
        var e = _superContext.eventsContext.CreateEntity();
        e.AddShowSelectAbilityDialogEvent(1, true);
    }

    private void OnLevelExit() => InvokeLevelExit();

    private void InvokeLevelExit() => onLevelExit?.Invoke();

    private void SpawnBot(SpawnData data)
    {
        EngineLog.Info(string.Format("Spawn: {0}", data));
        var points = GetSpawnPoints(data);
        var spawnMethods = _superContext.uniqueEntity.serviceLocator.spawnMethods;
        foreach (var point in points)
        {
            spawnMethods.SpawnBot(data.SpawnRef.bot!, point.Transform.Position, new Vector3(0, 0.2f, 0), null, data.WaveId, true, false);
            EngineLog.Info(string.Format("Bot spawned at {0}", point.Transform.Position));
        }
    }

    /// <summary>Animates the HUD's mastery bar to what the run's total mastery plus <paramref name="masteryToGive"/> would show.</summary>
    public void AnimateMastery(long masteryToGive, float duration)
    {
        var runData = _superContext.uniqueEntity.runData.runData;
        var (level, fraction) = runData.GetLevelAndFractionForMastery(runData.TotalMastery + masteryToGive);
        _superContext.hudContext.hUDEntity!.masteryElements.mastery!.UpdateFromValue(level, fraction, duration);
    }

    private IEnumerator ScenarioCompletedRoutine(ScenarioRef scenarioRef)
    {
        EngineLog.Info("Scenario completed");
        Brask.Game.Battle.Views.DamageZoneFX.DestroyAll();
        var unique = _superContext.uniqueEntity;
        unique.isScenarioReadyToComplete = true;
        var runData = unique.runData.runData;
        var mastery = runData.CalculateMasteryForRoomCompletion();
        var config = unique.serviceLocator.config;
        if (!_emptyScenario)
        {
            runData.AddCompletedScenario(scenarioRef);
            if (!runData.WillGetNewLevelFor(mastery) || runData.IsMaxMasteryLevel)
                StageCleared.Show(_superContext.hudContext.hUDEntity!.windowsCamera.Camera, config,
                    unique.gameplayOptions.gameplayOptions.localization);
        }
        AnimateMastery(mastery, MasteryAnimationDuration);
        var waited = 0f;
        while (waited < MasteryAnimationDuration)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        var bosses = _superContext.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.BossCharacter, GameMatcher.Dead));
        while (bosses.count > 0) yield return null;
        unique.AddScenarioCompleted(mastery);
        foreach (var exit in SceneObject.FindAll<LevelExitBase>()) exit.ScenarioCompleted();
    }
}
