using Brask.Game.App.Root;
using Platform.Engine;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Debug.Tools;

/// <summary>A settings asset as a build holds it: its asset name and its settings.</summary>
public sealed record RuntimeGamePropertiesAsset(string name, RuntimeGameProperties properties);

/// <summary>
/// A tester's picker of the settings asset a build starts with, drawn full screen with the immediate interface:
/// an "Environments" button opens the list, and every choice is published on <see cref="onSelect"/>. With no
/// choice within two seconds the default asset is published once by itself; opening the list stops that for good.
/// </summary>
public sealed class RuntimeGamePropertiesSelectorView : Behaviour
{
    public const string NamePrefix = "RuntimeGameProperties_";
    public const string ButtonCaption = "Environments";

    public RuntimeGamePropertiesAsset[] runtimeGamePropertiesList = [];

    /// <summary>The default when running inside an editor; this engine has none, so a device loads the embedded asset.</summary>
    public RuntimeGamePropertiesAsset? editorDefaultRuntimeProperty { get; set; }

    /// <summary>Whether the default comes from <see cref="editorDefaultRuntimeProperty"/> (an editor's run).</summary>
    public bool isEditor;

    private readonly Subject<RuntimeGamePropertiesAsset> _onSelect = new();
    private List<RuntimeGamePropertiesAsset> _assets = new();
    private bool _visible;
    private float _autoFold = 2.0f;
    private Texture2D? _staticRectTexture;
    private GuiStyle? _box, _button;
    private ImmediateGui? _gui;

    public Observable<RuntimeGamePropertiesAsset> onSelect => _onSelect;
    public bool visible => _visible;
    public float autoFold => _autoFold;
    public IReadOnlyList<RuntimeGamePropertiesAsset> assets => _assets;

    /// <summary>The caption of an asset: its name with every "RuntimeGameProperties_" taken out.</summary>
    public static string Caption(string name) => name.Replace(NamePrefix, "", StringComparison.Ordinal);

    /// <summary>Draws on a host of its own unless given one.</summary>
    public void Attach(ImmediateGui gui)
    {
        if (_gui is not null) _gui.onGui -= OnGui;
        _gui = gui;
        gui.onGui += OnGui;
    }

    protected override void Start()
    {
        _assets = runtimeGamePropertiesList.ToList();
        _staticRectTexture = new Texture2D(1, 1, "Static Rect");
        _staticRectTexture.SetPixel(0, 0, new Color(0, 0, 0, 1));
        _staticRectTexture.Apply();
        Time.TimeScale = 1f;
        if (_gui is null) Attach(ImmediateGui.Create("Settings Selector"));
    }

    protected override void OnDestroy()
    {
        if (_gui is not null) _gui.onGui -= OnGui;
        _onSelect.Dispose();
    }

    /// <summary>The default asset: the editor's, else the embedded one the root's start-up loads too.</summary>
    public RuntimeGamePropertiesAsset DefaultAsset()
    {
        if (isEditor && editorDefaultRuntimeProperty is { } editor) return editor;
        return new RuntimeGamePropertiesAsset(RuntimeGameProperties.ResourceName, RootMain.LoadRuntimeGameProperties().GetAwaiter().GetResult());
    }

    public void OnGui(ImmediateGui gui)
    {
        var skin = GuiSkin.Default;
        _box ??= skin.box;
        _button ??= skin.button;
        _box.backgroundTexture = _staticRectTexture;
        gui.Box(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), _box);
        if (_visible) DrawList(gui);
        else DrawButton(gui, Time.DeltaTime);
    }

    private void DrawButton(ImmediateGui gui, float deltaTime)
    {
        gui.BeginArea(new GuiRect(gui.ScreenWidth * 0.25f, gui.ScreenHeight * 0.2f, gui.ScreenWidth * 0.5f, gui.ScreenHeight * 0.2f), _box!);
        if (gui.Button(ButtonCaption, _button!, height: 100)) _visible = true;
        gui.EndArea();
        if (_visible || _autoFold <= 0) return;
        _autoFold -= deltaTime;
        if (_autoFold <= 0) Publish(DefaultAsset());
    }

    private void DrawList(ImmediateGui gui)
    {
        gui.BeginArea(new GuiRect(gui.ScreenWidth * 0.25f, 50, gui.ScreenWidth * 0.5f, gui.ScreenHeight - 100), _box!);
        gui.BeginVertical(expandHeight: true);
        foreach (var asset in _assets)
            if (gui.Button(Caption(asset.name), _button!, expandHeight: true)) Publish(asset);
        gui.EndVertical();
        gui.EndArea();
    }

    private void Publish(RuntimeGamePropertiesAsset asset)
    {
        EngineLog.Info($"Settings selector: {Caption(asset.name)} chosen");
        _onSelect.OnNext(asset);
    }
}
