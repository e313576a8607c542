using System.Numerics;
using Brask.Game.Services;

namespace Brask.Game.Battle.Loop;

/// <summary>Plays sound effects by id through the sound manager, once or as an instance the caller stops.</summary>
public static class SoundHelper
{
    // A one-shot play goes on after its effect is disposed; disposing at once lets the sound manager release the
    // configuration when nothing else holds it.
    public static void PlaySfx(ISoundManager soundManager, string id, Vector3 position)
    {
        using var effect = soundManager.GetEffect(id);
        effect?.Play(position);
    }

    public static void PlaySfx(ISoundManager soundManager, string id)
    {
        using var effect = soundManager.GetEffect(id);
        effect?.Play();
    }

    /// <summary>As <see cref="PlaySfx(ISoundManager, string)"/>; an absent or empty id plays nothing.</summary>
    public static void PlaySfxSafe(ISoundManager soundManager, string? id)
    {
        if (!string.IsNullOrEmpty(id)) PlaySfx(soundManager, id);
    }

    public static void PlaySfxSafe(ISoundManager soundManager, string? id, Vector3 position)
    {
        if (!string.IsNullOrEmpty(id)) PlaySfx(soundManager, id, position);
    }

    public static ISoundEffectInstance? PlaySfxInstance(ISoundManager soundManager, string id)
    {
        // The instance holds its own reference; the caller disposes it when done.
        var instance = soundManager.GetEffectInstance(id);
        instance?.Play();
        return instance;
    }
}
