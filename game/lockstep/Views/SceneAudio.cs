/*
 * Plays sounds on animator state changes and on enabling or disabling of an object, and fades the
 * mixer between silence and normal. Both players fetch their effect late: their callbacks first
 * call Initialize, which does nothing until the gameplay scope is ready and then runs its body
 * once. A callback that comes before that is silent and is not made up for later. The silence
 * controller is independent of them and works only through its two snapshots.
 */
using Brask.Game.Services;
using Brask.Game.Lockstep.Gameplay;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;

namespace Brask.Game.Lockstep.Views;

public enum WhenToPlayEnum
{
    onStateEnter = 0,
    onStateExit = 1,
    loopDuringState = 2,
}

/// <summary>Plays a sound effect when an animator state is entered or left, through the gameplay scope's sound manager.</summary>
public sealed class AnimatorStateAudioPlayer : StateMachineBehaviour
{
    public string effectId = "";
    public WhenToPlayEnum whenToPlay;
    public bool forceStopOnStateExit;
    public bool isVolumeControlled;
    public string volumeParamName = "";
    private ISoundManager? _soundManager;
    private ISoundEffect? _effect;
    private ISoundEffectInstance? _effectInstance;
    private bool _isInitialized;

    /// <summary>
    /// Tried again at every state change until the scope is ready. An empty effectId still counts
    /// as initialized, with _effect left null, so Play then does nothing.
    /// </summary>
    private void Initialize()
    {
        if (_isInitialized || !GamePlayContainerPleaseDeleteMe.IsReady) return;
        _soundManager = GamePlayContainerPleaseDeleteMe.SoundManager;
        if (!string.IsNullOrEmpty(effectId))
        {
            _effect = _soundManager.GetEffect(effectId);
            _effectInstance = _effect?.SpawnInstance();
        }
        _isInitialized = true;
    }

    private void Play(Animator animator)
    {
        if (_effect is null) return;
        // The earlier instance is disposed before its replacement is spawned, so the player holds
        // one at most and Stop reaches the latest. Entering the state twice restarts the sound on
        // a fresh instance.
        _effectInstance?.Dispose();
        _effectInstance = _effect.SpawnInstance();
        // The animator parameter is read once, before playing; a later change to it does not reach
        // the instance already playing.
        if (isVolumeControlled && !string.IsNullOrEmpty(volumeParamName)) _effectInstance.volume = animator.GetFloat(volumeParamName);
        _effectInstance.Play();
    }

    private void Stop() => _effectInstance?.Stop();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Initialize();
        if (whenToPlay is WhenToPlayEnum.onStateEnter or WhenToPlayEnum.loopDuringState) Play(animator);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Initialize();
        // With onStateEnter and no forced stop, no case matches, so a sound begun on entry plays
        // on after the state is left.
        switch (whenToPlay)
        {
            case WhenToPlayEnum.loopDuringState:
                Stop();
                break;
            case WhenToPlayEnum.onStateExit:
                Play(animator);
                break;
            case WhenToPlayEnum.onStateEnter when forceStopOnStateExit:
                Stop();
                break;
        }
    }

    /// <summary>When the animator goes while the application plays: the instance and the effect are released.</summary>
    public override void OnDestroy()
    {
        // Nothing is released while the application quits or when there is no current world.
        if (Platform.Engine.World.Current is { Lifecycle.IsQuitting: false }) Release();
    }

    public void Release()
    {
        // Stopped before it is disposed, and the instance goes before the effect it was spawned
        // from.
        _effectInstance?.Stop();
        _effectInstance?.Dispose();
        _effect?.Dispose();
    }
}

/// <summary>Plays a sound effect when its object is enabled or disabled, through the gameplay scope's sound manager.</summary>
public sealed class PlaySoundOnObjectEnable : Behaviour
{
    public enum WhenToPlay
    {
        onEnable = 0,
        onDisable = 1,
        loopWhenActive = 2,
    }

    public string effectId = "";
    public WhenToPlay whenToPlay;
    public bool forceStopOnDisable;
    private ISoundManager? _soundManager;
    private ISoundEffect? _effect;
    private ISoundEffectInstance? _effectInstance;
    private bool _isInitialized;

    private void Initialize()
    {
        if (_isInitialized || !GamePlayContainerPleaseDeleteMe.IsReady) return;
        _soundManager = GamePlayContainerPleaseDeleteMe.SoundManager;
        // Only the modes that must stop their sound later need an instance to hold on to. For
        // example, onEnable with forceStopOnDisable takes an instance, while plain onEnable and
        // onDisable take the effect and start it without keeping a handle. So one of the two
        // fields stays null, and the mode must not change after initialization.
        var takesInstance = whenToPlay == WhenToPlay.loopWhenActive || (whenToPlay == WhenToPlay.onEnable && forceStopOnDisable);
        if (takesInstance) _effectInstance = _soundManager.GetEffectInstance(effectId);
        else _effect = _soundManager.GetEffect(effectId);
        _isInitialized = true;
    }

    protected override void OnEnable()
    {
        Initialize();
        switch (whenToPlay)
        {
            case WhenToPlay.loopWhenActive:
                _effectInstance?.Play();
                break;
            case WhenToPlay.onEnable when forceStopOnDisable:
                _effectInstance?.Play();
                break;
            case WhenToPlay.onEnable:
                _effect?.Play();
                break;
        }
    }

    protected override void OnDisable()
    {
        // Needed here too: if the scope became ready only after the object was enabled, an
        // onDisable sound can still play.
        Initialize();
        switch (whenToPlay)
        {
            case WhenToPlay.loopWhenActive:
                _effectInstance?.Stop();
                break;
            case WhenToPlay.onDisable:
                _effect?.Play();
                break;
            case WhenToPlay.onEnable when forceStopOnDisable:
                _effectInstance?.Stop();
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (Platform.Engine.World.Current.Lifecycle.IsQuitting) return;
        _effect?.Dispose();
        _effectInstance?.Stop();
        _effectInstance?.Dispose();
    }
}

/// <summary>
/// A set of mixer parameter values, the engine's mixer snapshot on this platform: a transition fades the mixer to them
/// over its time.
/// </summary>
public sealed class AudioMixerSnapshot
{
    public AudioMixer? mixer;
    public Dictionary<string, float> values { get; } = new();
    public float lastTransitionTime { get; private set; }

    public void TransitionTo(float seconds)
    {
        // Recorded even without a mixer, so the requested time can be read although nothing fades.
        lastTransitionTime = seconds;
        if (mixer is null) return;
        mixer.TransitionTo(values, seconds);
    }
}

/// <summary>Switches between the silence and the normal mixer snapshot.</summary>
public sealed class SilenceAudioEffectController : Behaviour
{
    public AudioMixerSnapshot? snapshotSilenceEnabled;
    public AudioMixerSnapshot? snapshotSilenceDisaled;
    public float transitionTime = 0.2f;
    private bool _isSilence;

    public bool isSilence => _isSilence;

    protected override void Awake() => SetSilenceEffectState(false);

    /// <summary>
    /// Fades back to normal, so that destroying the controller during silence does not leave the
    /// mixer silent.
    /// </summary>
    protected override void OnDestroy() => SetSilenceEffectState(false);

    public void SetSilenceEffectState(bool isSilence)
    {
        (isSilence ? snapshotSilenceEnabled : snapshotSilenceDisaled)?.TransitionTo(transitionTime);
        _isSilence = isSilence;
    }
}
