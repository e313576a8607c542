/*
 * Turns the place of a child inside scroll content into the normalized position that lines it up
 * with a chosen point of the viewport, and starts a smooth move to such a position. Bounds are
 * measured in the viewport's local space, and the distance between the two points is divided by
 * the length of content hidden on that axis. The moving itself is left to a SmoothScrollTo
 * component, added to the scroll view's object when it has none.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>Where to scroll so that a child of the content sits at a given place of the viewport.</summary>
public static class ScrollRectUtility
{
    // Scratch space shared by every call: main thread only, not reentrant.
    private static readonly Vector3[] _worldCorners = new Vector3[4];

    public readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }

    public static Bounds2 GetRelativeBounds(RectTransform parent, RectTransform child)
    {
        child.GetWorldCorners(_worldCorners);
        return InternalGetBounds(_worldCorners, parent.Transform.WorldToLocalMatrix);
    }

    public static Bounds2 InternalGetBounds(Vector3[] corners, Matrix4x4 viewWorldToLocalMatrix)
    {
        // Start inverted so that the first corner sets both ends; an empty array would return
        // these inverted bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, viewWorldToLocalMatrix);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new Bounds2(min, max);
    }

    public static Vector2 GetRelativeChildOffset(ScrollRect scrollRect, RectTransform child) =>
        GetRelativeChildOffset(scrollRect, child, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero);

    public static Vector2 GetRelativeChildOffset(ScrollRect scrollRect, RectTransform child, Vector2 viewportPivot, Vector2 childPivot, Vector2 childOffset)
    {
        var viewport = scrollRect.Viewport!;
        var rect = viewport.Rect;
        var v = new Bounds2(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        // This call and the next fill the same scratch array, which works because each returns
        // finished bounds before the array is overwritten.
        var c = GetRelativeBounds(viewport, child);
        var k = GetRelativeBounds(viewport, scrollRect.Content!);
        var hidden = k.Size - v.Size;
        var aligned = childOffset + c.Min + childPivot * c.Size - (v.Min + viewportPivot * v.Size);
        // With a viewport 100 high over content 300 high, hidden is 200, so a child centre 50
        // above the viewport centre adds 50 / 200 = 0.25. An axis with nothing hidden adds 0,
        // which also avoids a division by zero. The sum is not clamped here.
        var d = new Vector2(hidden.X > 0 ? aligned.X / hidden.X : 0, hidden.Y > 0 ? aligned.Y / hidden.Y : 0);
        return scrollRect.NormalizedPosition + d;
    }

    public static Task SmoothScrollTo(ScrollRect scrollRect, Vector2 p, CancellationToken ct)
    {
        var smooth = scrollRect.SceneObject.GetComponent<SmoothScrollTo>() ?? scrollRect.SceneObject.AddComponent<SmoothScrollTo>();
        return smooth.MoveTo(p, smooth.defaultSpeed, 1e-6f, ct);
    }
}
