using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>Turns the animation events of its object into a stream of their names.</summary>
public class AnimationEventReciever : Behaviour
{
    private readonly Subject<string> _onAnimationEvent = new();

    /// <summary>Called by clip events by name.</summary>
    public void OnAnimationEvent(string eventName) => _onAnimationEvent.OnNext(eventName);

    public Observable<string> ObserveAnimationEvents() => _onAnimationEvent;

    public Observable<Unit> ObserveAnimationEvent(string eventName) =>
        _onAnimationEvent.Where(name => string.Equals(name, eventName, StringComparison.Ordinal)).Select(_ => Unit.Default);
}
