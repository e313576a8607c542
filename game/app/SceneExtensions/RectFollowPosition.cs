using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.SceneExtensions;

/// <summary>Keeps its rectangle at the world position of another rectangle every frame.</summary>
public sealed class RectFollowPosition : Behaviour
{
    public RectTransform? target;
    private RectTransform? _transform;
    private readonly DrivenRectTransformTracker _tracker = new();

    protected override void Awake() => _transform = GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        _transform ??= GetComponent<RectTransform>();
        _tracker.Add(this, _transform!, DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.AnchoredPositionY);
    }

    protected override void OnDisable() => _tracker.Clear();

    protected override void Update() => _transform!.Transform.Position = target!.Transform.Position;
}
