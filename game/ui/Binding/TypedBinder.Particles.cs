/*
 * Launches a particle effect for each event of a stream and steers its particles to a target in
 * the UI. One bind overload is given the destination and source directly, the other looks them up
 * by the markers in the event. Both put their subscription into the caller's container, and each
 * event adds a further effect object to that same container. The effect copies the prototype into
 * the effect layer and then runs its own per-frame step, which moves particles, triggers bounces
 * and releases the sounds when nothing tracked is still under way.
 */
using System.Numerics;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>One flying-particle event: the markers of its destination and source, and the sprite to draw with.</summary>
public class VFXParticleEvt
{
    /// <summary>
    /// Read by the overload without a destination parameter, which needs it to name a registered
    /// transform; the other overload ignores both markers and uses just the texture.
    /// </summary>
    public string? destination;
    /// <summary>
    /// Null or empty skips the lookup, and the effect then stays where the prototype's own local
    /// position puts it in the layer.
    /// </summary>
    public string? source;
    /// <summary>
    /// Null or empty keeps the sprite the prototype already has.
    /// </summary>
    public string? texture;
}

public sealed partial class TypedBinder
{
    /// <summary>
    /// Runs at binding time, so a missing argument shows up at the bind call and not at the first
    /// event.
    /// </summary>
    private static void CheckVfx(object? observable, SceneObject? prototype, ICollection<IDisposable>? container)
    {
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding prototyped vfx");
        if (!EngineObject.IsAlive(prototype)) throw Missing(nameof(prototype), "prototype must not be null when binding prototyped vfx");
        if (container is null) throw Missing(nameof(container), string.Format("container must not be null when binding prototyped vfx (prototype: {0})", prototype));
    }

    /// <summary>
    /// The container is captured as well as filled here: it grows by one effect per event, and
    /// finished effects remain in it until it is disposed.
    /// </summary>
    public void BindVFXParticleToObservable(Observable<VFXParticleEvt> observable, float distBounce, float speed, float start, RectTransform destination,
        LegacyAnimation? bounceAnimation, AnimationClip? bounceClip, SceneObject prototype, Transform? sourcePosition, string? startSoundId,
        string? bounceSoundId, Observer<Unit>? animationBounce, ICollection<IDisposable> container)
    {
        CheckVfx(observable, prototype, container);
        if (!EngineObject.IsAlive(destination))
            throw Missing(nameof(destination), string.Format("destination must not be null when binding prototyped vfx (prototype: {0})", prototype));
        container.Add(observable.SubscribeRaising(e => container.Add(new PrototypedVFXParticlesToObservableBinding(this, container, e.texture, destination, prototype,
            sourcePosition, distBounce, speed, start, startSoundId, bounceSoundId, bounceAnimation, bounceClip, animationBounce)), errorsToSender: true));
    }

    public void BindVFXParticleToObservable(Observable<VFXParticleEvt> observable, float distBounce, float speed, float start,
        LegacyAnimation? bounceAnimation, AnimationClip? bounceClip, SceneObject prototype, string? startSoundId, string? bounceSoundId,
        Observer<Unit>? animationBounce, ICollection<IDisposable> container)
    {
        CheckVfx(observable, prototype, container);
        // Not guarded: an unregistered destination raises the registry's error to the stream's source.
        container.Add(observable.SubscribeRaising(e =>
        {
            var marked = vfxTransforms!.Get(e.destination!);
            // A plain Transform is not enough, because the step aims at the centre of the
            // destination's Rect.
            var destination = marked.SceneObject.GetComponent<RectTransform>()
                ?? throw new InvalidCastException();
            var source = string.IsNullOrEmpty(e.source) ? null : vfxTransforms.TryGet(e.source);
            container.Add(new PrototypedVFXParticlesToObservableBinding(this, container, e.texture, destination, prototype, source,
                distBounce, speed, start, startSoundId, bounceSoundId, bounceAnimation, bounceClip, animationBounce));
        }, errorsToSender: true));
    }

    /// <summary>
    /// One effect: an instance of the template in the effect layer whose particles, once old enough, are steered each
    /// frame to the centre of the destination, each playing the bounce once on arrival. It stays in the scene, finished
    /// or not, until its container is disposed.
    /// </summary>
    private sealed class PrototypedVFXParticlesToObservableBinding : WithCompositeDisposable
    {
        private readonly float _distBounce;
        private readonly float _speed;
        private readonly float _start;
        private readonly RectTransform _destination;
        private readonly LegacyAnimation? _bounceAnimation;
        private readonly AnimationClip? _bounceClip;
        /// <summary>
        /// Keyed by a particle's random seed, which identifies it from frame to frame while its
        /// array slot may change. False means steered but not yet arrived, true means its bounce
        /// has played; particles younger than _start have no entry.
        /// </summary>
        private readonly Dictionary<uint, bool> _finished = new();
        private readonly ParticleSystem _system;
        private readonly Observer<Unit>? _animationBounce;
        private IUISound? _startSound;
        private IUISound? _bounceSound;
        private readonly ICollection<IDisposable> _container;
        /// <summary>
        /// Reused between frames and replaced when too short, so it can be longer than the number
        /// of live particles; loops must stop at count, not at Length.
        /// </summary>
        private Particle[] _particles = [];
        /// <summary>
        /// Seeds met in the current frame, used to drop entries of dead particles from _finished.
        /// </summary>
        private readonly HashSet<uint> _seen = new();

        public PrototypedVFXParticlesToObservableBinding(TypedBinder binder, ICollection<IDisposable> container, string? texture, RectTransform destination,
            SceneObject prototype, Transform? source, float distBounce, float speed, float start, string? startSoundId, string? bounceSoundId,
            LegacyAnimation? bounceAnimation, AnimationClip? bounceClip, Observer<Unit>? animationBounce)
        {
            _container = container;
            _distBounce = distBounce;
            _speed = speed;
            _start = start;
            _destination = destination;
            _bounceAnimation = bounceAnimation;
            _bounceClip = bounceClip;
            _animationBounce = animationBounce;
            var instance = EngineObject.Instantiate(prototype);
            _system = instance.GetComponent<ParticleSystem>() ?? throw new NullReferenceException();
            // Parenting comes before positioning: the instance keeps its local values under the
            // new parent, so a world position set earlier would be shifted by the layer.
            instance.Transform.SetParent(binder.vfxLayer, worldPositionStays: false);
            if (source is not null) instance.Transform.Position = source.Position;
            if (!string.IsNullOrEmpty(texture))
                instance.GetComponent<ParticleSystemToCanvas>()!._texture = ImageResources.LoadSprite(texture);
            if (!string.IsNullOrEmpty(startSoundId))
            {
                _startSound = binder.uiSoundFactory!.Create(startSoundId);
                _startSound?.Play();
            }
            // Created up front but played in Step, once for each arriving particle.
            if (!string.IsNullOrEmpty(bounceSoundId)) _bounceSound = binder.uiSoundFactory!.Create(bounceSoundId);
            // Ties the per-frame step and the instance to this object's disposal, so both end
            // together.
            Add(Observable.EveryUpdate().Subscribe(this, static (_, self) => self.Step()));
            Add(Disposable.Create(instance, static o => EngineObject.Destroy(o)));
        }

        /// <summary>
        /// Reads the live particles, moves those old enough, writes them back, then forgets the
        /// dead ones and checks whether the sounds can go.
        /// </summary>
        private void Step()
        {
            var count = _system.particleCount;
            if (_particles.Length < count) _particles = new Particle[count];
            count = _system.GetParticles(_particles);
            var rect = _destination.Rect;
            // Recomputed each frame, so a moving destination is followed. The point is in world
            // space and is compared with p.position directly, which requires a particle system
            // that simulates in world space.
            var target = _destination.Transform.TransformPoint(new Vector3(rect.Center, 0));
            var step = _speed * Time.DeltaTime;
            _seen.Clear();
            for (var i = 0; i < count; i++)
            {
                // The ref makes the new position land in the array; a copy of the struct would
                // lose it before SetParticles.
                ref var p = ref _particles[i];
                _seen.Add(p.randomSeed);
                var age = p.startLifetime - p.remainingLifetime;
                // With a start lifetime of 2, 1.5 remaining and _start at 0.6, the age is 0.5 and
                // the particle still flies on its own.
                if (age < _start) continue;
                _finished.TryAdd(p.randomSeed, false);
                var before = p.position;
                var to = target - before;
                var distance = to.Length();
                // With speed 600 and a frame of 0.02 s the step is 12: from a distance of 30 the
                // particle covers 12 and has 18 left, from 10 it lands on the target. Landing also
                // covers distance 0, which would otherwise divide by zero.
                p.position = distance <= step ? target : before + to / distance * step;
                // Uses the distance before this frame's move, so a particle that jumps onto the
                // target from outside _distBounce bounces a frame later at the earliest. The test
                // is strict: a _distBounce of 0 gives no bounce.
                if (distance < _distBounce && !_finished[p.randomSeed])
                {
                    _finished[p.randomSeed] = true;
                    // The observer is notified along with the animation, so without an animation
                    // it hears nothing, while the sound plays either way. An animation requires a
                    // clip.
                    if (_bounceAnimation is not null)
                    {
                        _bounceAnimation.Play(_bounceClip!.Name);
                        _animationBounce?.OnNext(Unit.Default);
                    }
                    _bounceSound?.Play();
                }
            }
            _system.SetParticles(_particles, count);
            // A particle can die before it arrives; its false entry would otherwise block the
            // release of the sounds below. The keys are copied because the loop removes entries.
            foreach (var seed in _finished.Keys.ToArray())
                if (!_seen.Contains(seed)) _finished.Remove(seed);
            if (_system.isPlaying || _finished.Values.Any(arrived => !arrived)) return;
            _startSound?.Dispose();
            _bounceSound?.Dispose();
            // The step keeps running after this, and null turns its later sound calls into no-ops.
            _startSound = _bounceSound = null;
            // The effect itself stays until its container goes: a burst stops playing before its young particles
            // are steered, so "nothing left to arrive" is no sign that they have flown.
        }
    }
}
