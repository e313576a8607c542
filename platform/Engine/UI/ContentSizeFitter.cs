/*
 * Fits a rectangle to its measured size in two layout passes, horizontal then vertical, recording
 * in a tracker which size properties it drives. Changes to the fit modes, the rectangle or its
 * parent only mark the layout for rebuild; the resizing happens when the passes run.
 */
namespace Platform.Engine.UI;

/// <summary>Sizes its own rectangle to its minimum or preferred size on each axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectTransformListener
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _horizontalFit, _verticalFit;
    private DrivenRectTransformTracker _tracker = new();

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; SetDirty(); } } }
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; SetDirty(); } } }

    private RectTransform Rect => UiObjects.EnsureRect(SceneObject);

    public void SetLayoutHorizontal()
    {
        // Releases what both axes drove in the last layout, including an axis since set to
        // Unconstrained. SetLayoutVertical only adds to the tracker, so it must run after this.
        _tracker.Clear();
        Fit(0);
    }

    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        // Returns before the tracker is touched, so an unconstrained axis is neither driven nor
        // resized.
        if (mode == FitMode.Unconstrained) return;
        var rt = Rect;
        _tracker.Add(this, rt, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        _tracker.Clear();
        // Marked directly because SetDirty does nothing once the component is inactive or
        // disabled.
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    public void OnRectTransformDimensionsChange() => SetDirty();
    public void OnTransformParentChanged() => SetDirty();

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The clone needs its own tracker: clearing a shared one would release the source's
        // rectangles too.
        _tracker = new DrivenRectTransformTracker();
    }

    private void SetDirty()
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }
}
