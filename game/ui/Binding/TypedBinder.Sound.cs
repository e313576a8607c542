/*
 * Turns R3 streams into sounds that play and stop. Each bind call checks its arguments and leaves
 * one disposable in the caller's container; disposing it ends the subscription and releases the
 * sounds made for it. The enablement bind is built on the bool bind: enabling and disabling an
 * object become true and false values in one stream. A bool binding uses one fixed id, either as a
 * sound made up front or through the binder's music player, while the string binding makes a sound
 * when an id first arrives. Both set their fields before subscribing, because a stream may deliver
 * a value during the subscribe call.
 */
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    public void BindSoundToObservable(string soundId, Observable<bool> observable, bool shouldInterruptSelf, bool isMusic, bool stopOnFalseValue, bool stopOnDispose, ICollection<IDisposable> container)
    {
        if (string.IsNullOrEmpty(soundId)) throw new ArgumentException("Argument must not be null or empty string.", nameof(soundId));
        if (container is null) throw new ArgumentNullException(nameof(container));
        container.Add(new SoundBindingToBoolObservable(soundId, this, shouldInterruptSelf, isMusic, stopOnFalseValue, stopOnDispose, observable));
    }

    /// <summary>
    /// Plays on each enabling of the target; at once as well when the target is inactive at bind time or
    /// <paramref name="playAtStartIfEnabled"/> is set. With <paramref name="stopOnDisable"/> each disabling stops it.
    /// </summary>
    public void BindSoundToObjectEnablement(string soundId, SceneObject targetObject, bool playAtStartIfEnabled, bool stopOnDisable, bool playOnlyOnce, bool shouldInterruptSelf, bool isMusic, bool stopOnDispose, ICollection<IDisposable> container)
    {
        if (string.IsNullOrEmpty(soundId)) throw new ArgumentException("Argument must not be null or empty string.", nameof(soundId));
        if (!EngineObject.IsAlive(targetObject)) throw new ArgumentException("Argument must not be null.", nameof(targetObject));
        if (container is null) throw new ArgumentNullException(nameof(container));
        var inactiveAtBind = !targetObject.ActiveInHierarchy;
        var play = targetObject.OnEnableAsObservable().Select(static _ => true);
        // Only an object that is active at bind time with playAtStartIfEnabled unset starts
        // without a play.
        if (inactiveAtBind || playAtStartIfEnabled) play = play.Prepend(true);
        // Take follows Prepend, so a play at bind time counts as the single one and later
        // enablings then stay silent.
        if (playOnlyOnce) play = play.Take(1);
        var stream = play;
        if (stopOnDisable)
        {
            // Stops do not pass through the Take above, so a sound limited to one play can still
            // be stopped by a later disabling.
            var stop = targetObject.OnDisableAsObservable().Select(static _ => false);
            if (inactiveAtBind) stop = stop.Prepend(false);
            stream = Observable.Merge(play, stop);
        }
        // stopOnDisable is passed on as stopOnFalseValue, since false values enter the stream only
        // when it is set.
        BindSoundToObservable(soundId, stream, shouldInterruptSelf, isMusic, stopOnDisable, stopOnDispose, container);
    }

    public void BindSound(Observable<string?> observable, bool shouldInterruptSelf, bool stopOnDispose, ICollection<IDisposable> container)
    {
        if (observable is null) throw new ArgumentException("observable");
        if (container is null) throw new ArgumentNullException(nameof(container));
        container.Add(new SoundBindingToStringObservable(shouldInterruptSelf, stopOnDispose, this, observable));
    }

    private sealed class SoundBindingToBoolObservable : IDisposable
    {
        private readonly string _soundId;
        private readonly TypedBinder _typedBinder;
        private readonly bool _shouldInterruptSelf;
        private readonly bool _isMusic;
        private readonly bool _stopOnFalseValue;
        private readonly bool _stopOnDispose;
        private readonly IUISound? _sound;
        private readonly IDisposable _subscription;

        public SoundBindingToBoolObservable(string soundId, TypedBinder binder, bool shouldInterruptSelf, bool isMusic, bool stopOnFalseValue, bool stopOnDispose, Observable<bool> values)
        {
            _soundId = soundId;
            _typedBinder = binder;
            _shouldInterruptSelf = shouldInterruptSelf;
            _isMusic = isMusic;
            _stopOnFalseValue = stopOnFalseValue;
            _stopOnDispose = stopOnDispose;
            // Music goes through the binder's uiMusic and needs no sound of its own. A null from
            // the factory is kept, and OnValue and Dispose then do nothing with it.
            if (!isMusic) _sound = binder.uiSoundFactory!.Create(soundId);
            _subscription = values.SubscribeRaising(this, static (v, self) => self.OnValue(v), errorsToSender: true);
        }

        private void OnValue(bool value)
        {
            try
            {
                if (_isMusic)
                {
                    // Music stops on false whatever the stop-on-false flag says.
                    if (value) _typedBinder.uiMusic!.Play(_soundId, _shouldInterruptSelf);
                    else _typedBinder.uiMusic!.Stop();
                    return;
                }
                if (_sound is null) return;
                if (value)
                {
                    if (_shouldInterruptSelf) _sound.Stop();
                    _sound.Play();
                }
                else if (_stopOnFalseValue)
                {
                    _sound.Stop();
                }
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        public void Dispose()
        {
            // Ended first, so that no further value from the stream can start the sound again
            // after the stop below.
            _subscription.Dispose();
            if (_isMusic)
            {
                // Stop takes no sound id, so it acts on the binder's music player as a whole and
                // not on this binding's id alone.
                if (_stopOnDispose) _typedBinder.uiMusic!.Stop();
                return;
            }
            if (_sound is null) return;
            if (_stopOnDispose) _sound.Stop();
            _sound.Dispose();
        }
    }

    private sealed class SoundBindingToStringObservable : IDisposable
    {
        private readonly bool _shouldInterruptSelf;
        private readonly bool _stopOnDispose;
        private readonly TypedBinder _typedBinder;
        /// <summary>
        /// One entry per id, compared by exact characters. A null result is stored as well, so an
        /// id without a sound is not asked for twice.
        /// </summary>
        private readonly Dictionary<string, IUISound?> _usedSounds = new(StringComparer.Ordinal);
        private readonly IDisposable _subscription;

        public SoundBindingToStringObservable(bool shouldInterruptSelf, bool stopOnDispose, TypedBinder binder, Observable<string?> ids)
        {
            _shouldInterruptSelf = shouldInterruptSelf;
            _stopOnDispose = stopOnDispose;
            _typedBinder = binder;
            // Not guarded: a failure reaches the stream's source.
            _subscription = ids.SubscribeRaising(this, static (id, self) => self.OnId(id), errorsToSender: true);
        }

        private void OnId(string? id)
        {
            // A null or empty id is ignored; it does not stop a sound that an earlier id started.
            if (string.IsNullOrEmpty(id)) return;
            if (!_usedSounds.TryGetValue(id, out var sound))
            {
                // If Create throws, nothing is stored, and the same id is tried again when it next
                // arrives.
                sound = _typedBinder.uiSoundFactory!.Create(id);
                _usedSounds[id] = sound;
            }
            if (sound is null) return;
            // Only the sound of this same id is interrupted; sounds started for other ids are left
            // alone.
            if (_shouldInterruptSelf) sound.Stop();
            sound.Play();
        }

        public void Dispose()
        {
            _subscription.Dispose();
            foreach (var sound in _usedSounds.Values)
            {
                if (sound is null) continue;
                if (_stopOnDispose) sound.Stop();
                sound.Dispose();
            }
        }
    }
}
