namespace Platform.Engine.UI;

[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchoredPositionZ = 1 << 3,
    Rotation = 1 << 4,
    ScaleX = 1 << 5,
    ScaleY = 1 << 6,
    ScaleZ = 1 << 7,
    AnchorMinX = 1 << 8,
    AnchorMinY = 1 << 9,
    AnchorMaxX = 1 << 10,
    AnchorMaxY = 1 << 11,
    SizeDeltaX = 1 << 12,
    SizeDeltaY = 1 << 13,
    PivotX = 1 << 14,
    PivotY = 1 << 15,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
    Scale = ScaleX | ScaleY | ScaleZ,
}

/// <summary>
/// Records which rectangle properties a controller drives, so they can be released together. Trackers of different
/// controllers may drive the same rectangle (a group places a child that its own fitter sizes); clearing one releases
/// only what that one drives.
/// </summary>
public sealed class DrivenRectTransformTracker
{
    private readonly List<RectTransform> _driven = new();

    public IReadOnlyList<RectTransform> Driven => _driven;

    public void Add(object driver, RectTransform rectTransform, DrivenTransformProperties properties)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        if (!_driven.Contains(rectTransform)) _driven.Add(rectTransform);
        rectTransform.AddDriver(this, driver, properties);
    }

    public void Clear()
    {
        foreach (var rt in _driven) rt.RemoveDriver(this);
        _driven.Clear();
    }
}
