using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Localization;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// A developer's scene piece outside the game's flow: over the settings' embedded reference and the English texts,
/// every key press replaces the stage intro banner with a new one for its stage.
/// </summary>
public sealed class StageIntroTest : Behaviour
{
    public RuntimeGameProperties? runtimeGameProperties;
    public Camera? _worldCamera;
    public int _stage = 1;
    private IReference? _reference;
    private GameConfig? _gameConfig;
    private ILocalization? _localization;

    public GameConfig? gameConfig => _gameConfig;

    protected override void Start()
    {
        _reference = EmbeddedReference.Load(runtimeGameProperties!.referenceXml!);
        _gameConfig = new GameConfig(_reference, new ResourceAssetProvider());
        _localization = new Localization(new Locale("en"), new ResourcesLocalizationSource(ResourcesLocalizationSource.DefaultLocaleMapPath));
    }

    protected override void Update()
    {
        if (Input.AnyKeyDown) ShowStageIntro();
    }

    public void ShowStageIntro()
    {
        foreach (var intro in SceneObject.FindAll<StageIntro>()) EngineObject.Destroy(intro.SceneObject);
        StageIntro.Show(_stage, _worldCamera, _gameConfig!, _localization);
    }
}
