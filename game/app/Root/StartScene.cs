using Brask.Game.Ui.Shell;
using Platform.Engine;

namespace Brask.Game.App.Root;

/// <summary>The start scene: the UI canvas, the root view under it, and the root component that starts the game.</summary>
public static class StartScene
{
    /// <summary>Builds the scene in the world's active scene; the game starts on the world's first frame.</summary>
    public static RootMainBehaviour Build(World world, bool isDevelopmentBuild)
    {
        world.MakeCurrent();
        var rootView = RootWindowObjects.Create(out var canvas);
        var root = new SceneObject("RootMain").AddComponent<RootMainBehaviour>();
        root.rootView = rootView;
        root.canvas = canvas.SceneObject;
        root.isDevelopmentBuild = isDevelopmentBuild;
        return root;
    }
}
