/*
 * Declares how game code obtains sounds by id and controls what is heard. Setting the volume,
 * pausing and resuming each come in three forms: without a tag, for one tag and for several.
 */
using Platform.Engine.Audio;

namespace Brask.Game.Services;

/// <summary>The process-wide sound service: effects by id, one volume per tag, pause and resume by tags.</summary>
public interface ISoundManager
{
    /// <summary>
    /// Both lookups may return null, so callers must check the result before they play it.
    /// </summary>
    ISoundEffect? GetEffect(string id);
    ISoundEffectInstance? GetEffectInstance(string id);
    void SetupListener(string cfg, AudioListener listener);
    float GetVolume(string tag);
    void SetVolume(float value);
    void SetVolume(float value, string tag);
    void SetVolume(float value, IEnumerable<string> tags);
    void PauseSoundSystem(float fadeOutTime);
    void PauseSoundSystem(string tag, float fadeOutTime);
    void PauseSoundSystem(IEnumerable<string> tags, float fadeOutTime);
    void ResumeSoundSystem(float fadeInTime);
    void ResumeSoundSystem(string tag, float fadeInTime);
    void ResumeSoundSystem(IEnumerable<string> tags, float fadeInTime);
    void UnloadUnusedAssets();
    IEnumerable<string> GetAvalibleEffects();
}
