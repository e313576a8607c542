using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.SceneExtensions;

/// <summary>Takes the component-wise larger size of two reference rectangles every frame; nothing is interpolated.</summary>
public sealed class RectLerpSizeDelta : Behaviour
{
    public RectTransform? minSize;
    public RectTransform? maxSize;
    private RectTransform? _transform;
    private readonly DrivenRectTransformTracker _tracker = new();

    protected override void Awake() => _transform = GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        _transform ??= GetComponent<RectTransform>();
        _tracker.Add(this, _transform!, DrivenTransformProperties.SizeDelta);
    }

    protected override void OnDisable() => _tracker.Clear();

    protected override void Update() => Apply();

    public void Apply()
    {
        var a = RectTransformUtility.CalculateRelativeRect(_transform!, minSize!);
        var b = RectTransformUtility.CalculateRelativeRect(_transform!, maxSize!);
        _transform!.SizeDelta = new Vector2(MathF.Max(a.Width, b.Width), MathF.Max(a.Height, b.Height));
    }
}
