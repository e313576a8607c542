using Brask.Game.Ui.Root;
using Platform.Engine;

namespace Brask.Game.App.Root;

/// <summary>The start scene: the UI canvas, the root view under it, and the root component that starts the game.</summary>
public static class StartScene
{
    /// <summary>Builds the scene in the world's active scene; the game starts on the world's first frame.</summary>
    public static RootMainBehaviour Build(World world, bool isDevelopmentBuild)
    {
        world.MakeCurrent();
        var canvas = new SceneObject("UICanvas");
        // The screen-space canvas the shell's windows and the menus draw on.
        canvas.AddComponent<Platform.Engine.UI.Canvas>();
        var rootViewObject = new SceneObject("RootView");
        rootViewObject.Transform.SetParent(canvas.Transform);
        Platform.Engine.UI.UiObjects.Stretch(Platform.Engine.UI.UiObjects.EnsureRect(rootViewObject));
        var rootView = rootViewObject.AddComponent<RootView>();
        var root = new SceneObject("RootMain").AddComponent<RootMainBehaviour>();
        root.rootView = rootView;
        root.canvas = canvas;
        root.isDevelopmentBuild = isDevelopmentBuild;
        return root;
    }
}
