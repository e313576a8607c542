/*
 * Defines the contract between sound effects and the engine audio sources they borrow. An effect
 * or instance passes itself as owner when it asks a provider for a source, which is set up through
 * these properties and then played. SampleEffectInstance keeps its reference afterwards and
 * compares the owner with itself before touching the source again.
 */
using System.Numerics;
using Platform.Engine.Animation;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

/// <summary>The effect or instance that currently uses a source.</summary>
public interface IAudioSourceOwner
{
    DuckingType duckingType { get; }
}

/// <summary>An engine audio source with an owner, tags, clips, a play state, fades, a tail clip and filters.</summary>
public interface IAudioSourceWrapper
{
    IAudioSourceOwner? owner { get; }
    AudioMixerGroup? outputAudioMixerGroup { get; set; }
    float volume { get; set; }
    float pitch { get; set; }
    float time { get; }
    float timeSamples { get; }
    IAudioClipProvider? clipProvider { get; set; }
    AudioClip? clip { get; }
    bool isPlaying { get; }
    /// <summary>
    /// SampleEffectInstance treats a source in its tail as not playing, so a new Play is let
    /// through during the tail.
    /// </summary>
    bool isPlayingTail { get; }
    bool loop { set; get; }
    LoopType loopType { set; get; }
    bool ignoreListenerVolume { set; get; }
    bool playOnAwake { set; get; }
    bool ignoreListenerPause { set; get; }
    AudioVelocityUpdateMode velocityUpdateMode { set; get; }
    float spatialBlend { get; set; }
    float reverbZoneMix { get; set; }
    bool bypassEffects { get; set; }
    bool bypassListenerEffects { get; set; }
    bool bypassReverbZones { get; set; }
    float dopplerLevel { set; get; }
    float spread { set; get; }
    int priority { set; get; }
    bool mute { set; get; }
    float minDistance { set; get; }
    float maxDistance { set; get; }
    float panStereo { set; get; }
    AudioRolloffMode rolloffMode { set; get; }
    void InvokeDucking();
    void Play(float fadeInTime, int clipIndex);
    void Stop(float fadeOutTime);
    void Pause(float fadeOutTime);
    void GetOutputData(float[] samples, int channel);
    void GetSpectrumData(float[] samples, int channel, FFTWindow window);
    Vector3 position { get; set; }
    TagSet? tags { get; set; }
    List<ISoundFilter> GetAttachedFilters();
    void AttachFilter(ISoundFilter filter);
    /// <summary>
    /// Shared sources go through this before they are configured again, since configuring attaches
    /// filters anew.
    /// </summary>
    void ClearFilters();
    /// <summary>
    /// SampleEffectInstance calls this right after replacing the tags of a source it owns.
    /// </summary>
    void UpdateSourceVolume();
    void SetCustomCurve(AudioSourceCurveType type, AnimationCurve curve);
}
