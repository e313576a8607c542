/*
 * Lets other code react when an animator's states are entered, left or updated, without handling
 * the state behaviours itself. OnEnable collects the hand behaviours by type and the camera
 * behaviours in one list; the subscribe methods copy the matching ones into a subscription object,
 * which attaches itself at once and detaches on Dispose. Subscriptions see only what the latest
 * OnEnable collected, so one made before the first enable gets no behaviours and stays silent even
 * after it.
 */
using Platform.Engine;
using Platform.Engine.Animation;
using Brask.Game.Battle.Views.Cameras;

namespace Brask.Game.Battle.Views;

/// <summary>Subscriptions, by event type, to the hand state behaviours of an animator, and to all its camera state behaviours.</summary>
public interface IAnimationEvents
{
    /// <summary>
    /// The caller owns the returned object and must keep it: disposing it is the way to detach the
    /// callback.
    /// </summary>
    IDisposable SubscribeOnEnter(AnimationEventsType type, Action callback);
    IDisposable SubscribeOnExit(AnimationEventsType type, Action callback);
    IDisposable SubscribeOnUpdate(AnimationEventsType type, Action callback);
    /// <summary>
    /// Without a type, the callback goes to all collected camera behaviours and receives the
    /// animator, state info and layer.
    /// </summary>
    IDisposable SubscribeOnEnter(Action<Animator, AnimatorStateInfo, int> callback);
    IDisposable SubscribeOnExit(Action<Animator, AnimatorStateInfo, int> callback);
    IDisposable SubscribeOnUpdate(Action<Animator, AnimatorStateInfo, int> callback);
}

/// <summary>Placed next to a weapon's animator: groups its hand behaviours by type at every enable.</summary>
public class AnimationEvents : Behaviour, IAnimationEvents
{
    /// <summary>
    /// Must be assigned before the component is enabled, since OnEnable reads it without a null
    /// check.
    /// </summary>
    public Animator _animator = null!;
    readonly Dictionary<AnimationEventsType, List<SMBHands>> _behavioursStates = new();
    readonly List<CameraStateBehaviour> _behaviours = new();

    protected override void OnEnable()
    {
        // Emptied first because OnEnable runs at every enable; otherwise behaviours would pile up
        // and a later subscription would attach to some of them twice.
        _behavioursStates.Clear();
        foreach (var hands in _animator.GetBehaviours<SMBHands>())
        {
            // The first behaviour of a type creates its list and later ones join it: two of one
            // type and one of another give lists of 2 and 1.
            if (!_behavioursStates.TryGetValue(hands.type, out var list)) _behavioursStates[hands.type] = list = new List<SMBHands>();
            list.Add(hands);
        }
        _behaviours.Clear();
        _behaviours.AddRange(_animator.GetBehaviours<CameraStateBehaviour>());
    }

    public IDisposable SubscribeOnEnter(AnimationEventsType type, Action callback) => Hands(type, callback, HandsEvent.Enter);

    public IDisposable SubscribeOnExit(AnimationEventsType type, Action callback) => Hands(type, callback, HandsEvent.Exit);

    public IDisposable SubscribeOnUpdate(AnimationEventsType type, Action callback) => Hands(type, callback, HandsEvent.Update);

    /// <summary>
    /// The copy matters because OnEnable clears and refills _behaviours in place; sharing that list
    /// would make Dispose walk the new contents and leave handlers on the old ones.
    /// </summary>
    public IDisposable SubscribeOnEnter(Action<Animator, AnimatorStateInfo, int> callback) => new CameraSubscription(_behaviours.ToList(), callback, HandsEvent.Enter);

    public IDisposable SubscribeOnExit(Action<Animator, AnimatorStateInfo, int> callback) => new CameraSubscription(_behaviours.ToList(), callback, HandsEvent.Exit);

    public IDisposable SubscribeOnUpdate(Action<Animator, AnimatorStateInfo, int> callback) => new CameraSubscription(_behaviours.ToList(), callback, HandsEvent.Update);

    /// <summary>
    /// A type with no behaviours is not an error: the caller gets an object whose Dispose does
    /// nothing, and the callback is never called.
    /// </summary>
    IDisposable Hands(AnimationEventsType type, Action callback, HandsEvent kind) =>
        _behavioursStates.TryGetValue(type, out var list) ? new HandsSubscription(list.ToList(), callback, kind) : EmptyDisposable.Instance;

    /// <summary>
    /// Attach handles Update in its default branch, so a new member would be treated as Update
    /// until it gets a case of its own.
    /// </summary>
    enum HandsEvent { Enter, Exit, Update }

    sealed class EmptyDisposable : IDisposable
    {
        /// <summary>
        /// One instance can serve all callers because it holds no state.
        /// </summary>
        public static readonly EmptyDisposable Instance = new();
        public void Dispose() { }
    }

    // A subscription keeps the behaviours it was given: a later rebuild of the map leaves it attached to them.
    sealed class HandsSubscription : IDisposable
    {
        readonly List<SMBHands> _list;
        readonly HandsEvent _kind;
        /// <summary>
        /// Null marks the subscription as disposed.
        /// </summary>
        Action? _callback;

        public HandsSubscription(List<SMBHands> list, Action callback, HandsEvent kind)
        {
            _list = list;
            _callback = callback;
            _kind = kind;
            // Comes last so the fields are set before a behaviour can call Handle; Attach also
            // needs _kind.
            foreach (var b in _list) Attach(b, true);
        }

        /// <summary>
        /// Drops both arguments: the list already holds only behaviours of the requested type. The
        /// null check covers a call that arrives after Dispose, for instance when disposed while
        /// the event is being raised.
        /// </summary>
        void Handle(AnimatorStateInfo info, AnimationEventsType type) => _callback?.Invoke();

        /// <summary>
        /// Adding and removing share one method so both pick the same event. Passing Handle itself,
        /// not a lambda, lets the removal find the delegate that was added.
        /// </summary>
        void Attach(SMBHands b, bool add)
        {
            switch (_kind)
            {
                case HandsEvent.Enter: if (add) b.onStateEnter += Handle; else b.onStateEnter -= Handle; break;
                case HandsEvent.Exit: if (add) b.onStateExit += Handle; else b.onStateExit -= Handle; break;
                default: if (add) b.onStateUpdate += Handle; else b.onStateUpdate -= Handle; break;
            }
        }

        public void Dispose()
        {
            // Makes a second Dispose harmless.
            if (_callback is null) return;
            foreach (var b in _list) Attach(b, false);
            _callback = null;
        }
    }

    /// <summary>
    /// Works like HandsSubscription but passes the animator, state info and layer on to the
    /// callback. An empty list is valid and simply never calls it.
    /// </summary>
    sealed class CameraSubscription : IDisposable
    {
        readonly List<CameraStateBehaviour> _list;
        readonly HandsEvent _kind;
        Action<Animator, AnimatorStateInfo, int>? _callback;

        public CameraSubscription(List<CameraStateBehaviour> list, Action<Animator, AnimatorStateInfo, int> callback, HandsEvent kind)
        {
            _list = list;
            _callback = callback;
            _kind = kind;
            foreach (var b in _list) Attach(b, true);
        }

        void Handle(Animator animator, AnimatorStateInfo info, int layer) => _callback?.Invoke(animator, info, layer);

        void Attach(CameraStateBehaviour b, bool add)
        {
            switch (_kind)
            {
                case HandsEvent.Enter: if (add) b.onStateEnter += Handle; else b.onStateEnter -= Handle; break;
                case HandsEvent.Exit: if (add) b.onStateExit += Handle; else b.onStateExit -= Handle; break;
                default: if (add) b.onStateUpdate += Handle; else b.onStateUpdate -= Handle; break;
            }
        }

        public void Dispose()
        {
            if (_callback is null) return;
            // Walks the same list the constructor attached to, so each handler added there is
            // removed even after a later OnEnable.
            foreach (var b in _list) Attach(b, false);
            _callback = null;
        }
    }
}
