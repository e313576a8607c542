namespace Platform.Engine.UI;

/// <summary>
/// Rebuilds layouts in the engine's order: horizontal sizes (children before parents), horizontal placement
/// (parents before children; self-sizing controllers before groups), then the same for the vertical axis.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Queues the topmost layout root above the rectangle for the next canvas update.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy) return;
        var ui = UiSystem.For(rect.SceneObject.World ?? World.Current);
        if (ui.IsRebuildingLayout) return;
        var root = rect;
        while (root.ParentRect is { } parent && HasEnabled<ILayoutGroup>(parent)) root = parent;
        if (root == rect && !HasEnabled<ILayoutController>(root)) return;
        ui.QueueLayout(root);
    }

    /// <summary>Runs both passes over the rectangle and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UiSystem.For(rect.SceneObject.World ?? World.Current).RebuildNow(rect);
    }

    internal static void Rebuild(RectTransform rect)
    {
        if (rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy) return;
        Calculate(rect, static e => e.CalculateLayoutInputHorizontal());
        Control(rect, static c => c.SetLayoutHorizontal());
        Calculate(rect, static e => e.CalculateLayoutInputVertical());
        Control(rect, static c => c.SetLayoutVertical());
    }

    private static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var elements = Enabled<ILayoutElement>(rect);
        // Subtrees without layout here are their own roots; their sizes do not feed this one.
        if (elements.Count == 0 && !HasEnabled<ILayoutGroup>(rect)) return;
        foreach (var child in rect.Transform.ChildList.ToArray())
            if (child.SceneObject.GetComponent<RectTransform>() is { } crt) Calculate(crt, action);
        foreach (var e in elements) action(e);
    }

    private static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var controllers = Enabled<ILayoutController>(rect);
        if (controllers.Count == 0) return;
        foreach (var c in controllers) if (c is ILayoutSelfController) action(c);
        foreach (var c in controllers) if (c is not ILayoutSelfController) action(c);
        foreach (var child in rect.Transform.ChildList.ToArray())
            if (child.SceneObject.GetComponent<RectTransform>() is { } crt) Control(crt, action);
    }

    private static List<T> Enabled<T>(RectTransform rect) where T : class
    {
        var list = new List<T>();
        foreach (var c in rect.SceneObject.Components)
            if (c is T t && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) list.Add(t);
        return list;
    }

    private static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        // Indexed: a label marks its layout on every change of text, and an enumerator over the interface would be
        // made each time.
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
