using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using R3;

namespace Brask.Game.Debug;

/// <summary>
/// Logs "Root dialogs: shown [...], hidden [...]" whenever the root window's shown or hidden dialogs change, so a
/// scripted check can read which dialogs the window shows, in drawing order, and which it keeps hidden under them.
/// The window host installs it in every build; the debug launcher and debug runs install their own.
/// </summary>
public static class RootDialogsTrace
{
    public const string Prefix = "Root dialogs: ";

    /// <summary>The trace's text for the two stacks, names in their order.</summary>
    public static string Describe(IEnumerable<DialogViewData> shown, IEnumerable<DialogViewData> hidden)
    {
        static string Names(IEnumerable<DialogViewData> records) => string.Join(", ", records.Select(r => r.view.sceneObject.Name));
        return $"shown [{Names(shown)}], hidden [{Names(hidden)}]";
    }

    /// <summary>
    /// Watches the world's root view from the next frame on: each change of its dialogs is written as it happens
    /// (the view has placed them by then, having subscribed first), and each frame's end catches anything else.
    /// </summary>
    public static IDisposable Install(World world)
    {
        RootView? view = null;
        RootViewModel? model = null;
        var watch = new CompositeDisposable();
        var shown = new List<DialogViewData>();
        var hidden = new List<DialogViewData>();
        // Nothing is written before the first dialog opens.
        var last = Describe(shown, hidden);
        void Write()
        {
            if (view is null || (Same(shown, view.visibleStack) && Same(hidden, view.hiddenStack))) return;
            shown.Clear();
            shown.AddRange(view.visibleStack);
            hidden.Clear();
            hidden.AddRange(view.hiddenStack);
            var state = Describe(shown, hidden);
            if (state == last) return;
            last = state;
            EngineLog.Info(Prefix + state);
        }
        var hook = world.Hooks.Add(FramePhase.LateUpdate, () =>
        {
            if (!EngineObject.IsAlive(view)) view = Find(world);
            if (view is null) return;
            if (!ReferenceEquals(model, view.boundModel))
            {
                watch.Clear();
                model = view.boundModel;
                if (model is not null)
                {
                    watch.Add(model.dialogs.ObserveAdd().Subscribe(_ => Write()));
                    watch.Add(model.dialogs.ObserveRemove().Subscribe(_ => Write()));
                    watch.Add(model.dialogs.ObserveReplace().Subscribe(_ => Write()));
                    watch.Add(model.dialogs.ObserveReset().Subscribe(_ => Write()));
                }
            }
            Write();
        });
        return Disposable.Create(() =>
        {
            hook.Dispose();
            watch.Dispose();
        });
    }

    private static bool Same(List<DialogViewData> seen, IReadOnlyList<DialogViewData> now)
    {
        if (seen.Count != now.Count) return false;
        for (var i = 0; i < seen.Count; i++)
            if (!ReferenceEquals(seen[i], now[i])) return false;
        return true;
    }

    // The root view sits right under its canvas, a scene root: looking two levels deep keeps the search cheap on
    // every frame of a battle that has no root window.
    private static RootView? Find(World world)
    {
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (root.GetComponent<RootView>() is { } own && !own.IsDestroyed) return own;
                for (var i = 0; i < root.Transform.ChildCount; i++)
                    if (root.Transform.GetChild(i).SceneObject.GetComponent<RootView>() is { } view && !view.IsDestroyed) return view;
            }
        return null;
    }
}
