using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.UI;
using Utils;

namespace Brask.Game.App.Root;

/// <summary>
/// The start scene: the start-up spawner with what lives for the whole run, the UI canvas, the root view under it,
/// and the root component that starts the game.
/// </summary>
public static class StartScene
{
    public const string StartupObjectName = "Startup";

    /// <summary>Builds the scene in the world's active scene; the game starts on the world's first frame.</summary>
    public static RootMainBehaviour Build(World world, bool isDevelopmentBuild)
    {
        world.MakeCurrent();
        Startup();
        var rootView = RootWindowObjects.Create(out var canvas);
        var root = new SceneObject("RootMain").AddComponent<RootMainBehaviour>();
        root.rootView = rootView;
        root.canvas = canvas.SceneObject;
        root.isDevelopmentBuild = isDevelopmentBuild;
        return root;
    }

    /// <summary>
    /// The spawner, set up before it wakes as a loaded scene would have it. Its one template is the input's event
    /// system: one per run, kept across scene loads, so a scene that brings its own canvas never makes a second.
    /// </summary>
    private static void Startup()
    {
        var startup = new SceneObject(StartupObjectName);
        startup.SetActive(false);
        startup.AddComponent<StartupTemplateSpawner>().templates = [EventSystemTemplate()];
        startup.SetActive(true);
    }

    private static SceneObject EventSystemTemplate()
    {
        var template = SceneObject.CreateTemplate("EventSystem");
        template.AddComponent<EventSystem>();
        template.AddComponent<StandaloneInputModule>();
        return template;
    }
}
