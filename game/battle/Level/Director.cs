/*
 * Turns a scenario record into timed bot spawns, and holds the battle's zone settings and
 * time-scale ramp. Scenario.Update drives its waves in order, and a started Wave drives its
 * Spawns, which decide when bots are due. Requests travel back up: Spawn builds a SpawnData,
 * Wave.OnBotSpawned counts it and passes it to the caller's onSpawn. One group of live bots is
 * shared by all three levels: it caps releases, measures a wave's losses and holds back
 * completion. Update has to be called with the elapsed time until Completed is true.
 */
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Battle.Level;

/// <summary>One spawn request of the director: a spawn record, how many bots, and the wave's index.</summary>
public sealed class SpawnData
{
    public SpawnData(SpawnRef spawnRef, int botsToSpawn, int waveId)
    {
        SpawnRef = spawnRef;
        BotsToSpawn = botsToSpawn;
        WaveId = waveId;
    }

    public SpawnRef SpawnRef { get; }
    public int BotsToSpawn { get; }
    public int WaveId { get; }

    public override string ToString() => string.Format("ref = {0}, count = {1}, type = {2}, waveId = {3}", SpawnRef.id.id, BotsToSpawn, SpawnRef.spawnType, WaveId);
}

/// <summary>
/// A scenario's waves over time: each wave starts after a delay from the previous wave's start or once enough of
/// the previous wave's bots have died; complete when the last wave has released everything and no live bot and no
/// spawning character is left.
/// </summary>
public sealed class Scenario
{
    private readonly ScenarioRef _scenarioRef;
    private readonly Action<string> _logger;
    private readonly Wave[] _waves;
    private readonly FilteredGroup<GameEntity> _botsGroup;
    private readonly FilteredGroup<GameEntity> _spawnersGroup;
    private bool _completed;

    public Scenario(ScenarioRef scenarioRef, SuperContext context, Action<SpawnData> onSpawn, Action<string> logger)
        : this(scenarioRef, context.gameContext, context.uniqueEntity.serviceLocator.config.nonPlayerCharactersCountLimit, onSpawn, logger)
    {
    }

    public Scenario(ScenarioRef scenarioRef, GameContext game, int botLimit, Action<SpawnData> onSpawn, Action<string> logger)
    {
        _scenarioRef = scenarioRef;
        _logger = logger;
        _botsGroup = LiveBots(game);
        _spawnersGroup = game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AnyOf(GameMatcher.Spawner, GameMatcher.SpawnSequence));
        var waves = new List<Wave>();
        Wave? previous = null;
        var records = scenarioRef.waves!;
        for (var i = 0; i < records.Count; i++)
        {
            // Links each wave to the one before it, since a start is judged by the previous wave's
            // start time and losses; the first gets null. The index i becomes the wave id that
            // bots are later counted by.
            previous = new Wave(previous, records[i], i, _botsGroup, botLimit, onSpawn, logger);
            waves.Add(previous);
        }
        _waves = waves.ToArray();
        _logger("Scenario " + scenarioRef.id.id + " started");
        // Update reads the last wave, which an empty scenario does not have, so it must be
        // complete from the start.
        if (_waves.Length == 0) _completed = true;
    }

    public static FilteredGroup<GameEntity> LiveBots(GameContext game) =>
        game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Bot).NoneOf(GameMatcher.Dead));

    public ScenarioRef Ref => _scenarioRef;
    public bool Completed => _completed;
    public bool IsEmpty => _waves.Length == 0;
    public IReadOnlyList<Wave> Waves => _waves;

    public void Update(float deltaTime)
    {
        if (_completed) return;
        // Waves that have not started are updated too, as their clocks must stay level for
        // NeedToStart to subtract one wave's time from another's. Order matters as well: a wave
        // sees what its predecessor did in this same update.
        foreach (var wave in _waves) wave.Update(deltaTime);
        if (_waves[^1].CompletelySpawned && _botsGroup.count == 0 && _spawnersGroup.count == 0) _completed = true;
    }
}

/// <summary>
/// One wave, which waits, then spawns, then is CompletelySpawned. The update that starts it only
/// marks the start; its spawns begin to count time on the next one.
/// </summary>
public sealed class Wave
{
    private readonly Wave? _previousWave;
    private readonly WaveRef _waveRef;
    private readonly int _waveId;
    private readonly FilteredGroup<GameEntity> _botsGroup;
    private readonly Action<SpawnData> _onSpawn;
    private readonly Action<string> _logger;
    private readonly Spawn[] _spawns;
    private bool _started;
    private float _lifeTime;
    private float _startedTime;
    private int _botsSpawned;

    public Wave(Wave? previousWave, WaveRef waveRef, int waveId, FilteredGroup<GameEntity> botsGroup, int botLimit, Action<SpawnData> onSpawn, Action<string> logger)
    {
        _previousWave = previousWave;
        _waveRef = waveRef;
        _waveId = waveId;
        _botsGroup = botsGroup;
        _onSpawn = onSpawn;
        _logger = logger;
        _spawns = waveRef.spawns!.Select(s => new Spawn(botsGroup, botLimit, s, waveId, OnBotSpawned, logger)).ToArray();
        BotsCount = _spawns.Sum(s => s.BotsCount);
    }

    public bool CompletelySpawned { get; private set; }
    public int BotsCount { get; }
    public bool Started => _started;
    public IReadOnlyList<Spawn> Spawns => _spawns;

    public void Update(float deltaTime)
    {
        _lifeTime += deltaTime;
        if (CompletelySpawned) return;
        if (_started) ProcessSpawn(deltaTime);
        else if (NeedToStart())
        {
            Start();
            _started = true;
        }
    }

    /// <summary>
    /// The first wave waits only for its time since creation. A later one needs its predecessor
    /// started, and then either the time or the losses suffice: with a delay of 10 and a
    /// predecessor started at 4, it starts at 14, or sooner if enough bots die.
    /// </summary>
    public bool NeedToStart()
    {
        if (_previousWave is null) return _lifeTime >= _waveRef.timeAfterPrevWaveStart;
        if (!_previousWave._started) return false;
        var elapsed = _lifeTime - _previousWave._startedTime;
        if (elapsed >= _waveRef.timeAfterPrevWaveStart)
        {
            _logger(string.Format("Time from previous wave = {0} >= {1} for wave {2}", elapsed, _waveRef.timeAfterPrevWaveStart, _waveRef.id.id));
            return true;
        }
        var percent = _previousWave.GetDeathEnemiesPercentage();
        var threshold = (int)_waveRef.deadEnemiesPercentage;
        // A threshold of 0 is met before any bot has died, so such a wave can start in the same
        // update as its predecessor. A predecessor without bots stays at 0, which leaves a higher
        // threshold to the timer.
        if (percent >= threshold)
        {
            _logger(string.Format("Death percentage = {0} >= {1}  in previous wave {2} for wave {3}", percent, threshold, _previousWave._waveRef.id.id, _waveRef.id.id));
            return true;
        }
        return false;
    }

    public void Start()
    {
        _startedTime = _lifeTime;
        _logger("Wave " + _waveRef.id.id + " started");
    }

    public void ProcessSpawn(float deltaTime)
    {
        // Assumes the end and lets any unfinished spawn revoke it; the loop does not stop early,
        // because each spawn needs its time. A wave with no spawns is done here at once.
        CompletelySpawned = true;
        foreach (var spawn in _spawns)
        {
            spawn.Update(deltaTime);
            if (!spawn.Completed) CompletelySpawned = false;
        }
    }

    public void OnBotSpawned(SpawnData data)
    {
        // Counts requested bots, so one that is not in the live group is taken as dead by the
        // percentage.
        _botsSpawned += data.BotsToSpawn;
        _onSpawn(data);
    }

    /// <summary>Dead share of the requested bots, rounded half up; a wave without bots counts as 0.</summary>
    public int GetDeathEnemiesPercentage()
    {
        if (BotsCount == 0) return 0;
        // Divides by the whole wave, not by what has been released, so bots still to come hold the
        // share down. With 7 bots, 5 released and 3 alive: 2 * 100 / 7 + 0.5 = 29.07, cut to 29.
        return (int)((float)(_botsSpawned - GetLiveBotsInWave(_waveId)) * 100f / BotsCount + 0.5f);
    }

    public int GetLiveBotsInWave(int waveIndex)
    {
        var n = 0;
        foreach (var bot in _botsGroup)
            if (bot.hasBotWaveId && bot.botWaveId.waveId == waveIndex) n++;
        return n;
    }
}

/// <summary>
/// One spawn record in progress: it waits out spawnDelay, draws a release time for each bot, then
/// releases them as they fall due and the cap allows.
/// </summary>
public sealed class Spawn
{
    private readonly FilteredGroup<GameEntity> _botsGroup;
    private readonly int _maxBotsCount;
    private readonly SpawnRef _spawnRef;
    private readonly int _waveId;
    private readonly Action<SpawnData> _onSpawn;
    private readonly Action<string> _logger;
    private (float timeLeft, bool released)[] _spawnTimes = [];
    private float _lifeTime;
    private bool _spawnStarted;

    /// <summary>The clock whose millisecond seeds the release pattern; replaceable so that a run can replay.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    public Spawn(FilteredGroup<GameEntity> botsGroup, int maxBotsCount, SpawnRef spawnRef, int waveId, Action<SpawnData> onSpawn, Action<string> logger)
    {
        _botsGroup = botsGroup;
        _maxBotsCount = maxBotsCount;
        _spawnRef = spawnRef;
        _waveId = waveId;
        _onSpawn = onSpawn;
        _logger = logger;
    }

    public bool Completed { get; private set; }
    public int BotsCount => _spawnRef.count;
    public IReadOnlyList<(float timeLeft, bool released)> SpawnTimes => _spawnTimes;

    public void Update(float deltaTime)
    {
        if (Completed) return;
        if (_spawnStarted)
        {
            ProcessSpawning(deltaTime);
            return;
        }
        _lifeTime += deltaTime;
        if (_lifeTime >= _spawnRef.spawnDelay)
        {
            _spawnStarted = true;
            StartSpawning();
        }
    }

    public void StartSpawning()
    {
        _logger("Spawn " + _spawnRef.id.id + " started");
        var random = new System.Random(Now().Millisecond);
        // A negative count is treated as 0, as it would otherwise make the array allocation throw;
        // with no entries the first ProcessSpawning completes the spawn. Each time starts between
        // 0 and spawnPeriod: a period of 4 and a draw of 0.25 give 1.
        _spawnTimes = new (float, bool)[Math.Max(0, _spawnRef.count)];
        for (var i = 0; i < _spawnTimes.Length; i++) _spawnTimes[i] = (_spawnRef.spawnPeriod * (float)random.NextDouble(), false);
    }

    public void ProcessSpawning(float deltaTime)
    {
        // Stays true only if no entry was pending when the pass began, so completion comes one
        // update after the last release, when that release has already been passed on.
        Completed = true;
        var free = _maxBotsCount - _botsGroup.count;
        var released = 0;
        for (var i = 0; i < _spawnTimes.Length; i++)
        {
            if (_spawnTimes[i].released) continue;
            Completed = false;
            _spawnTimes[i].timeLeft -= deltaTime;
            // With the cap reached, only the first pending entry has its time run down; those
            // behind it keep theirs. With one free place and three due entries, the first is
            // released, the second loses deltaTime and the third is untouched.
            if (free < 1) break;
            if (_spawnTimes[i].timeLeft < 0)
            {
                _spawnTimes[i].released = true;
                // The handler runs only after the loop, so the group's count cannot yet show this
                // pass's releases.
                free--;
                released++;
            }
        }
        if (released > 0) _onSpawn(new SpawnData(_spawnRef, released, _waveId));
    }
}

/// <summary>The encounter geometry settings of the record "ScenarioCommonConfig".</summary>
public sealed class ScenarioCommonConfig
{
    public const string ScenarioCommonConfigId = ScenarioCommonConfigRef.Id;

    public ScenarioCommonConfig(IReference reference)
    {
        var r = reference.Get<ScenarioCommonConfigRef>(new EntityRefId(ScenarioCommonConfigId));
        // Below 1 no widening step can hold a point (0 makes every radius and width NaN, a negative count runs no
        // step), so every sector and side request, and every fallback to the sector, would silently spawn nothing.
        if (r.extensionSteps < 1)
            throw new InvalidDataException($"{nameof(ScenarioCommonConfigRef)} \"{r.id.id}\": extensionSteps must be at least 1, not {r.extensionSteps}.");
        EnterZoneWidth = r.enterZoneWidth;
        EnterZoneLength = r.enterZoneLength;
        ExitZoneWidth = r.exitZoneWidth;
        ExitZoneLength = r.exitZoneLength;
        ExtensionSteps = r.extensionSteps;
        WidthLimit = r.widthLimit;
        LengthLimit = r.lengthLimit;
        MinRadiusLimit = r.minRadiusLimit;
        MaxRadiusLimit = r.maxRadiusLimit;
        AngleLimit = r.angleLimit;
        SpawnDeathZoneR = r.spawnDeathZoneR;
    }

    public float EnterZoneWidth { get; }
    public float EnterZoneLength { get; }
    public float ExitZoneWidth { get; }
    public float ExitZoneLength { get; }
    public int ExtensionSteps { get; }
    public float WidthLimit { get; }
    public float LengthLimit { get; }
    public float MinRadiusLimit { get; }
    public float MaxRadiusLimit { get; }
    public float AngleLimit { get; }
    public float SpawnDeathZoneR { get; }
}

/// <summary>The battle's time-scale ramp.</summary>
public sealed class TimeController : Behaviour, ITimeController
{
    public const string ObjectName = "TimeController";

    private float _duration;
    private float _sourceTimeScale;
    private float _targetTimeScale;
    private float _changeTimeLeft;

    public static TimeController Create() => new SceneObject(ObjectName).AddComponent<TimeController>();

    public void SetTimeScale(float timeScale, float duration)
    {
        if (duration == 0f)
        {
            Time.TimeScale = timeScale;
            return;
        }
        _duration = duration;
        // Starting from the current scale lets a new ramp take over a running one without a jump.
        _sourceTimeScale = Time.TimeScale;
        _targetTimeScale = timeScale;
        _changeTimeLeft = duration;
    }

    protected override void Update()
    {
        if (_changeTimeLeft <= 0f) return;
        // Unscaled time, since a ramp that starts from 0 would stall on scaled time.
        _changeTimeLeft -= Time.UnscaledDeltaTime;
        if (_changeTimeLeft <= 0f)
        {
            Time.TimeScale = _targetTimeScale;
            return;
        }
        // Linear in the time left: from 1 to 0.2 over 2 seconds, with 0.5 left, gives 0.2 + 0.8 *
        // 0.25 = 0.4.
        Time.TimeScale = _targetTimeScale + (_sourceTimeScale - _targetTimeScale) * Math.Clamp(_changeTimeLeft / _duration, 0f, 1f);
    }
}
