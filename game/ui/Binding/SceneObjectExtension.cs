using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>The scene-object functions of the binder.</summary>
public static class SceneObjectExtension
{
    /// <summary>The object's first <see cref="IDestruction"/> component destroys it in its own way; otherwise it goes at once.</summary>
    public static void Destroy(SceneObject go)
    {
        // An object that went with its parent has nothing left to close; its closing component would fail.
        if (go.IsDestroyed) return;
        foreach (var component in go.Components)
        {
            if (component is IDestruction destruction)
            {
                destruction.Destroy();
                return;
            }
        }
        EngineObject.Destroy(go);
    }

    public static string GetFullName(this SceneObject go) => go.Transform.GetFullName();

    /// <summary>The path of the object in the hierarchy: /Canvas/Panel for Panel under the root Canvas.</summary>
    public static string GetFullName(this Transform transform) =>
        transform.Parent is { } parent ? parent.GetFullName() + "/" + transform.SceneObject.Name : "/" + transform.SceneObject.Name;

    /// <summary>The first root canvas from <paramref name="currentTransform"/> upwards; nested canvases are passed by.</summary>
    public static bool FindRootCanvas(Transform? currentTransform, out Canvas? rootCanvas)
    {
        for (var t = currentTransform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsDestroyed: false } canvas && canvas.IsRootCanvas)
            {
                rootCanvas = canvas;
                return true;
            }
        }
        rootCanvas = null;
        return false;
    }

    /// <summary>Sets the layer of every object of the hierarchy that is active in it; inactive ones keep theirs.</summary>
    public static SceneObject SetLayerRecursively(SceneObject o, int layer)
    {
        foreach (var t in o.GetComponentsInChildren<Transform>(includeInactive: false))
            t.SceneObject.Layer = layer;
        return o;
    }

    /// <summary>Calls the action for every present, undestroyed element in order.</summary>
    public static void SafeForEach<T>(T?[]? items, Action<T>? action) where T : EngineObject
    {
        if (items is null || action is null) return;
        foreach (var item in items)
            if (EngineObject.IsAlive(item)) action(item!);
    }

    public static bool TryFindFirstNotNull<T>(T?[]? items, out T? first) where T : EngineObject
    {
        first = null;
        if (items is null) return false;
        foreach (var item in items)
        {
            if (!EngineObject.IsAlive(item)) continue;
            first = item;
            return true;
        }
        return false;
    }
}
