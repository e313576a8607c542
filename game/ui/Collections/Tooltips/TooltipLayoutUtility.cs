/*
 * Computes where a tooltip goes and converts between coordinate spaces. CalculateRelativeRect
 * expresses one rectangle in another's space, TryLayoutTooltip works on rectangles that share a
 * space and yields the tooltip's lower-left corner for one side, and CalculateAnchoredPosition
 * turns such a corner into an anchored position. The methods keep no state between calls apart
 * from a reused corner buffer.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>Side placement and coordinates of tooltips, in a rectangle's space with the origin at its lower-left corner.</summary>
public static class TooltipLayoutUtility
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>
    /// Narrows the layout rectangle to the part beyond the origin, lines the tooltip up with the
    /// origin's centre, then clamps. For layout (0, 0, 800, 600), origin (700, 100, 80, 40), size
    /// 200 x 100, offset (0, 10) and Top, the corner starts at (640, 150) and ends at (600, 150).
    /// The position is set even when the result is false.
    /// </summary>
    public static bool TryLayoutTooltip(TooltipRelativeSide side, Rect layoutRect, Rect originRect, Vector2 tooltipSize, Vector2 tooltipPosOffset,
        out Vector2 tooltipRelativePos, TooltipLayoutOptions options = TooltipLayoutOptions.None)
    {
        if ((int)side is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(side));
        float left = layoutRect.X, bottom = layoutRect.Y, right = layoutRect.X + layoutRect.Width, top = layoutRect.Y + layoutRect.Height;
        var o = originRect;
        var s = tooltipSize;
        Vector2 b;
        switch (side)
        {
            case TooltipRelativeSide.Top:
                if (bottom < o.Y + o.Height) bottom = o.Y + o.Height;
                b = new Vector2(o.X + (o.Width - s.X) * 0.5f, o.Y + o.Height);
                break;
            case TooltipRelativeSide.Bottom:
                if (top > o.Y) top = o.Y;
                // An origin at or below the lower edge leaves no height; one unit keeps the range
                // from turning inside out.
                if (bottom >= top) bottom = top - 1;
                // Starts at the origin's lower edge and relies on the vertical clamp to drop by
                // the tooltip's height: origin at 300, height 100 and offset -10 give 290, then
                // 300 - 110 = 190.
                b = new Vector2(o.X + (o.Width - s.X) * 0.5f, o.Y);
                break;
            case TooltipRelativeSide.Left:
                if (right > o.X) right = o.X;
                b = new Vector2(o.X - s.X, o.Y + (o.Height - s.Y) * 0.5f);
                break;
            default:
                if (left < o.X + o.Width) left = o.X + o.Width;
                b = new Vector2(o.X + o.Width, o.Y + (o.Height - s.Y) * 0.5f);
                break;
        }

        var needX = s.X + Math.Abs(tooltipPosOffset.X);
        var x = b.X + tooltipPosOffset.X;
        if ((options & TooltipLayoutOptions.IgnoreHorizontal) == 0)
        {
            if (x < left) x = left;
            else if (x > right - needX) x = right - needX;
        }

        var needY = s.Y + Math.Abs(tooltipPosOffset.Y);
        var y = b.Y + tooltipPosOffset.Y;
        if ((options & TooltipLayoutOptions.IgnoreVertical) == 0)
        {
            if (y < bottom) y = bottom;
            else if (y > top - needY) y = top - needY;
        }

        tooltipRelativePos = new Vector2(x, y);
        // Strict, so a tooltip that exactly fills the space does not fit. The options skip
        // clamping, not this test.
        return needX < right - left && needY < top - bottom;
    }

    public static Rect CalculateRelativeRect(RectTransform target, RectTransform targetSpace)
    {
        if (target == targetSpace) return new Rect(0, 0, target.Rect.Width, target.Rect.Height);
        target.GetWorldCorners(s_corners);
        var lowerLeft = InverseTransformPoint(s_corners[0], targetSpace);
        var upperLeft = InverseTransformPoint(s_corners[1], targetSpace);
        var upperRight = InverseTransformPoint(s_corners[2], targetSpace);
        return new Rect(lowerLeft.X, lowerLeft.Y, upperRight.X - upperLeft.X, upperLeft.Y - lowerLeft.Y);
    }

    /// <summary>
    /// Local points count from the pivot; adding size times pivot counts them from the lower-left
    /// corner, so at width 200 and pivot 0.5, -100 becomes 0.
    /// </summary>
    public static Vector3 InverseTransformPoint(Vector3 worldPoint, RectTransform targetSpace)
    {
        var p = targetSpace.Transform.InverseTransformPoint(worldPoint);
        var rect = targetSpace.Rect;
        return new Vector3(p.X + rect.Width * targetSpace.Pivot.X, p.Y + rect.Height * targetSpace.Pivot.Y, 0);
    }

    /// <summary>
    /// Goes from corner to pivot, then subtracts the midpoint of the anchors: corner 180, size 20,
    /// parent 200 and all fractions 0.5 give 180 + 10 - 100 = 90.
    /// </summary>
    public static Vector2 CalculateAnchoredPosition(RectTransform target, Vector2 targetSize, Vector2 targetRelativePos, Vector2 parentSize) =>
        targetRelativePos + targetSize * target.Pivot - parentSize * (target.AnchorMin + (target.AnchorMax - target.AnchorMin) * 0.5f);
}
