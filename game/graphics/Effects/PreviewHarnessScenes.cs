/*
 * Small behaviours that drive single screens and effects by hand, with PreviewHarness supplying
 * the data they share. The three key-driven tests load reference data and configuration in Start
 * and then poll a replaceable key check in Update, which shows a result screen, shows a banner or
 * toggles a dissolve. The remaining behaviours stand alone: one jumps to another scene, one logs
 * physics contacts and one is empty.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Services.Localization;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.Tasks;

namespace Brask.Game.Graphics.Effects;

/// <summary>What the preview scenes build for their screen: the reference data, the battle configuration and a localization.</summary>
public static class PreviewHarness
{
    /// <summary>The embedded reference data read with its post-load hooks; the stream is closed also on failure.</summary>
    public static IReference LoadReference(RuntimeGameProperties properties)
    {
        // The properties must carry the reference XML; a null here throws before anything is read.
        using var stream = new MemoryStream(properties.referenceXml!);
        return Brask.Reference.Reference.CreateFromStream(stream, true);
    }

    public static GameConfig LoadConfig(IReference reference) => new(reference, new ResourceAssetProvider());

    /// <summary>
    /// The locale is fixed to English, whatever the player's settings are.
    /// </summary>
    public static Localization LoadLocalization() =>
        new(LocaleGetters.GetLocale(new Locale("en")), new ResourcesLocalizationSource("LocaleMap"));

    public static bool AnyKeyOrButtonDown() => Input.AnyKeyDown;
}

/// <summary>Replaces the scene by the debug launcher's.</summary>
public sealed class DebugRootGameplay : Behaviour
{
    public const string SceneName = "DebugInit";

    /// <summary>
    /// Single mode unloads the current scene, and this object with it.
    /// </summary>
    protected override void Start() => World!.Scenes.LoadScene(SceneName, LoadSceneMode.Single);
}

/// <summary>Shows the mission result screen with sample data on a key press, and again a while after it is closed.</summary>
public sealed class MissionResultScreenTest : Behaviour
{
    public sealed class Reward
    {
        /// <summary>
        /// Turned into an EntityRefId when the result data is built, so it has to be a reference
        /// name rather than display text.
        /// </summary>
        public string Name = "";
        public long Value;
    }

    /// <summary>The harness's values as the screen reads them; the experience is fixed at 103.</summary>
    public sealed class MissionResultDataTest : IMissionResultData
    {
        public MissionResultDataTest(bool win, bool newBest, int region, int stage, int oldLevel, float oldFraction, int newLevel, float newFraction,
            IEnumerable<Reward> rewards)
        {
            (Win, NewBest, Region, Stage, OldLevel, OldFraction, NewLevel, NewFraction) = (win, newBest, region, stage, oldLevel, oldFraction, newLevel, newFraction);
            // Two rewards of one name fail here, as the dictionary refuses the second.
            var dictionary = new Dictionary<EntityRefId, long>();
            foreach (var r in rewards) dictionary.Add(new EntityRefId(r.Name), r.Value);
            Rewards = dictionary;
        }

        public long xpReceived => 103;
        public bool Win { get; }
        public bool NewBest { get; }
        public int Region { get; }
        public int Stage { get; }
        public int OldLevel { get; }
        public float OldFraction { get; }
        public int NewLevel { get; }
        public float NewFraction { get; }
        public IReadOnlyDictionary<EntityRefId, long> Rewards { get; }
    }

    public RuntimeGameProperties? runtimeGameProperties;
    /// <summary>
    /// Seconds to wait before the screen returns after being closed; the first showing, on a key
    /// press, does not wait.
    /// </summary>
    public float _delayBeforeShow;
    public Camera? _worldCamera;
    public bool _win, _newBest;
    public int _region, _stage, _oldLevel;
    public float _oldFraction;
    public int _newLevel;
    public float _newFraction;
    public List<Reward> _rewards = new();
    private IReference? _reference;
    private GameConfig? _gameConfig;
    private Localization? _localization;
    private MissionResultScreen? _screen;
    /// <summary>
    /// True from the start of Show until it ends, including the delay, during which _screen is null
    /// and a key press would otherwise open a second screen.
    /// </summary>
    private bool _showing;

    public MissionResultScreen? Screen => _screen;
    public bool Showing => _showing;

    /// <summary>Replaces the key check (tests).</summary>
    public Func<bool> pressed = PreviewHarness.AnyKeyOrButtonDown;

    /// <summary>
    /// Must run before the first Show, which uses these three fields without checking them.
    /// </summary>
    protected override void Start()
    {
        _reference = PreviewHarness.LoadReference(runtimeGameProperties!);
        _gameConfig = PreviewHarness.LoadConfig(_reference);
        _localization = PreviewHarness.LoadLocalization();
    }

    protected override void Update()
    {
        if (_showing) return;
        if (_screen is null)
        {
            // With no delay Show runs through without waiting, so _screen is set by the time this
            // call returns.
            if (pressed()) Show(0).Forget();
        }
        else if (_screen.Closed)
        {
            Destroy(_screen.SceneObject);
            // Cleared before the delayed Show, so the closed screen is not handled again, and a
            // failed Show falls back to waiting for a key.
            _screen = null;
            Show(_delayBeforeShow).Forget();
        }
    }

    private async Task Show(float delay)
    {
        // Set before the first await, so the next Update already sees it and leaves the pending
        // showing alone.
        _showing = true;
        try
        {
            // Real time: the screen comes back on time also while the game is paused.
            if (delay > 0) await World!.Tasks.Delay(delay, DelayClock.Unscaled);
            // Built after the delay, so values edited during the wait appear on the screen that
            // follows.
            var data = new MissionResultDataTest(_win, _newBest, _region, _stage, _oldLevel, _oldFraction, _newLevel, _newFraction, _rewards);
            _screen = MissionResultScreen.Show(_reference!, _worldCamera, data, _gameConfig!, _localization, null);
        }
        finally
        {
            // Reset on failure too; otherwise Update would return early from then on and no key
            // could open the screen again.
            _showing = false;
        }
    }
}

/// <summary>Shows the stage-cleared banner on each key press, removing the ones before.</summary>
public sealed class StageClearedTest : Behaviour
{
    public RuntimeGameProperties? runtimeGameProperties;
    public Camera? _worldCamera;
    private IReference? _reference;
    private GameConfig? _gameConfig;
    private Localization? _localization;

    public Func<bool> pressed = PreviewHarness.AnyKeyOrButtonDown;

    protected override void Start()
    {
        _reference = PreviewHarness.LoadReference(runtimeGameProperties!);
        _gameConfig = PreviewHarness.LoadConfig(_reference);
        _localization = PreviewHarness.LoadLocalization();
    }

    protected override void Update()
    {
        if (!pressed()) return;
        // Removes banners found anywhere in the scene, not just this object's own, and does so
        // before the new one exists so that it is not caught in the search.
        foreach (var banner in SceneObject.FindAll<StageCleared>()) Destroy(banner.SceneObject);
        ShowStageCleared();
    }

    public void ShowStageCleared() => StageCleared.Show(_worldCamera, _gameConfig!, _localization);
}

/// <summary>Dissolves the bot models under its root on one key press and restores them on the next.</summary>
public sealed class DeathDissolveTest : Behaviour
{
    public RuntimeGameProperties? _runtimeGameProperties;
    public Transform? _mobs;
    public float _dissolveDelay = 1f;
    public float _dissolveDuration = 2f;
    private GameConfig? _config;
    private List<DeathDissolveEffect> _effects = new();
    /// <summary>
    /// Which half of the toggle comes next: false means a key press plays the dissolve, true means
    /// it restores the models.
    /// </summary>
    private bool _dissolved;

    public Func<bool> pressed = PreviewHarness.AnyKeyOrButtonDown;
    public IReadOnlyList<DeathDissolveEffect> Effects => _effects;
    public bool Dissolved => _dissolved;

    protected override void Start()
    {
        var reference = PreviewHarness.LoadReference(_runtimeGameProperties!);
        _config = PreviewHarness.LoadConfig(reference);
        _effects = new List<DeathDissolveEffect>();
        // The character effects are removed at once, on inactive objects as well, so they are gone
        // before the dissolve effects are set up below.
        foreach (var fx in _mobs!.SceneObject.GetComponentsInChildren<BotCharacterFX>(includeInactive: true)) DestroyImmediate(fx);
        // Only direct children of the root count as models; deeper objects get no effect of their
        // own.
        for (var i = 0; i < _mobs.ChildCount; i++)
        {
            var mob = _mobs.GetChild(i).SceneObject;
            // A model that already carries the effect keeps it, so none gets a second one.
            var effect = mob.GetComponent<DeathDissolveEffect>() ?? mob.AddComponent<DeathDissolveEffect>();
            effect.Init(_config.deathDissolveMaterialPath, _dissolveDelay, _dissolveDuration);
            _effects.Add(effect);
        }
    }

    protected override void Update()
    {
        if (!pressed()) return;
        foreach (var effect in _effects)
        {
            // Restoring means running Init again with the same material path and timings as in
            // Start. The delay and duration are read anew here, so edited values apply to the next
            // dissolve.
            if (_dissolved) effect.Init(_config!.deathDissolveMaterialPath, _dissolveDelay, _dissolveDuration);
            else effect.Play();
        }
        // Flipped once after the loop, so all models in one key press go the same way.
        _dissolved = !_dissolved;
    }
}

/// <summary>Writes each trigger and collision contact to the engine log.</summary>
public sealed class TestCollisions : Behaviour
{
    /// <summary>
    /// The trigger handlers get the other collider directly; the collision handlers below reach it
    /// through the contact and log an empty name when it has none.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => EngineLog.Info("OnTriggerEnter " + other.SceneObject.Name);
    protected override void OnTriggerStay(Collider other) => EngineLog.Info("OnTriggerStay " + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => EngineLog.Info("OnTriggerExit " + other.SceneObject.Name);
    protected override void OnCollisionEnter(Collision collision) => EngineLog.Info("OnCollisionEnter " + collision.Collider?.SceneObject.Name);
    protected override void OnCollisionStay(Collision collision) => EngineLog.Info("OnCollisionStay " + collision.Collider?.SceneObject.Name);
    protected override void OnCollisionExit(Collision collision) => EngineLog.Info("OnCollisionExit " + collision.Collider?.SceneObject.Name);
}

/// <summary>A preview scene's empty marker.</summary>
public sealed class TestCompression : Behaviour
{
}
