using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>Helpers that build UI objects in code.</summary>
public static class UiObjects
{
    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform EnsureRect(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>A new object with a rect transform under a parent (kept at its local placement).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var obj = parent is null ? new SceneObject(name) : parent.SceneObject.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj.AddComponent<RectTransform>();
    }

    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.Transform);

    /// <summary>Stretches over the whole parent with optional insets (left, bottom, right, top).</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        rt.AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return rt;
    }

    /// <summary>Anchors and pivot at one point of the parent, a size and a position from that point.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A screen-space overlay canvas with a scaler and a raycaster.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        EnsureRect(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An event system with the standalone input module.</summary>
    public static EventSystem CreateEventSystem(string name = "EventSystem")
    {
        var obj = new SceneObject(name);
        var es = obj.AddComponent<EventSystem>();
        obj.AddComponent<StandaloneInputModule>();
        return es;
    }
}
