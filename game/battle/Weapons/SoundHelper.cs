using System.Numerics;
using Brask.Game.Services;

namespace Brask.Game.Battle.Loop;

/// <summary>Plays sound effects by id through the sound manager, once or as an instance the caller stops.</summary>
public static class SoundHelper
{
    public static void PlaySfx(ISoundManager? soundManager, string id, Vector3 position) => soundManager?.GetEffect(id)?.Play(position);

    public static void PlaySfx(ISoundManager? soundManager, string id) => soundManager?.GetEffect(id)?.Play();

    /// <summary>As <see cref="PlaySfx(ISoundManager?, string)"/>; an absent or empty id plays nothing.</summary>
    public static void PlaySfxSafe(ISoundManager? soundManager, string? id)
    {
        if (!string.IsNullOrEmpty(id)) PlaySfx(soundManager, id);
    }

    public static void PlaySfxSafe(ISoundManager? soundManager, string? id, Vector3 position)
    {
        if (!string.IsNullOrEmpty(id)) PlaySfx(soundManager, id, position);
    }

    public static ISoundEffectInstance? PlaySfxInstance(ISoundManager? soundManager, string id)
    {
        var instance = soundManager?.GetEffect(id)?.SpawnInstance();
        instance?.Play();
        return instance;
    }
}
