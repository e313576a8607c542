using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Ui.Collections;

public interface ISceneObjectSlot
{
    SceneObject? content { get; set; }
}

/// <summary>
/// Swaps its content through a transition clip, one transition at a time: contents set meanwhile wait in order, and
/// the leaving content is destroyed once the transition that took it out has ended.
/// </summary>
public class AnimatedSlot : Behaviour, ISceneObjectSlot
{
    public Transform? _bringInParent;
    public Transform? _fadeOutParent;
    public string _transitionAnimationName = "";
    private LegacyAnimation? _animation;
    private SceneObject? _leaving;
    private readonly List<SceneObject?> _queue = [null];

    public SceneObject? content
    {
        get => _queue.Count > 0 ? _queue[^1] : null;
        set
        {
            _queue.Add(value);
            value?.SetActive(false);
        }
    }

    protected override void Awake() => _animation = SceneObject.GetComponent<LegacyAnimation>();

    protected override void Update()
    {
        if (_animation!.IsPlaying) return;
        if (_leaving is not null)
        {
            SceneObjectExtension.Destroy(_leaving);
            _leaving = null;
        }
        if (_queue.Count < 2) return;
        _leaving = _queue[0];
        _queue.RemoveAt(0);
        _leaving?.Transform.SetParent(_fadeOutParent, worldPositionStays: false);
        var next = _queue[0];
        if (next is not null)
        {
            next.Transform.SetParent(_bringInParent, worldPositionStays: false);
            next.SetActive(true);
        }
        if (_leaving is not null || next is not null) _animation.Play(_transitionAnimationName);
    }
}
