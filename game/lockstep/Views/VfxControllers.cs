/*
 * Defines the components that sit on a visual effect's template and the controllers that drive
 * them, with per-visual state kept apart from the shared controllers. A caller loads the template,
 * calls Activate, then Update while the effect lasts, and then DeactivateAsync repeatedly until it
 * answers true; Deactivate can also be called directly to end at once. Controllers look the effect
 * up in the world by instanceId. What belongs to one visual lives on its component or, for the
 * move to the caster, in a dictionary under that id. Visuals are pooled, so state left from an
 * earlier use must be cleared.
 */
using System.Numerics;
using Brask.Core.Fixed;
using Brask.EngineFree;
using Brask.Game.Services;
using Brask.Pooling;
using Brask.Simulation;
using Brask.Simulation.Effects;
using Platform.Engine;
using Portable.Reference;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Brask.Game.Lockstep.Selection;

namespace Brask.Game.Lockstep.Views;

/// <summary>The base of every effect component on a visual-effect template's root.</summary>
public abstract class VfxView : Behaviour
{
    /// <summary>
    /// Set by DeactivateAsync when the wind-down starts, and cleared by Activate so that a reused
    /// pooled instance can be wound down again.
    /// </summary>
    public bool deactivating;
    public bool deactivated;
}

public enum When
{
    OnActivate = 0,
    OnDeactivate = 1,
}

public abstract class OnceVfxView : VfxView
{
    public When when;
}

public interface IVfxController
{
    void Activate(IReadOnlyWorld world, long instanceId, VfxView view);
    void Update(IReadOnlyWorld world, long instanceId, VfxView view);
    /// <summary>
    /// Meant to be polled: the first call starts the wind-down, and later calls only report whether
    /// it has finished.
    /// </summary>
    bool DeactivateAsync(IReadOnlyWorld world, long instanceId, VfxView view);
    /// <summary>
    /// May come after a finished wind-down or without one, so an implementation must bear being
    /// called twice for the same instance.
    /// </summary>
    void Deactivate(IReadOnlyWorld world, long instanceId, VfxView view);
}

/// <summary>Drives one kind of effect component; one instance serves every component of that kind.</summary>
public abstract class VfxController<T> : IVfxController where T : VfxView
{
    public void Activate(IReadOnlyWorld world, long instanceId, VfxView view)
    {
        // The flags are cleared before the typed hook runs; left set from the last use, they would
        // make the next DeactivateAsync report done at once.
        view.deactivating = false;
        view.deactivated = false;
        Activate(world, instanceId, (T)view);
    }

    public void Update(IReadOnlyWorld world, long instanceId, VfxView view) => Update(world, instanceId, (T)view);

    public bool DeactivateAsync(IReadOnlyWorld world, long instanceId, VfxView view)
    {
        // Guards against a second routine for the same activation, since callers ask again on
        // later passes.
        if (view.deactivating) return view.deactivated;
        view.deactivating = true;
        // Runs up to its first wait here, so nothing to wait for means deactivated at once.
        RunDeactivation(world, instanceId, (T)view).Forget();
        return view.deactivated;
    }

    private async Task RunDeactivation(IReadOnlyWorld world, long instanceId, T view)
    {
        // The order matters: the begin hook acts before the wait, and the flag and the final
        // clean-up follow it. The world is the one from the first DeactivateAsync call, so after a
        // wait the clean-up still sees that older world.
        OnDeactivateAsyncCoreBegin(world, instanceId, view);
        if (DeactivateAsyncCore(world, instanceId, view) is { } routine) await routine();
        view.deactivated = true;
        Deactivate(world, instanceId, view);
    }

    public void Deactivate(IReadOnlyWorld world, long instanceId, VfxView view) => Deactivate(world, instanceId, (T)view);

    protected virtual void Activate(IReadOnlyWorld world, long instanceId, T view) { }
    protected virtual void Update(IReadOnlyWorld world, long instanceId, T view) { }
    protected virtual void OnDeactivateAsyncCoreBegin(IReadOnlyWorld world, long instanceId, T view) { }
    /// <summary>The routine deactivation waits for, or none.</summary>
    protected virtual Func<Task>? DeactivateAsyncCore(IReadOnlyWorld world, long instanceId, T view) => null;
    protected virtual void Deactivate(IReadOnlyWorld world, long instanceId, T view) { }

    protected static IEffectState EffectOf(IReadOnlyWorld world, long instanceId) => world.state.effects[instanceId];

    protected static Task NextFrame() => Platform.Engine.World.Current.Tasks.NextFrame();

    protected static Task EndOfFrame() => Platform.Engine.World.Current.Tasks.EndOfFrame();

    protected static Task Seconds(float seconds) => Platform.Engine.World.Current.Tasks.Delay(seconds);
}

/// <summary>A controller whose action runs once per activation, at the end its component chooses.</summary>
public abstract class OnceVfxController<T> : VfxController<T> where T : OnceVfxView
{
    /// <summary>
    /// An override in a derived controller must call this base method, or an OnActivate trigger is
    /// lost.
    /// </summary>
    protected override void Activate(IReadOnlyWorld world, long instanceId, T view)
    {
        if (view.when == When.OnActivate) TriggerOnce(world, instanceId, view);
    }

    protected override void OnDeactivateAsyncCoreBegin(IReadOnlyWorld world, long instanceId, T view)
    {
        // Runs before the deactivation routine is requested, so what the trigger creates, such as
        // a spawned child, is there for the whole of the wait.
        if (view.when == When.OnDeactivate) TriggerOnce(world, instanceId, view);
    }

    protected abstract void TriggerOnce(IReadOnlyWorld world, long instanceId, T view);
}

public interface IVfxTemplateLoader
{
    SceneObject Load(EffectRef effect);
}

/// <summary>The template of an effect's visual, under "VFX/" + its vfxName in the resources.</summary>
public sealed class VfxTemplateLoader : IVfxTemplateLoader
{
    public SceneObject Load(EffectRef effect)
    {
        // Checked first, so that an empty name is reported as such and not as a missing template
        // at "VFX/". A failed load throws as well, so callers do not get null.
        if (string.IsNullOrEmpty(effect.vfxName)) throw new InvalidOperationException(string.Format("Empty vfxName in effect {0}", effect.id));
        var path = "VFX/" + effect.vfxName;
        return Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"No visual-effect template at '{path}'" + string.Format(" for effect {0}", effect.id));
    }
}

public sealed class Vfx_FollowTargetHighlighted : VfxView
{
    public List<HighlightView> highlightViews = new();

    /// <summary>
    /// Gathered once, inactive children included; highlight views added later are not driven.
    /// </summary>
    protected override void Awake() => highlightViews = SceneObject.GetComponentsInChildren<HighlightView>(includeInactive: true).ToList();
}

public sealed class Vfx_FollowTargetPosition : VfxView
{
}

public sealed class Vfx_LightUp : VfxView
{
    public AnimationCurve tickAnimationCurve = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve tickTimeCurve = AnimationCurve.Constant(0, 1, 0.2f);
    public AnimationCurve tickPeriodCurve = AnimationCurve.Constant(0, 1, 0.5f);
    public float effectTime = 1f;
    /// <summary>
    /// Seconds since the current phase began, where a phase is either a tick or the pause between
    /// two ticks.
    /// </summary>
    internal float _tickPassedTime;
    internal bool _isInTick;
    internal float _currentTickTime;
    internal int _lastSimTime;

    /// <summary>The brightness the curves give at the ratio; 1 between ticks.</summary>
    public float UpdateTime(int simTimeMS, float ratio)
    {
        // Zero stands for no time recorded yet. The first call after a reset therefore only notes
        // the time and returns 0, as there is no earlier time to measure from.
        if (_lastSimTime == 0)
        {
            _lastSimTime = simTimeMS;
            return 0f;
        }
        _tickPassedTime += (simTimeMS - _lastSimTime) / 1000f;
        _lastSimTime = simTimeMS;
        if (_isInTick)
        {
            // Evaluated before the end check, so the last call of a tick can ask the curve for a
            // point beyond 1. With a 0.2 s tick and steps of 150 ms, the calls ask for 0.75 and
            // then 1.5, and the second ends the tick. The surplus 0.1 s is dropped, not carried
            // into the pause.
            var value = tickAnimationCurve.Evaluate(_tickPassedTime / _currentTickTime);
            if (_currentTickTime < _tickPassedTime)
            {
                _isInTick = false;
                _tickPassedTime = 0;
            }
            return value;
        }
        // With a period of 0.5 s and steps of 150 ms, the pause reaches 0.15, 0.3, 0.45 and then
        // 0.6, so the fourth step starts a tick. That call still returns 1; the tick curve is
        // first read on the next one. The tick's length is fixed here from the current ratio.
        if (tickPeriodCurve.Evaluate(ratio) < _tickPassedTime)
        {
            _isInTick = true;
            _tickPassedTime = 0;
            _currentTickTime = tickTimeCurve.Evaluate(ratio);
        }
        return 1f;
    }

    public void ResetTiming()
    {
        _tickPassedTime = 0;
        _isInTick = false;
        _currentTickTime = 0;
        _lastSimTime = 0;
    }

    /// <summary>The last value, shown on the object's renderers as their "_Ratio".</summary>
    public float lastValue { get; internal set; }
}

public sealed class Vfx_MoveTargetToCaster : VfxView
{
    public float travelSpeed = 5f;
}

public sealed class Vfx_ParticleSystem : VfxView
{
    public float destroyDelay;
    /// <summary>
    /// Filled on first use and kept with the pooled instance, so later activations skip the search.
    /// </summary>
    internal ParticleSystem[]? _particleSystems;
}

public sealed class Vfx_PlaySound : OnceVfxView
{
    public string sfxName = "";
    public float delay;
}

public sealed class Vfx_SetWorldPosition : VfxView
{
}

/// <summary>An editor-bound event with a float.</summary>
public sealed class FloatEvent : Platform.Engine.UI.UiEvent<float>
{
}

/// <summary>An editor-bound event with a text.</summary>
public sealed class StringEvent : Platform.Engine.UI.UiEvent<string>
{
}

public sealed class Vfx_ShowProgressTimer : VfxView
{
    public FloatEvent onProgress = new();
    public FloatEvent onProgressUnclamped = new();
    public StringEvent countDown = new();

    internal void Report(float progress, string countdown, float unclamped)
    {
        onProgress.Invoke(progress);
        countDown.Invoke(countdown);
        onProgressUnclamped.Invoke(unclamped);
    }
}

public sealed class Vfx_SpawnChild : OnceVfxView
{
    public float destroyDelay;
    public SceneObject? effectTemplate;
    /// <summary>
    /// The pooled child now held, or null when there is none to give back.
    /// </summary>
    public SceneObject? effect;
}

public sealed class Vfx_TransitionFromSource : VfxView
{
    /// <summary>
    /// Stays at the last known place when the target leaves the world, so the visual still has
    /// somewhere to travel to.
    /// </summary>
    public Vector3 lastSeenTargetPos;
}

/// <summary>The views of the units, which effects may follow; none exist, so every look-up finds none.</summary>
public interface IViewControllerCollection
{
    IViewController Get(int entityId);
    IViewController? Find(int entityId);
}

public interface IViewController : IDisposable
{
    Vector3 position { get; }
    bool isHighlighted { get; }
}

public sealed class ViewControllerCollection : IViewControllerCollection
{
    public ViewControllerCollection(R3.ReadOnlyReactiveProperty<IReadOnlyWorld> world)
    {
    }

    public IViewController Get(int entityId) => throw new NotSupportedException();
    public IViewController? Find(int entityId) => null;
}

public sealed class VfxController_FollowTargetHighlighted : VfxController<Vfx_FollowTargetHighlighted>
{
    private readonly IViewControllerCollection _views;

    public VfxController_FollowTargetHighlighted(IViewControllerCollection views) => _views = views;

    protected override void Update(IReadOnlyWorld world, long instanceId, Vfx_FollowTargetHighlighted view)
    {
        var effect = (IEffectOnPlayer)EffectOf(world, instanceId);
        // A target without a view counts as not highlighted, so the highlights are switched off
        // and not left as they were.
        var highlighted = _views.Find(effect.targetId) is { isHighlighted: true };
        foreach (var highlight in view.highlightViews) highlight.SetHighlighted(highlighted);
    }
}

public sealed class VfxController_FollowTargetPosition : VfxController<Vfx_FollowTargetPosition>
{
    private readonly IViewControllerCollection _views;

    public VfxController_FollowTargetPosition(IViewControllerCollection views) => _views = views;

    protected override void Update(IReadOnlyWorld world, long instanceId, Vfx_FollowTargetPosition view)
    {
        var effect = (IEffectOnPlayer)EffectOf(world, instanceId);
        // Without a view for the target, the visual keeps its present position.
        if (_views.Find(effect.targetId) is { } target) view.Transform.Position = target.position;
    }
}

public sealed class VfxController_SetWorldPosition : VfxController<Vfx_SetWorldPosition>
{
    protected override void Update(IReadOnlyWorld world, long instanceId, Vfx_SetWorldPosition view)
    {
        var effect = EffectOf(world, instanceId);
        if (effect is not IEffectInWorld inWorld)
            throw new InvalidOperationException(string.Format("Effect {0} of type {1}", effect.baseEffectRef.id, effect.GetType().Name) + " does not implement IEffectInWorld");
        view.Transform.Position = inWorld.pos;
    }
}

public sealed class VfxController_ShowProgressTimer : VfxController<Vfx_ShowProgressTimer>
{
    protected override void Update(IReadOnlyWorld world, long instanceId, Vfx_ShowProgressTimer view)
    {
        var (progress, countdown, unclamped) = Progress((PersistentOnTargetEffect)EffectOf(world, instanceId));
        view.Report(progress, countdown, unclamped);
    }

    /// <summary>The share of the current period, the seconds left of it rounded up, and the periods elapsed.</summary>
    public static (float progress, string countdown, float unclamped) Progress(PersistentOnTargetEffect effect)
    {
        var e = effect.elapsedTime;
        var i = effect.interval;
        // With an interval of 2, an elapsed time of 5 and period 2, progress is (5 - 4) / 2 = 0.5,
        // the countdown is 2 - 1 = "1" and the unclamped value is 2.5. The interval divides all
        // three, so it must not be zero.
        var progress = Fix64.ToSingle((e - Fix64.FromInt32(effect.period) * i) / i);
        // Exactly on a period's boundary the remainder is 0, so the countdown shows the full
        // interval and not "0".
        var countdown = ((int)MathF.Ceiling(Fix64.ToSingle(i - e % i))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (progress, countdown, Fix64.ToSingle(e / i));
    }
}

public sealed class VfxController_TransitionFromSource : VfxController<Vfx_TransitionFromSource>
{
    /// <summary>
    /// Starting from the source keeps the visual there if the target is not found in the first
    /// update.
    /// </summary>
    protected override void Activate(IReadOnlyWorld world, long instanceId, Vfx_TransitionFromSource view) =>
        view.lastSeenTargetPos = ((PersistentOnTargetEffect)EffectOf(world, instanceId)).sourcePos;

    protected override void Update(IReadOnlyWorld world, long instanceId, Vfx_TransitionFromSource view)
    {
        var effect = (PersistentOnTargetEffect)EffectOf(world, instanceId);
        if (world.TryGetUnit(effect.targetId, out var target)) view.lastSeenTargetPos = target.position;
        // With an interval of 2, an elapsed time of 0.5 puts the visual a quarter of the way. Past
        // the interval the clamp holds it at the target.
        var t = Math.Clamp(Fix64.ToSingle(effect.elapsedTime / effect.interval), 0f, 1f);
        view.Transform.Position = Vector3.Lerp(effect.sourcePos, view.lastSeenTargetPos, t);
    }
}

public sealed class VfxController_LightUp : VfxController<Vfx_LightUp>
{
    public const string RatioProperty = "_Ratio";

    protected override void Update(IReadOnlyWorld world, long instanceId, Vfx_LightUp view)
    {
        var effect = (PersistentOnTargetEffect)EffectOf(world, instanceId);
        // Seconds into the last effectTime of the interval. With an interval of 10 and an
        // effectTime of 1, an elapsed time of 9.4 gives 0.4, while 8 gives -1, which becomes 0.
        // Past the interval the ratio exceeds 1, as nothing here caps it.
        var x = Fix64.ToSingle(effect.elapsedTime) - Fix64.ToSingle(effect.interval) + view.effectTime;
        if (x <= 0) x = 0;
        if (EngineMath.Approximately(x, 0f))
        {
            // Before the window opens the blink timing is kept cleared, so the blinking starts
            // afresh when it does. The renderers are not touched.
            view.ResetTiming();
            return;
        }
        view.lastValue = view.UpdateTime(world.state.timestampSimMS, x / view.effectTime);
        foreach (var renderer in view.SceneObject.GetComponentsInChildren<Renderer>())
            renderer.Material?.SetFloat(RatioProperty, view.lastValue);
    }

    protected override Func<Task>? DeactivateAsyncCore(IReadOnlyWorld world, long instanceId, Vfx_LightUp view) => EndOfFrame;
}

public sealed class VfxController_MoveTargetToCaster : VfxController<Vfx_MoveTargetToCaster>
{
    public readonly record struct EffectData(FVector2 src, FVector2 dst, Fix64 delay);

    /// <summary>
    /// One controller serves all such visuals, so their data is kept per instanceId, from Activate
    /// until Deactivate.
    /// </summary>
    private readonly Dictionary<long, EffectData> _dataCaches = new();

    public IReadOnlyDictionary<long, EffectData> dataCaches => _dataCaches;

    protected override void Activate(IReadOnlyWorld world, long instanceId, Vfx_MoveTargetToCaster view)
    {
        // Leaving early stores no data; deactivation then finds none and ends without a move.
        if (EffectOf(world, instanceId) is not IEffectOnPlayer effect) return;
        if (!world.TryGetUnit(effect.targetId, out var target) || !world.TryGetUnit(effect.casterId, out var caster)) return;
        // The visual waits at the target while the effect lasts; the travel happens during
        // deactivation. Both end points are fixed now, so later movement of either unit does not
        // change the path.
        view.Transform.Position = target.position;
        var speed = Fix64.FromSingle(view.travelSpeed);
        // The distance becomes a travel time: 10 units at speed 5 take 2 seconds.
        var distance = FVector2.Distance(target.position, caster.position);
        // No speed or no way to go: the move is over at once (at the caster).
        var delay = speed <= Fix64.Zero || distance == Fix64.Zero ? Fix64.Zero : distance / speed;
        _dataCaches[instanceId] = new EffectData(target.position, caster.position, delay);
    }

    protected override Func<Task>? DeactivateAsyncCore(IReadOnlyWorld world, long instanceId, Vfx_MoveTargetToCaster view)
    {
        if (!_dataCaches.TryGetValue(instanceId, out var data)) return null;
        // Works on the captured data, so it needs neither the world nor the dictionary while it
        // runs.
        return async () =>
        {
            var progress = Fix64.Zero;
            while (data.delay > Fix64.Zero && progress < Fix64.One)
            {
                // Adds the frame's share of the travel time: with a delay of 2 s, a frame of 0.1 s
                // adds 0.05.
                progress += Fix64.FromSingle(Time.DeltaTime) / data.delay;
                view.Transform.Position = FVector2.Lerp(data.src, data.dst, progress);
                await NextFrame();
            }
            // Puts the visual exactly on the end point, whatever the last step's progress was, and
            // is the whole move when the delay is zero.
            view.Transform.Position = data.dst;
        };
    }

    protected override void Deactivate(IReadOnlyWorld world, long instanceId, Vfx_MoveTargetToCaster view) => _dataCaches.Remove(instanceId);
}

public sealed class VfxController_ParticleSystem : VfxController<Vfx_ParticleSystem>
{
    protected override void Activate(IReadOnlyWorld world, long instanceId, Vfx_ParticleSystem view)
    {
        foreach (var system in Systems(view)) system.Play();
    }

    protected override Func<Task>? DeactivateAsyncCore(IReadOnlyWorld world, long instanceId, Vfx_ParticleSystem view)
    {
        foreach (var system in Systems(view)) system.Stop();
        // The wait keeps the instance from being reported done for destroyDelay seconds after the
        // systems were stopped. Zero or less means no wait.
        return view.destroyDelay > 0 ? () => Seconds(view.destroyDelay) : null;
    }

    /// <summary>
    /// The filter runs on each enumeration, so a cached system destroyed since is skipped.
    /// </summary>
    private static IEnumerable<ParticleSystem> Systems(Vfx_ParticleSystem view) =>
        (view._particleSystems ??= view.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)).Where(EngineObject.IsAlive);
}

public sealed class VfxController_PlaySound : OnceVfxController<Vfx_PlaySound>
{
    private readonly ISoundManager _soundManager;

    public VfxController_PlaySound(ISoundManager soundManager) => _soundManager = soundManager;

    /// <summary>
    /// Not awaited, so deactivation does not wait for the sound or its delay.
    /// </summary>
    protected override void TriggerOnce(IReadOnlyWorld world, long instanceId, Vfx_PlaySound view) => Play(view.sfxName, view.delay).Forget();

    // Never cancelled: a delayed sound plays even after its visual has gone.
    private async Task Play(string sfxName, float delay)
    {
        // Counted on the unscaled clock, so the game's time scale does not stretch it. With no
        // delay the sound starts within the trigger call.
        if (delay > 0) await Platform.Engine.World.Current.Tasks.Delay(delay, Platform.Engine.Tasks.DelayClock.Unscaled);
        _soundManager.GetEffect(sfxName)?.Play();
    }
}

public sealed class VfxController_SpawnChild : OnceVfxController<Vfx_SpawnChild>
{
    private readonly IInstancePool _pool;

    public VfxController_SpawnChild(IInstancePool pool) => _pool = pool;

    protected override void TriggerOnce(IReadOnlyWorld world, long instanceId, Vfx_SpawnChild view)
    {
        var child = _pool.Get(view.effectTemplate!);
        view.effect = child;
        // The child keeps its own local rotation and scale under the new parent, and its position
        // is then set to the parent's origin.
        child.Transform.SetParent(view.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = Vector3.Zero;
    }

    // A delay never ends in the frame it starts, so a delay of 0 still gives the child one frame to finish.
    protected override Func<Task>? DeactivateAsyncCore(IReadOnlyWorld world, long instanceId, Vfx_SpawnChild view) => () => Seconds(view.destroyDelay);

    protected override void Deactivate(IReadOnlyWorld world, long instanceId, Vfx_SpawnChild view)
    {
        // Null when no child was spawned or it has already been returned. Clearing the field below
        // keeps a second call from returning the same child to the pool twice.
        if (view.effect is null) return;
        _pool.Return(view.effect);
        view.effect = null;
    }
}

