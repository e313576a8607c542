/*
 * Makes room for an arrow between a tooltip and its origin, then places that arrow.
 * CalculateRelativePositionOffset gives the gap the arrow needs; Layout takes the origin's
 * rectangle measured from the tooltip's lower-left corner, shows the one arrow that faces the
 * origin and has LayoutArrow position it. The four arrows must be assigned beforehand, and content
 * as well when updateContentPivot is set.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>Arranges a tooltip's own parts for the side it was put on.</summary>
public abstract class TooltipLayout : Behaviour
{
    public abstract Vector2 CalculateRelativePositionOffset(TooltipRelativeSide side);

    public abstract void Layout(TooltipRelativeSide side, Rect relativeOriginRect);
}

/// <summary>Arrows that point back at the origin, sliding along the facing edge within the paddings.</summary>
public class ArrowTooltipLayout : TooltipLayout
{
    public RectTransform? leftArrow;
    public RectTransform? rightArrow;
    public RectTransform? topArrow;
    public RectTransform? bottomArrow;
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;
    public bool updateContentPivot;
    public RectTransform? content;

    private RectTransform? _rectTransform;

    /// <summary>
    /// Usable before Awake has run, because the first read fetches the rect itself.
    /// </summary>
    public RectTransform rectTransform => _rectTransform ??= UiObjects.EnsureRect(SceneObject);

    protected override void Awake()
    {
        base.Awake();
        _rectTransform = UiObjects.EnsureRect(SceneObject);
    }

    /// <summary>
    /// The arrow sits on the edge facing the origin, so a tooltip on top uses its bottom arrow and
    /// moves up by that arrow's height: 12 units give (0, 12), while the bottom side gives (0,
    /// -12).
    /// </summary>
    public override Vector2 CalculateRelativePositionOffset(TooltipRelativeSide side) => side switch
    {
        TooltipRelativeSide.Top => new Vector2(0, bottomArrow!.Rect.Height),
        TooltipRelativeSide.Bottom => new Vector2(0, -topArrow!.Rect.Height),
        TooltipRelativeSide.Left => new Vector2(-rightArrow!.Rect.Width, 0),
        TooltipRelativeSide.Right => new Vector2(leftArrow!.Rect.Width, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(side)),
    };

    public override void Layout(TooltipRelativeSide side, Rect relativeOriginRect)
    {
        topArrow!.SceneObject.SetActive(side == TooltipRelativeSide.Bottom);
        bottomArrow!.SceneObject.SetActive(side == TooltipRelativeSide.Top);
        leftArrow!.SceneObject.SetActive(side == TooltipRelativeSide.Right);
        rightArrow!.SceneObject.SetActive(side == TooltipRelativeSide.Left);
        var parentSize = rectTransform.Rect.Size;
        // sizeOffset shifts the arrow by fractions of its own size: -0.5 centres it along the
        // edge, -1 hangs it wholly below or left of the tooltip, 0 starts it at the upper or right
        // edge. clampAxis is 1 on the axis the arrow slides along, so the paddings count only
        // there.
        var (arrow, sizeOffset, clampAxis) = side switch
        {
            TooltipRelativeSide.Top => (bottomArrow, new Vector2(-0.5f, -1), new Vector2(1, 0)),
            TooltipRelativeSide.Bottom => (topArrow, new Vector2(-0.5f, 0), new Vector2(1, 0)),
            TooltipRelativeSide.Left => (rightArrow, new Vector2(0, -0.5f), new Vector2(0, 1)),
            TooltipRelativeSide.Right => (leftArrow, new Vector2(-1, -0.5f), new Vector2(0, 1)),
            _ => throw new ArgumentOutOfRangeException(nameof(side)),
        };
        LayoutArrow(arrow, parentSize, relativeOriginRect, sizeOffset, clampAxis, out var normalizedArrowPos);
        // The pivot becomes the point where the arrow meets the edge, as fractions of the
        // tooltip's size.
        if (updateContentPivot) content!.Pivot = normalizedArrowPos;
    }

    public void LayoutArrow(RectTransform arrow, Vector2 parentSize, Rect originRect, Vector2 sizeOffset, Vector2 clampAxis, out Vector2 normalizedArrowPos)
    {
        var a = arrow.Rect.Size;
        // With width 200, paddings of 10 and an origin centre at 250, x is 190. Across the sliding
        // axis the bounds are 0 and the full size, so an origin beyond the edge pins the point to
        // that edge.
        var x = Clamp(originRect.X + originRect.Width * 0.5f, clampAxis.X * paddingLeft, parentSize.X - clampAxis.X * paddingRight);
        var y = Clamp(originRect.Y + originRect.Height * 0.5f, clampAxis.Y * paddingBottom, parentSize.Y - clampAxis.Y * paddingTop);
        normalizedArrowPos = new Vector2(x / parentSize.X, y / parentSize.Y);
        arrow.AnchoredPosition = TooltipLayoutUtility.CalculateAnchoredPosition(arrow, a, new Vector2(x + sizeOffset.X * a.X, y + sizeOffset.Y * a.Y), parentSize);
    }

    // Lower bound first: a range the paddings turned inside out takes its lower bound.
    private static float Clamp(float value, float lo, float hi) => value < lo ? lo : value > hi ? hi : value;
}

/// <summary>Four marker transforms of a tooltip template.</summary>
public class TooltipPivot : Behaviour
{
    public Transform? left;
    public Transform? right;
    public Transform? top;
    public Transform? bottom;

    public Transform? Left => left;
    public Transform? Right => right;
    public Transform? Top => top;
    public Transform? Bottom => bottom;
}
