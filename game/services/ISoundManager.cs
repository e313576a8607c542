namespace Brask.Game.Services;

/// <summary>The sound manager of a run: configured effects by id and per-tag volume.</summary>
public interface ISoundManager
{
    /// <summary>The configured effect, or none for an unknown id.</summary>
    ISoundEffect? GetEffect(string id);

    /// <summary>A new controllable instance of the effect, or none for an unknown id.</summary>
    ISoundEffectInstance? GetEffectInstance(string id);

    void SetVolume(string tag, float volume);
}
