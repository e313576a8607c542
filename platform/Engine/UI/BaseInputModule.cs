/*
 * Keeps a pointer's hover chain, the object under it and its ancestors, in step by sending exit
 * and enter events as that object changes. Subclasses implement Process and can pass a new target
 * to HandlePointerExitAndEnter, which uses FindCommonRoot to leave shared ancestors alone.
 * PointerEnter holds the innermost hovered object.
 */
namespace Platform.Engine.UI;

/// <summary>Turns device input into UI events once a frame for the event system on the same object.</summary>
public abstract class BaseInputModule : Behaviour
{
    public EventSystem? EventSystem => GetComponent<EventSystem>();

    public abstract void Process();

    /// <summary>Moves the hover state of a pointer to a new object: exits what it left, enters what it reached.</summary>
    protected static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null)
        {
            // Iterates a copy, since a handler may change Hovered while it runs.
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter) && newEnter is not null) return;
        var common = FindCommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            // Exits run from the old object upward and stop below the shared ancestor: from A/B/C
            // to A/D, C and B exit, D enters and A gets no event.
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && common.Transform == t) break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnter;
        if (newEnter is not null)
        {
            for (var t = newEnter.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnter);
                data.Hovered.Add(t.SceneObject);
            }
        }
    }

    protected static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        // The first match is the deepest shared ancestor, possibly a or b itself; separate
        // hierarchies give null.
        for (var t1 = a.Transform; t1 is not null; t1 = t1.Parent)
            for (var t2 = b.Transform; t2 is not null; t2 = t2.Parent)
                if (t1 == t2) return t1.SceneObject;
        return null;
    }
}
