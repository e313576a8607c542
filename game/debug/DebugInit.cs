using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Graphics.Quality;
using Brask.Game.Services;
using Brask.Reference;
using Brask.Rules.Equipment;
using Brask.Rules.Match;
using Common;
using Platform.Engine;
using Platform.Engine.Storage;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Weapons;

namespace Brask.Game.Debug;

/// <summary>
/// The debug launcher: pick a map, region, room, weapon, grenade, scenario, test bot, quality preset and seed, and
/// start a region run without the meta layer. Every choice is remembered in the player preferences between launches.
/// </summary>
public sealed class DebugInit
{
    public const string ScenarioRandomItemName = "-- Random --";

    /// <summary>The scene of the game's normal start, which the launcher's scene reload loads.</summary>
    public const string MainSceneName = "Main";
    public const int Iterations = 20;
    public const int MaxTries = 100;

    public const string MapPrefId = "debugInitMapPrefId";
    public const string RegionPrefId = "debugInitRegionPrefId";
    public const string RoomPrefId = "debugInitRoomPrefId";
    public const string WeaponPrefId = "debugInitWeaponPrefId";
    public const string ScenarioPrefId = "debugInitScenarioPrefId";
    public const string TestBotPrefId = "debugInitTestBotPrefId";
    public const string TestBotCountPrefId = "debugInitTestBotCountPrefId";
    public const string GrenadesPrefId = "debugInitGrenadesPrefId";
    public const string QsPrefId = "debugInitQsPrefId";
    public const string SeedPrefId = "debugInitSeedPrefId";
    public const string SeedTextPrefId = "debugInitSeedTextPrefId";
    public const string OnlineConfigPrefId = "debugInitOnlineConfigPrefId";
    public const string DebugGuiPrefId = "debugInitDebugGuiPrefId";
    public const string TpPlayerPrefId = "debugInitTpPlayerPrefId";
    public const string ExternalReferencePrefId = "externalReferenceAndLocalization";
    public const string QualitySettingsPrefId = "qualitySettings";

    public static readonly IReadOnlyList<string> TestBotCounts = ["0", "1", "2", "3", "4", "5"];

    /// <summary>The quality list's first entry: no preset of the configuration, so the device's own preset stays.</summary>
    public const string AutoQualityName = "AutoPreset";

    // The other two are the names of presets in the quality configuration, so the run applies the one chosen.
    private readonly List<string> _supportedQualities = [AutoQualityName, "LowPreset", "HighPreset"];
    private bool _playStarted;
    private IReference? _reference;
    private IReference? _givenReference;

    public List<MapRef> _maps = new();
    public List<RegionRef> _regions = new();
    public List<WeaponRef> _weapons = new();
    public List<ProjectilePropertiesRef> _grenades = new();

    /// <summary>Abilities the run starts with, as if chosen before its first room; ids of the design data.</summary>
    public List<string> abilityIds = new();

    public List<string> AbilityIds() => Reference.GetAll<Portable.Reference.Gameplay.AbilityRef>().Select(a => a.id.id!).ToList();
    public List<ScenarioRef> _scenarios = new();

    /// <summary>The effect transforms of the runs' binders and the mixers the sound switches drive, made at start.</summary>
    public Brask.Game.Ui.Collections.VfxTransformCollection? _vfxTransforms;
    public Brask.Game.Lockstep.Views.AudioMixersController? _audioMixersController;
    public List<BotAssemblyRef> _testBots = new();
    public int roomCount;

    public int mapIndex, regionIndex, roomIndex, weaponIndex, scenarioIndex, testBotIndex, testBotCountIndex, grenadeIndex, qualityIndex;
    public bool manualSeed;
    public string seedText = "";
    public bool onlineConfig;
    public bool debugGui = true;
    public bool tpPlayer;

    /// <summary>Test-bot ids given directly, used as they are instead of the chosen bot repeated.</summary>
    public List<string>? testBotIdsOverride;

    /// <summary>The pause dialog's opener over the launcher's own root window; none leaves a pause without dialog.</summary>
    public Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider? pauseDialogProvider;

    /// <summary>The device settings of the runs (aim assistance, sound and music); none leaves a run without aim assistance.</summary>
    public Brask.Game.Ui.IPersistentSettings? persistentSettings;

    /// <summary>The launcher's root window, the back key over it and the loading dialog between rooms; none shows no dialog.</summary>
    public Brask.Game.Ui.Root.IRootViewModel? rootViewModel;
    public IBackButtonHandler? backButtonHandler;
    public Brask.Game.Ui.Shell.LoadingWithProgressBarViewModelFactoryDelegate? loadingFactory;

    /// <summary>The binder of the launcher's root window, with its tooltip and effect layers; none before it is built.</summary>
    public Brask.Game.Ui.Binding.ITypedBinder? binder;

    /// <summary>The texts of the run's screens; none shows their text ids.</summary>
    public Brask.Game.Services.Localization.ILocalization? localization;

    /// <summary>The container of the launcher's own interface, hidden while a run plays.</summary>
    public SceneObject? stuff;

    /// <summary>
    /// Set by the command-line debug run: with a manual seed, makes the run replay (the engine's random and the
    /// battle's wall clocks follow the seed) until the handle is disposed.
    /// </summary>
    public Func<int, IDisposable>? seededRun;

    /// <summary>Builds a run's root window, device settings, pause-dialog provider and back key; the handle ends them after the run.</summary>
    public Func<IDisposable>? prepareRun;

    /// <summary>Makes the drop service of a run from its options and reference data.</summary>
    public Func<GameplayOptions, IReference, IGameplayDrop> dropFactory = LauncherDrop;

    /// <summary>The rules' drop counters of every region over a system random seeded with the seconds of the local time.</summary>
    public static IGameplayDrop LauncherDrop(GameplayOptions options, IReference reference) => LauncherDrop(reference, DateTime.Now);

    /// <summary>The launcher's drop at a given local time: only its seconds (0 to 59) seed it.</summary>
    public static IGameplayDrop LauncherDrop(IReference reference, DateTime localNow)
    {
        var drop = new Brask.Rules.Drops.GameplayDrop(new SystemRandomGenerator(localNow.Second));
        drop.SetCounters(reference.GetAll<Portable.Reference.DropCounterRef>()
            .Where(c => c is not Portable.Reference.Gameplay.DropCounters.RegionSpecificDropCounterRef).Select(c => (c, 0L)).ToList());
        return new Brask.Game.Meta.Scope.RulesGameplayDrop(drop, reference);
    }

    public IReadOnlyList<string> SupportedQualities => _supportedQualities;
    public bool PlayStarted => _playStarted;
    public IReference Reference => _reference ?? throw new InvalidOperationException("The launcher has not started.");

    /// <summary>The run under way, for tools that watch its rooms.</summary>
    public RegionGameplay? CurrentRun { get; private set; }

    public event Action<RegionGameplay>? RunCreated;

    /// <summary>Reads the reference data and fills the lists, each at its stored index when that still names an entry.</summary>
    public void Start(IReference? reference = null)
    {
        _givenReference = reference;
        _reference = reference ?? GetReference();
        _maps = _reference.GetAll<MapRef>().ToList();
        _regions = _reference.GetAll<RegionRef>().ToList();
        _weapons = _reference.GetAll<WeaponRef>().ToList();
        _grenades = _reference.GetAll<ProjectilePropertiesRef>().ToList();
        _scenarios = _reference.GetAll<ScenarioRef>().ToList();
        _testBots = _reference.GetAll<BotAssemblyRef>().ToList();
        roomCount = _reference.GetAll<RoomRef>().Count;
        _vfxTransforms = new Brask.Game.Ui.Collections.VfxTransformCollection();
        _audioMixersController = new Brask.Game.Lockstep.Views.AudioMixersController();
        mapIndex = Stored(MapPrefId, _maps.Count);
        regionIndex = Stored(RegionPrefId, _regions.Count);
        weaponIndex = Stored(WeaponPrefId, _weapons.Count);
        grenadeIndex = Stored(GrenadesPrefId, _grenades.Count);
        scenarioIndex = Stored(ScenarioPrefId, _scenarios.Count + 1);
        testBotIndex = Stored(TestBotPrefId, _testBots.Count);
        testBotCountIndex = Stored(TestBotCountPrefId, TestBotCounts.Count);
        roomIndex = Stored(RoomPrefId, roomCount);
        qualityIndex = Stored(QsPrefId, _supportedQualities.Count);
        manualSeed = PlayerPreferences.GetInt(SeedPrefId, 0) > 0;
        seedText = PlayerPreferences.GetString(SeedTextPrefId, "");
        debugGui = PlayerPreferences.GetInt(DebugGuiPrefId, 1) > 0;
        tpPlayer = PlayerPreferences.GetInt(TpPlayerPrefId, 0) > 0;
        onlineConfig = PlayerPreferences.GetString(ExternalReferencePrefId, "") == "enabled";
    }

    /// <summary>The quality settings of a run: the device's preset, then the one the launcher stored as "qualitySettings".</summary>
    public static HuxorQualitySettings GetQualitySettings() => HuxorQualitySettings.Create(HuxorQualitySettings.LoadConfiguration());

    private static int Stored(string key, int count)
    {
        var index = PlayerPreferences.GetInt(key, 0);
        return index >= 0 && index < count ? index : 0;
    }

    /// <summary>The embedded reference data, read afresh; a build without it fails with the reader's own error.</summary>
    public static IReference GetReference() => EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);

    /// <summary>The profiler's progress (successful runs over <see cref="Iterations"/>) and its result text.</summary>
    public float generatorProfilerProgress;
    public string generatorProfilerText = "";
    public bool generatorProfilerRunning;

    /// <summary>
    /// Generates the chosen map's level <see cref="Iterations"/> times and reports how long generation takes; a
    /// frame-stepped routine that yields once per successful run. <paramref name="started"/> runs once the map's
    /// configuration has loaded, before the first run.
    /// </summary>
    public System.Collections.IEnumerator RunGeneratorProfiler(Action? started = null)
    {
        var map = _maps[mapIndex];
        if (string.IsNullOrEmpty(map.levelGeneratorConfigName))
        {
            EngineLog.Error("There is no level generator config for map \"" + map.id.id + "\"");
            yield break;
        }
        var resources = new EngineLevelResources();
        var path = string.Format(GeneralConsts.LEVEL_CONFIG_PATH, map.levelGeneratorConfigName);
        // A configuration that does not load fails the profiler's start.
        var config = (resources.Load(path) as LevelGeneratorConfig)!;
        generatorProfilerRunning = true;
        generatorProfilerText = "";
        started?.Invoke();
        var result = new LevelGeneratorProfiler.Result();
        var routine = LevelGeneratorProfiler.Start(resources, config, Iterations, MaxTries, result, m => EngineLog.Info(m));
        while (routine.MoveNext())
        {
            generatorProfilerProgress = (int)routine.Current! / (float)Iterations;
            yield return null;
        }
        generatorProfilerRunning = false;
        generatorProfilerText = string.Format("{0:F2}ms", result.TimeAverage);
        EngineLog.Info(string.Format("Iterations succeeded = {0}", result.IterationsSucceeded));
        EngineLog.Info(string.Format("Iterations failed = {0}", result.IterationsFailed));
        EngineLog.Info(string.Format("Average tries to generate level = {0:F2}", result.TriesAverage));
        EngineLog.Info(string.Format("Average time to generate level = {0:F2}ms", result.TimeAverage));
        EngineLog.Info(string.Format("Maximum tries to generate level = {0}", result.TriesMax));
        EngineLog.Info(string.Format("Maximum time to generate level = {0}ms", result.TimeMax));
    }

    /// <summary>Ends the launcher's root window with its back key and pause dialog, before its scene goes.</summary>
    public void ReleaseWindow()
    {
        (backButtonHandler as IDisposable)?.Dispose();
        pauseDialogProvider?.Dispose();
        (rootViewModel as IDisposable)?.Dispose();
        backButtonHandler = null;
        pauseDialogProvider = null;
        rootViewModel = null;
    }

    public void SetOnlineConfig(bool on)
    {
        onlineConfig = on;
        PlayerPreferences.SetString(ExternalReferencePrefId, on ? "enabled" : "disabled");
    }

    /// <summary>A bot id of the content, or the first bot of a type name (any case); none when neither.</summary>
    public string? ResolveBot(string entry)
    {
        if (_testBots.Any(b => b.id.id == entry)) return entry;
        if (entry.Length == 0 || !char.IsLetter(entry[0])) return null;
        if (!Enum.TryParse<_Portable._Reference.Gameplay.BotType>(entry, ignoreCase: true, out var type) || !Enum.IsDefined(type)) return null;
        return _testBots.FirstOrDefault(b => b.prototype?.pveBotType == type)?.id.id;
    }

    /// <summary>The bot type names some bot of the content has.</summary>
    public List<string> BotTypes() => _testBots.Select(b => b.prototype?.pveBotType).OfType<_Portable._Reference.Gameplay.BotType>()
        .Where(t => t != _Portable._Reference.Gameplay.BotType.None).Distinct().Select(t => t.ToString()).ToList();

    public List<string> FillTestBotList()
    {
        // Entry 0 is the test room's static target; an empty one leaves it out so every given bot spawns live.
        if (testBotIdsOverride is { } given) return given.Prepend("").ToList();
        var id = _testBots[testBotIndex].id.id!;
        // Entry 0 is the room's static target, the rest its moving bots: "0" gives the target alone, "2" two bots beside it.
        return Enumerable.Repeat(id, testBotCountIndex + 1).ToList();
    }

    public void StorePreferences()
    {
        PlayerPreferences.SetString(QualitySettingsPrefId, _supportedQualities[qualityIndex]);
        PlayerPreferences.SetInt(MapPrefId, mapIndex);
        PlayerPreferences.SetInt(RegionPrefId, regionIndex);
        PlayerPreferences.SetInt(RoomPrefId, roomIndex);
        PlayerPreferences.SetInt(WeaponPrefId, weaponIndex);
        PlayerPreferences.SetInt(ScenarioPrefId, scenarioIndex);
        PlayerPreferences.SetInt(TestBotPrefId, testBotIndex);
        PlayerPreferences.SetInt(TestBotCountPrefId, testBotCountIndex);
        PlayerPreferences.SetInt(GrenadesPrefId, grenadeIndex);
        PlayerPreferences.SetInt(QsPrefId, qualityIndex);
        PlayerPreferences.SetInt(SeedPrefId, manualSeed ? 1 : 0);
        PlayerPreferences.SetString(SeedTextPrefId, seedText);
        PlayerPreferences.SetInt(OnlineConfigPrefId, onlineConfig ? 1 : 0);
        PlayerPreferences.SetInt(DebugGuiPrefId, debugGui ? 1 : 0);
        PlayerPreferences.SetInt(TpPlayerPrefId, tpPlayer ? 1 : 0);
        PlayerPreferences.Save();
    }

    /// <summary>The run settings of the current choices over a reference database.</summary>
    public GameplayOptions BuildOptions(IReference runReference) => BuildOptions(runReference, ReadChoices(), MainSettings(runReference), ChosenSeed());

    private readonly record struct Choices(WeaponRef weapon, ProjectilePropertiesRef grenade, MapRef map, RegionRef region, string? scenarioId, List<string> testBotIds);

    // An empty list or an index past its end fails here.
    private Choices ReadChoices() => new(_weapons[weaponIndex], _grenades[grenadeIndex], _maps[mapIndex], _regions[regionIndex],
        scenarioIndex == 0 ? null : _scenarios[scenarioIndex - 1].id.id, FillTestBotList());

    private static GameplayCommonRef MainSettings(IReference reference) => reference.Get<GameplayCommonRef>(new EntityRefId(GameplayCommonRef.MainId));

    private int? ChosenSeed() => manualSeed ? HumanReadableSeed.ToInt(seedText) : null;

    private GameplayOptions BuildOptions(IReference runReference, Choices choices, GameplayCommonRef main, int? seed) => new()
    {
        reference = runReference,
        soundManager = ServicesStartup.SoundManagerInstance(),
        scenarioId = choices.scenarioId,
        testBotIds = choices.testBotIds,
        seed = seed,
        equipmentData = new EquipmentData
        {
            allAttack = main.allAttackForDebugInit,
            health = 200f,
            weaponId = choices.weapon.id,
            grenadeId = choices.grenade.id,
        },
        regionProgress = 0,
        regionRef = choices.region,
        overrideMapRef = choices.map,
        part = choices.map.mapOptions == MapOptions.UseMapFromRoom ? GameplayState.Part.Common : GameplayState.Part.Test,
        roomIndex = roomIndex,
        isTpPlayer = tpPlayer,
        pauseDialogProvider = pauseDialogProvider,
        persistentSettings = persistentSettings,
        rootViewModel = rootViewModel,
        backButtonHandler = backButtonHandler,
        loadingWithImageViewModelFactory = loadingFactory,
        localization = localization,
    };

    /// <summary>
    /// Starts a run with the current choices and returns its result; presses while a run plays are ignored (none).
    /// Only a run that ends gives the launcher back: after a failure it stays hidden and busy, with the run's window.
    /// </summary>
    public async Task<GameplayResult?> Play()
    {
        if (_playStarted) return null;
        _playStarted = true;
        var choices = ReadChoices();
        // A second database is read afresh for every run, unless the launcher was handed its records.
        var runReference = _givenReference ?? GetReference();
        var main = MainSettings(runReference);
        var seed = ChosenSeed();
        var window = prepareRun?.Invoke();
        StorePreferences();
        var options = BuildOptions(runReference, choices, main, seed);
        // Built after "qualitySettings" is written, which it reads.
        options.qualitySettings = GetQualitySettings();
        stuff?.SetActive(false);
        // The previous run's end turned the level lines off with the overlay; this run's rooms report again.
        LevelInfo.TryEnable();
        var replay = seed is { } s ? seededRun?.Invoke(s) : null;
        var run = new RegionGameplay(options, dropFactory(options, runReference), null);
        GameplayResult? result;
        try
        {
            foreach (var id in abilityIds) run.runData.AddAbility(runReference.Get<Portable.Reference.Gameplay.AbilityRef>(new EntityRefId(id)));
            CurrentRun = run;
            RunCreated?.Invoke(run);
            result = await run.LoadAndStartGameplay(null);
        }
        finally
        {
            await run.Dispose();
            replay?.Dispose();
            CurrentRun = null;
        }
        stuff?.SetActive(true);
        _playStarted = false;
        LevelInfo.TryDisable();
        window?.Dispose();
        Time.TimeScale = 1f;
        return result;
    }
}
