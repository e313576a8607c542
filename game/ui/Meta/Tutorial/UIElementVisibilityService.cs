/*
 * Reports whether a UI element is on show inside its mask or the screen, as two reactive flags to
 * subscribe to. Init looks up the rectangle, mask and camera and keeps them while the component
 * stays enabled; Update then projects the corners of element and mask through that camera and lets
 * Evaluate compare them. Viewport space puts both on one scale, where the screen runs from 0 to 1.
 * Disabling clears both flags.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Meta.Tutorial;

/// <summary>
/// Placed on a list item or card: once a frame works out whether the element lies inside its enclosing clip
/// rectangle (the nearest rectangular mask, else the whole viewport), fully or at least partly.
/// </summary>
public sealed class UIElementVisibilityService : Behaviour
{
    private readonly ReactiveProperty<bool> _isFullyVisible = new(false);
    private readonly ReactiveProperty<bool> _isPartialVisible = new(false);
    private RectTransform? rt;
    private RectTransform? mask;
    private Vector3[] rtWorldCorners = Array.Empty<Vector3>();
    private Vector3[] maskWorldCorners = Array.Empty<Vector3>();
    private Vector3[] rtViewportCorners = Array.Empty<Vector3>();
    private Vector3[] maskViewportCorners = Array.Empty<Vector3>();
    private Camera? cam;
    private bool isInitialized;

    public ReadOnlyReactiveProperty<bool> isFullyVisible => _isFullyVisible;
    public ReadOnlyReactiveProperty<bool> isPartialVisible => _isPartialVisible;

    protected override void Update()
    {
        if (!Init()) return;
        rt!.GetWorldCorners(rtWorldCorners);
        Project(rtWorldCorners, rtViewportCorners);
        if (mask is not null)
        {
            mask.GetWorldCorners(maskWorldCorners);
            Project(maskWorldCorners, maskViewportCorners);
        }
        var (full, partial) = Evaluate(rtViewportCorners, mask is null ? null : maskViewportCorners);
        // The property emits only when its value changes, so assigning each frame is quiet. Full
        // is set first, so a listener to it can still read the old partial value.
        _isFullyVisible.Value = full;
        _isPartialVisible.Value = partial;
    }

    protected override void OnDisable()
    {
        // The element may get another parent while disabled, so the next Update has to look up
        // mask and camera again.
        isInitialized = false;
        _isFullyVisible.Value = false;
        _isPartialVisible.Value = false;
    }

    protected override void OnDestroy()
    {
        _isFullyVisible.Dispose();
        _isPartialVisible.Dispose();
    }

    private bool Init()
    {
        if (isInitialized) return true;
        rt = UiObjects.EnsureRect(SceneObject);
        rtWorldCorners = new Vector3[4];
        maskWorldCorners = new Vector3[4];
        rtViewportCorners = new Vector3[4];
        maskViewportCorners = new Vector3[4];
        mask = FindMask(Transform);
        cam = FindCamera(Transform);
        if (cam is null)
        {
            // Without a camera nothing can be projected; the component turns itself off instead of
            // searching the parents again each frame.
            Enabled = false;
            return false;
        }
        isInitialized = true;
        return true;
    }

    private void Project(Vector3[] world, Vector3[] viewport)
    {
        for (var i = 0; i < 4; i++)
        {
            var v = cam!.WorldToViewportPoint(world[i]);
            viewport[i] = new Vector3(v.X, v.Y, 0);
        }
    }

    internal static RectTransform? FindMask(Transform? node)
    {
        // Starts at the node itself and stops at the nearest mask; masks further out do not narrow
        // the result.
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask2D>() is { } rect) return rect.RectTransform;
            if (t.SceneObject.GetComponent<Mask>() is { } m) return m.RectTransform;
        }
        return null;
    }

    internal static Camera? FindCamera(Transform? node)
    {
        // A canvas without a world camera is passed over, and the search goes on to its parents.
        for (var t = node; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { WorldCamera: { } camera }) return camera;
        return null;
    }

    /// <summary>
    /// Corners in viewport terms (bottom-left, top-left, top-right, bottom-right). Containment is half-open; a rectangle
    /// with no corner inside is partly visible only when it overlaps the clip rectangle (strictly).
    /// </summary>
    public static (bool Full, bool Partial) Evaluate(IReadOnlyList<Vector3> element, IReadOnlyList<Vector3>? clipCorners)
    {
        var clip = clipCorners is null ? new Box(0, 0, 1, 1) : Box.From(clipCorners[0], clipCorners[2]);
        var rect = Box.From(element[0], element[2]);
        var inside = 0;
        for (var i = 0; i < 4; i++)
        {
            var p = element[i];
            // The upper edges are excluded: against a clip of 0 to 1, an element spanning X 0.5 to
            // 1, with Y well inside, has only its left corners inside, so it is partial and not
            // full.
            if (p.X >= clip.X && p.X < clip.X + clip.W && p.Y >= clip.Y && p.Y < clip.Y + clip.H) inside++;
        }
        var full = inside == 4;
        // The overlap test catches an element larger than the clip: one from -0.5 to 1.5 on both
        // axes has no corner inside 0 to 1, yet covers it.
        var partial = inside > 0 || clip.Positive().Overlaps(rect.Positive());
        return (full, partial);
    }

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public static Box From(Vector3 bottomLeft, Vector3 topRight) => new(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);

        /// <summary>
        /// Flips a mirrored box: X 0.6 with W -0.2 becomes X 0.4 with W 0.2. Overlaps relies on
        /// sizes not being negative.
        /// </summary>
        public Box Positive() => new(W < 0 ? X + W : X, H < 0 ? Y + H : Y, MathF.Abs(W), MathF.Abs(H));

        public bool Overlaps(Box o) => o.X + o.W > X && o.X < X + W && o.Y + o.H > Y && o.Y < Y + H;
    }
}
