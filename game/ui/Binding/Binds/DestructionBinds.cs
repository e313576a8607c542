/*
 * Closes UI objects by playing a closing clip, waiting, or both. The three IDestruction behaviours
 * schedule their object's removal and return at once. AnimationClipDestructionBind instead leaves
 * removal to others: ReflectViewModelType finds the two members, ReflectiveBind subscribes to the
 * close stream, TryStartClip plays the clip, Update counts it down and FinishClip signals the
 * closed member. Reflection must come before binding, and _clipStartFrame is the state that the
 * start, countdown and disposal steps share.
 */
using System.Reflection;
using Platform.Engine;
using Platform.Engine.Animation;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Plays the named clip of its object's animation player, then destroys the object after the clip's length.</summary>
public class AnimationDestruction : Behaviour, IDestruction
{
    public string destructionAnimation = "";

    public void Destroy()
    {
        var player = GetComponent<LegacyAnimation>()!;
        // The length is looked up before anything is stopped or scheduled, so a missing player or
        // clip state throws with the object untouched.
        var length = player[destructionAnimation]!.Clip.Length;
        player.Stop();
        player.Play(destructionAnimation);
        EngineObject.Destroy(SceneObject, length);
    }
}

/// <summary>Plays its clip on its object's animation player, then destroys the object after the clip's length.</summary>
public class AnimationClipDestruction : Behaviour, IDestruction
{
    public AnimationClip? clip;

    public void Destroy()
    {
        var player = GetComponent<LegacyAnimation>()!;
        player.Stop();
        player.Play(clip!.Name);
        EngineObject.Destroy(SceneObject, clip.Length);
    }
}

/// <summary>Destroys its object after a delay.</summary>
public class DelayedDestruction : Behaviour, IDestruction
{
    public float delay;

    public void Destroy() => EngineObject.Destroy(SceneObject, delay);
}

/// <summary>Waits for the view model's request to close, plays a closing clip, then tells the view model it has closed.</summary>
public class AnimationClipDestructionBind : BindBase
{
    public const string DefaultSubscribeToMemberName = "close";
    public const string DefaultTriggerMemberName = "closed";

    public LegacyAnimation? customAnimation;
    public AnimationClip? clip;
    public bool customBindingSettings;
    public string subscribeToMemberName = DefaultSubscribeToMemberName;
    public string triggerMemberName = DefaultTriggerMemberName;

    /// <summary>
    /// Holds -1 while no clip runs, otherwise the frame on which the clip started.
    /// </summary>
    private long _clipStartFrame = -1;
    /// <summary>
    /// Seconds left to play, meaningful while _clipStartFrame is 0 or more.
    /// </summary>
    private float _clipLength = -1;
    private MethodInfo? _subscribeToMemberGetter;
    private MethodInfo? _triggerMemberGetter;
    private readonly Subject<Unit> _clipFinished = new();
    private LegacyAnimation? _bindedAnimation;
    private IDisposable? _closeSubscription;

    private string CloseName => customBindingSettings ? subscribeToMemberName : DefaultSubscribeToMemberName;

    private string ClosedName => customBindingSettings ? triggerMemberName : DefaultTriggerMemberName;

    public LegacyAnimation? SelectAnimation() => customBindingSettings ? customAnimation : GetComponent<LegacyAnimation>();

    public override void ReflectViewModelType(Type type)
    {
        // Cleared first, so a member of an unusable type leaves null here rather than the getter
        // of a previously reflected type.
        _subscribeToMemberGetter = _triggerMemberGetter = null;
        // Both members must exist; one of another type is accepted and left unused.
        var closed = GetPropertyGetMethod(type, ClosedName);
        // Both types are tested because an R3 Subject is an ISubject but not an Observer.
        if (typeof(Observer<Unit>).IsAssignableFrom(closed.ReturnType) || typeof(ISubject<Unit>).IsAssignableFrom(closed.ReturnType))
            _triggerMemberGetter = closed;
        var close = GetPropertyGetMethod(type, CloseName);
        if (typeof(Observable<Unit>).IsAssignableFrom(close.ReturnType)) _subscribeToMemberGetter = close;
    }

    private BindingException NotSet(string member, object viewModel) =>
        Fail(GetType().Name + ".ReflectiveBind() >> property '" + member + "' of '" + viewModel.GetType().Name + "' not set");

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _bindedAnimation = SelectAnimation();
        if (_bindedAnimation is { } player) container.Add(Disposable.Create(player, static p => p.Stop()));
        if (_triggerMemberGetter is { } closedGetter)
        {
            Action<Unit> tell = Read(closedGetter, viewModel) switch
            {
                Observer<Unit> observer => observer.OnNext,
                ISubject<Unit> subject => subject.OnNext,
                _ => throw NotSet(ClosedName, viewModel),
            };
            // Subscribed before the close stream: a stream that emits on subscription, with no
            // clip to play, reaches FinishClip at once, and the view model must already be
            // listening.
            container.Add(_clipFinished.Subscribe(tell));
        }
        if (_subscribeToMemberGetter is { } closeGetter)
        {
            var close = Read(closeGetter, viewModel) as Observable<Unit> ?? throw NotSet(CloseName, viewModel);
            _closeSubscription = close.Subscribe(this, static (_, self) => self.TryStartClip());
            container.Add(Disposable.Create(this, static self => self.TryDisposeToken()));
        }
    }

    public void TryStartClip()
    {
        if (_bindedAnimation is null || clip is null)
        {
            FinishClip();
            return;
        }
        // A repeated close request during the clip is dropped, so it neither restarts the clip nor
        // extends the countdown.
        if (_clipStartFrame >= 0) return;
        _clipLength = clip.Length;
        _clipStartFrame = Time.FrameCount;
        _bindedAnimation.Stop();
        _bindedAnimation.Play(clip.Name);
    }

    protected override void Update()
    {
        // The starting frame is skipped because its delta time elapsed before the clip began. With
        // a 0.5 s clip started on frame 100 and deltas of 0.2, frames 101 to 103 leave 0.3, 0.1
        // and -0.1, and the last one finishes.
        if (_clipStartFrame < 0 || Time.FrameCount <= _clipStartFrame) return;
        _clipLength -= Time.DeltaTime;
        if (_clipLength <= 0) FinishClip();
    }

    public void FinishClip()
    {
        // Reset before notifying, so a handler that requests another close finds no clip running
        // and can start one.
        _clipStartFrame = -1;
        _clipFinished.OnNext(Unit.Default);
    }

    public void TryDisposeToken()
    {
        try
        {
            _closeSubscription?.Dispose();
        }
        catch
        {
            // A failing unsubscription is ignored: the bind is going anyway.
        }
        _closeSubscription = null;
        // Stops Update from counting on, so a bind disposed in mid-clip does not report that it
        // closed.
        _clipStartFrame = -1;
    }

    protected override void OnDestroy() => _clipFinished.Dispose();
}
