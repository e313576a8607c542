/*
 * Scrolls a one-axis scroll view so that a chosen item is in view. MoveToIndex records and freezes
 * the view's state, asks TryGetPositionToScrollToIndex for a target content position, then jumps
 * or eases to it and restores the state. The target comes from measuring item, viewport and
 * content in the viewport's local space, repeated until their sizes hold still. A caller can
 * supply the item's corners through a getter instead of naming a child. The corner queries share
 * one static array, so their results are copied out at once.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// Brings one item of a scroll view into view, centred or just far enough to be whole. It re-measures over a few
/// frames while layouts settle, and freezes (optionally hides) the scroll view while it works.
/// </summary>
public static class ScrollRectHelpers
{
    public enum PositionToScrollMode
    {
        Center = 0,
        NearestCorner = 1,
    }

    public enum MoveToIndexOrientations
    {
        horizontally = 0,
        vertically = 1,
    }

    public struct TryGetPositionToScrollToIndexResult
    {
        /// <summary>
        /// False also when no move is needed, so it does not by itself mean that the item was
        /// missing.
        /// </summary>
        public bool isSuccessed;
        public Vector3 newScrollRectContentLocalPosition;

        public void Reset()
        {
            isSuccessed = false;
            newScrollRectContentLocalPosition = Vector3.Zero;
        }

        public void Set(Vector3 position)
        {
            newScrollRectContentLocalPosition = position;
            isSuccessed = true;
        }
    }

    public const string AxisMessage = "ScrollRectHelpers.MoveToIndex() >> scrollRect MUST be horizontal XOR vertical";

    /// <summary>
    /// Counts measuring passes, so at most four frames are spent waiting between them.
    /// </summary>
    private const int MaxTriesCount = 5;

    // Shared by every corner query: main thread only, used between suspension points.
    private static readonly Vector3[] corners = new Vector3[4];

    private static MoveToIndexOrientations Orientation(ScrollRect scrollRect)
    {
        // Equal flags mean both axes or neither. Just one must be on, since the measuring below
        // runs along a single axis.
        if (scrollRect.Horizontal == scrollRect.Vertical) throw new NotSupportedException(AxisMessage);
        return scrollRect.Horizontal ? MoveToIndexOrientations.horizontally : MoveToIndexOrientations.vertically;
    }

    /// <summary>
    /// The getter replaces the child lookup, so the index 0 passed on has no effect. It is asked
    /// for corners 0 and 2 and must answer in the viewport's local space.
    /// </summary>
    public static Task MoveToIndexWithCustomPositionSource(ScrollRect scrollRect, CancellationToken ct, PositionToScrollMode posMode,
        float animationSpeed, float animationErr, bool forceZeroPositionOnSmallContent, bool doNotHideScrollRect,
        Func<int, Vector3> childEdgePositionInViewportCustomGetter) =>
        MoveToIndex(scrollRect, 0, ct, posMode, animationSpeed, animationErr, forceZeroPositionOnSmallContent, doNotHideScrollRect, childEdgePositionInViewportCustomGetter);

    /// <summary>
    /// Measures at least twice, a frame apart, and stops once the sizes match those of the previous
    /// pass or the tries run out. Cancellation returns the result so far, which may already be a
    /// success, so callers must check the token themselves. Viewport and content must be set
    /// beforehand.
    /// </summary>
    public static async Task<TryGetPositionToScrollToIndexResult> TryGetPositionToScrollToIndex(ScrollRect scrollRect, int selectionIndex,
        PositionToScrollMode posMode, CancellationToken ct, Func<int, Vector3>? childEdgePositionInViewportCustomGetter = null)
    {
        var orientation = Orientation(scrollRect);
        var result = new TryGetPositionToScrollToIndexResult();
        result.Reset();
        var viewport = scrollRect.Viewport!;
        var content = scrollRect.Content!;
        var padding = content.SceneObject.GetComponent<LayoutGroup>()?.Padding ?? new RectOffset();
        if (selectionIndex < 0 && childEdgePositionInViewportCustomGetter is null) return result;

        var triesCount = 0;
        float prevChild = 0, prevContainer = 0, prevViewport = 0;
        var isSizeChanged = true;
        var world = scrollRect.SceneObject.World ?? World.Current;
        var axis = orientation == MoveToIndexOrientations.horizontally ? 0 : 1;
        while (true)
        {
            if (triesCount > 0)
            {
                await world.Tasks.NextFrame();
                if (ct.IsCancellationRequested) return result;
            }
            // Stops inertia from shifting the content between measurements.
            scrollRect.Velocity = Vector2.Zero;
            RectTransform? child = null;
            if (childEdgePositionInViewportCustomGetter is null)
            {
                var count = 0;
                Transform? last = null;
                foreach (var t in content.Transform.Children)
                {
                    last = t;
                    // Only active children with a RectTransform are counted: with A, an inactive B
                    // and C, index 1 is C.
                    if (t.SceneObject.GetComponent<RectTransform>() is not { } rt || !t.SceneObject.ActiveSelf) continue;
                    if (count++ == selectionIndex)
                    {
                        child = rt;
                        break;
                    }
                }
                // An index past the end falls back to the last child, active or not.
                child ??= last?.SceneObject.GetComponent<RectTransform>();
            }

            if (child is not null || childEdgePositionInViewportCustomGetter is not null)
            {
                Vector3 itemLow, itemHigh;
                if (child is not null)
                {
                    child.GetWorldCorners(corners);
                    itemLow = viewport.Transform.InverseTransformPoint(corners[0]);
                    itemHigh = viewport.Transform.InverseTransformPoint(corners[2]);
                }
                else
                {
                    itemLow = childEdgePositionInViewportCustomGetter!(0);
                    itemHigh = childEdgePositionInViewportCustomGetter(2);
                }
                viewport.GetLocalCorners(corners);
                // Copied out before the next query refills the shared array.
                var viewLow = corners[0];
                var viewHigh = corners[2];
                content.GetWorldCorners(corners);
                var contentLow = viewport.Transform.InverseTransformPoint(corners[0]);
                var contentHigh = viewport.Transform.InverseTransformPoint(corners[2]);

                var itemSize = Math.Abs(Axis(itemLow, axis) - Axis(itemHigh, axis));
                var viewSize = Math.Abs(Axis(viewLow, axis) - Axis(viewHigh, axis));
                var containerSize = Math.Abs(Axis(contentLow, axis) - Axis(contentHigh, axis));
                // The previous sizes start at zero, so a first real measurement counts as changed
                // even when the item only appears on a later pass.
                isSizeChanged = !Approximately(itemSize, prevChild) || !Approximately(viewSize, prevViewport) || !Approximately(containerSize, prevContainer);
                prevChild = itemSize;
                prevViewport = viewSize;
                prevContainer = containerSize;

                // While the sizes hold, the target from the earlier pass stands.
                if (isSizeChanged || triesCount == 0)
                {
                    var d = 0f;
                    switch (posMode)
                    {
                        case PositionToScrollMode.Center:
                            var viewCentre = Axis(viewHigh, axis) + (Axis(viewLow, axis) - Axis(viewHigh, axis)) * 0.5f;
                            var itemCentre = Axis(itemHigh, axis) + (Axis(itemLow, axis) - Axis(itemHigh, axis)) * 0.5f;
                            d = viewCentre - itemCentre;
                            // These limits keep the content's edges from coming inside the view.
                            // With a view from -100 to 100 and content from -500 to 100, min is 0
                            // and max is 400; an item centred at -460 asks for 460 and gets 400.
                            var min = Axis(viewHigh, axis) - Axis(contentHigh, axis);
                            var max = Axis(viewLow, axis) - Axis(contentLow, axis);
                            if (d < min) d = min;
                            else if (d > max) d = max;
                            break;
                        case PositionToScrollMode.NearestCorner:
                            float a, b;
                            if (axis == 0)
                            {
                                // The first move lines up the low edges and the second the high
                                // edges, each leaving the layout's padding free.
                                a = viewLow.X - itemLow.X + padding.Left;
                                b = viewHigh.X - itemHigh.X - padding.Right;
                            }
                            else
                            {
                                a = viewLow.Y - itemLow.Y + padding.Bottom;
                                b = viewHigh.Y - itemHigh.Y - padding.Top;
                            }
                            // Equal signs mean the item sticks out on one side, and the shorter
                            // move suffices. For a view from 0 to 100 without padding and an item
                            // from 120 to 150, a is -120 and b is -50; moving by -50 puts it at 70
                            // to 100. Opposite signs mean it lies inside or overlaps both ends, so
                            // nothing moves.
                            if (Sign(a) == Sign(b)) d = Math.Abs(a) < Math.Abs(b) ? a : Math.Abs(b) < Math.Abs(a) ? b : 0;
                            break;
                    }
                    var move = axis == 0 ? new Vector3(d, 0, 0) : new Vector3(0, d, 0);
                    // Content that fits the view has nowhere to scroll, and a negligible move is
                    // dropped. The move is in viewport units but is added to LocalPosition, so the
                    // content is taken to sit directly under the viewport.
                    if (viewSize < containerSize && move.LengthSquared() >= 1e-10f) result.Set(content.Transform.LocalPosition + move);
                    else result.Reset();
                }
            }

            triesCount++;
            // The first pass has no earlier sizes to be compared with, so a second one follows.
            if (triesCount == 1) continue;
            if (!isSizeChanged || triesCount >= MaxTriesCount) break;
        }
        return result;
    }

    /// <summary>
    /// A missing scroll view, viewport or content ends the call quietly, but a wrong axis setup
    /// throws first, through the returned task. Run one move at a time per scroll view, since a
    /// second would record the frozen state as the initial one.
    /// </summary>
    public static async Task MoveToIndex(ScrollRect? scrollRect, int selectionIndex, CancellationToken ct, PositionToScrollMode posMode,
        float animationSpeed, float animationErr, bool forceZeroPositionOnSmallContent, bool doNotHideScrollRect,
        Func<int, Vector3>? childEdgePositionInViewportCustomGetter = null)
    {
        if (scrollRect is null) return;
        var orientation = Orientation(scrollRect);
        var viewport = scrollRect.Viewport;
        var content = scrollRect.Content;
        if (viewport is null || content is null) return;

        // Recorded before anything is changed, as Restore writes these values back.
        var state = new MoveState
        {
            scrollRect = scrollRect,
            initialScrollRectEnabled = scrollRect.Enabled,
            scrollRectItemsContainer = content,
            canvasGroup = content.SceneObject.GetComponent<CanvasGroup>() ?? viewport.SceneObject.GetComponent<CanvasGroup>(),
            animationErr = animationErr,
            animationSpeed = animationSpeed,
        };
        if (state.canvasGroup is { } group)
        {
            state.initialCanvasGroupAlpha = group.Alpha;
            state.initialCanvasGroupBlocksRaycasts = group.BlocksRaycasts;
            group.BlocksRaycasts = false;
            if (!doNotHideScrollRect) group.Alpha = 0;
        }
        scrollRect.Enabled = false;
        // Cancelling runs this callback synchronously, so the view is usable again without waiting
        // for the next frame. A token that is already cancelled runs it right here.
        ct.Register(state.Restore);
        try
        {
            var result = await TryGetPositionToScrollToIndex(scrollRect, selectionIndex, posMode, ct, childEdgePositionInViewportCustomGetter);
            if (ct.IsCancellationRequested) return;
            if (result.isSuccessed)
            {
                var target = result.newScrollRectContentLocalPosition;
                // Easing needs a speed strictly between 0 and 1 and a positive tolerance; other
                // values jump straight to the target.
                if (animationSpeed > 0 && animationSpeed < 1 && animationErr > 0)
                {
                    var world = scrollRect.SceneObject.World ?? World.Current;
                    var speed = Math.Clamp(animationSpeed, 0f, 1f);
                    while (!ct.IsCancellationRequested)
                    {
                        await world.Tasks.NextFrame();
                        // The content may have been destroyed during the wait.
                        if (ct.IsCancellationRequested || !EngineObject.IsAlive(content)) break;
                        var at = content.Transform.LocalPosition;
                        if (Vector3.Distance(at, target) > animationErr)
                        {
                            // Each frame covers a fixed share of what is left, so the pace depends
                            // on the frame rate. From a distance of 100 with speed 0.5 and
                            // tolerance 1, seven steps leave about 0.78 and the eighth frame snaps
                            // to the target.
                            content.Transform.LocalPosition = at + (target - at) * speed;
                        }
                        else
                        {
                            content.Transform.LocalPosition = target;
                            break;
                        }
                    }
                }
                else
                {
                    content.Transform.LocalPosition = target;
                }
            }
            else if (forceZeroPositionOnSmallContent)
            {
                var a = content.AnchoredPosition;
                // Only the scrolled axis goes to zero; the other keeps its anchored value.
                content.AnchoredPosition = orientation == MoveToIndexOrientations.horizontally ? new Vector2(0, a.Y) : new Vector2(a.X, 0);
            }
        }
        finally
        {
            state.Restore();
        }
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Zero counts as positive, so an item flush with the low edge and clear of the high one gets
    /// equal signs and a shorter move of 0.
    /// </summary>
    private static int Sign(float v) => v >= 0 ? 1 : -1;

    /// <summary>
    /// The tolerance grows with the values, about 0.001 at 1000, and has a tiny floor so that two
    /// zeros still compare as equal.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);

    private sealed class MoveState
    {
        public bool isFinallyDone;
        public CanvasGroup? canvasGroup;
        public bool initialCanvasGroupBlocksRaycasts = true;
        public float initialCanvasGroupAlpha = 1;
        public ScrollRect? scrollRect;
        public bool initialScrollRectEnabled;
        public RectTransform? scrollRectItemsContainer;
        public float animationErr;
        public float animationSpeed;

        public void Restore()
        {
            // Both the cancellation callback and the finally block come here. Only the first
            // restores, so the second cannot overwrite changes made since.
            if (isFinallyDone) return;
            isFinallyDone = true;
            // Either object may have been destroyed while the move was waiting, so each is checked
            // separately.
            if (EngineObject.IsAlive(canvasGroup))
            {
                canvasGroup!.BlocksRaycasts = initialCanvasGroupBlocksRaycasts;
                canvasGroup.Alpha = initialCanvasGroupAlpha;
            }
            if (EngineObject.IsAlive(scrollRect)) scrollRect!.Enabled = initialScrollRectEnabled;
        }
    }
}
