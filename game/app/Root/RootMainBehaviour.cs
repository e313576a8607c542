using Brask.Game.Ui.Root;
using Platform.Engine;

namespace Brask.Game.App.Root;

/// <summary>The start scene's root component: when the engine starts it, it starts the game.</summary>
public sealed class RootMainBehaviour : Behaviour
{
    public RootView? rootView;
    public SceneObject? canvas;
    public List<object> atlases = new();
    public bool isDevelopmentBuild;

    // Set in the scene for the editor only; the start-up always loads the embedded settings asset.
    public bool useDefaultEditorRuntimeGameProperties;
    public RuntimeGameProperties? defaultEditorRuntimeGameProperties;
    public List<RuntimeGameProperties> editorRuntimeGameProperties = new();

    public RootMain? Main { get; private set; }

    /// <summary>The engine host of the root.</summary>
    public EngineRootHost? Host { get; private set; }

    protected override void Start()
    {
        if (rootView == null || canvas == null)
            throw new InvalidOperationException("The start scene's RootMain needs its root view and canvas.");
        var host = new EngineRootHost(World, isDevelopmentBuild);
        Host = host;
        // Text links open through the host, which refuses anything but http(s) addresses.
        Brask.Game.Ui.Widgets.RichTextLinkHandler.DefaultOpenUrl = host.OpenUrl;
        Platform.Engine.ExternalBrowser.Opener = host.OpenUrl;
        Platform.Engine.Devices.DeviceStatus.Current = new Brask.Game.Ui.Shell.DesktopDeviceStatus();
        Main = RootMain.Run(host, RootSceneObjects.Create(rootView, rootView.SceneObject, canvas, atlases));
    }
}
