/*
 * Shows short-lived banners for the start of a stage and for a cleared room. A static Show loads
 * the prefab by path, instantiates it and calls Init, which stores the camera, config and
 * localization through InitBase before any caption is looked up. From then on the base class runs
 * alone: Start loads the countdown, Update drains it by scaled frame time, and the banner destroys
 * its own scene object at zero.
 */
using System.Globalization;
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>A banner that shows for a while of game time and then destroys itself; a paused battle holds it.</summary>
public abstract class StageBanner : Behaviour
{
    public Canvas? _canvas;
    public float _lifeDuration = 2.5f;

    protected GameConfig? _config;
    protected ILocalization? _localization;
    /// <summary>
    /// Remaining seconds, copied from _lifeDuration in Start; changing the duration after that does
    /// not affect a running banner.
    /// </summary>
    private float _left;
    private bool _living;

    /// <summary>
    /// Relies on the prefab at the path existing and carrying T on its root object, because neither
    /// result is checked here.
    /// </summary>
    protected static T Spawn<T>(string path) where T : StageBanner
    {
        var template = ResourceManager.LoadAsset<SceneObject>(path);
        return EngineObject.Instantiate(template!).GetComponent<T>()!;
    }

    protected void InitBase(Camera? camera, GameConfig config, ILocalization? localization)
    {
        if (_canvas is not null) _canvas.WorldCamera = camera;
        _config = config;
        _localization = localization;
    }

    /// <summary>
    /// Without a localization the id itself is shown, and a null id becomes an empty text. Call it
    /// after InitBase, which sets the localization it reads.
    /// </summary>
    protected string Text(string? id) =>
        _localization is null ? id ?? "" : LocalizationExtensions.GetStringSafe(_localization, new LocalizedStringId(id ?? "", ""));

    protected override void Start()
    {
        _left = _lifeDuration;
        _living = true;
    }

    protected override void Update()
    {
        if (!_living) return;
        // Scaled time on purpose: a banner shown just before a pause stays until the battle goes on.
        _left -= Time.DeltaTime;
        // With 2.5 seconds and frames of 0.5, the fifth update reaches 0 and ends the banner.
        if (_left <= 0f)
        {
            // Cleared first, so an Update that still arrives does not request destruction again.
            _living = false;
            EngineObject.Destroy(SceneObject);
        }
    }
}

/// <summary>Names the stage when a room starts.</summary>
public sealed class StageIntro : StageBanner
{
    public const string TemplatePath = "Gameplay/UI/StageIntro/StageIntro";

    public Label? _stageCaption;
    public Label? _stageValue;
    private int _stage;

    public int stage => _stage;

    public static StageIntro Show(int stage, Camera? camera, GameConfig config, ILocalization? localization)
    {
        var banner = Spawn<StageIntro>(TemplatePath);
        banner.Init(stage, camera, config, localization);
        return banner;
    }

    public void Init(int stage, Camera? camera, GameConfig config, ILocalization? localization)
    {
        InitBase(camera, config, localization);
        _stage = stage;
        if (_stageCaption is not null) _stageCaption.Text = Text(config.reference?.stageIntroCaption);
        if (_stageValue is not null) _stageValue.Text = stage.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Tells the player that the room's scenario is done.</summary>
public sealed class StageCleared : StageBanner
{
    public const string TemplatePath = "Gameplay/UI/StageCleared/StageCleared";

    public Label? _stageLabel;
    public Label? _clearedLabel;

    public static StageCleared Show(Camera? camera, GameConfig config, ILocalization? localization)
    {
        var banner = Spawn<StageCleared>(TemplatePath);
        banner.Init(camera, config, localization);
        return banner;
    }

    public void Init(Camera? camera, GameConfig config, ILocalization? localization)
    {
        InitBase(camera, config, localization);
        if (_stageLabel is not null) _stageLabel.Text = Text(config.reference?.stageClearedCaption);
        if (_clearedLabel is not null) _clearedLabel.Text = Text(config.reference?.stageClearedText);
    }
}
