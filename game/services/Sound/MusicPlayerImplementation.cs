/*
 * Plays music through an effect instance held in a static field, so one player can replace or stop
 * what another started. Play looks up the id, swaps the instance and starts it; Stop and Dispose
 * end the music. The instance and its id are set and cleared together.
 */
namespace Brask.Game.Services.Sound;

/// <summary>One piece of music at a time, by effect id; the current music is shared by every player.</summary>
public sealed class MusicPlayerImplementation : IMusicPlayer, IDisposable
{
    private readonly ISoundManager _soundManager;
    private static ISoundEffectInstance? _currentMusic;
    private static string _currentMusicId = "";

    public MusicPlayerImplementation(ISoundManager soundManager) => _soundManager = soundManager;

    public static ISoundEffectInstance? currentMusic => _currentMusic;

    public static string currentMusicId => _currentMusicId;

    public void Play(string musicId, bool isInterruptSelf)
    {
        if (string.IsNullOrEmpty(musicId)) return;
        if (musicId == _currentMusicId && _currentMusic is not null)
        {
            if (!isInterruptSelf) return;
            _currentMusic.Stop();
            _currentMusic.Play();
            return;
        }
        // Fetched before the old music is touched, so an id that yields no instance leaves the
        // current piece playing.
        var instance = _soundManager.GetEffectInstance(musicId);
        if (instance is null) return;
        if (_currentMusic is not null)
        {
            // Disposing an instance does not silence it, so the stop has to come as well.
            _currentMusic.Stop();
            _currentMusic.Dispose();
        }
        _currentMusic = instance;
        _currentMusicId = musicId;
        instance.Play();
    }

    public void Stop()
    {
        if (_currentMusic is null) return;
        _currentMusic.Stop();
        _currentMusic.Dispose();
        _currentMusic = null;
        _currentMusicId = "";
    }

    /// <summary>
    /// Ends the shared music even if another player started it.
    /// </summary>
    public void Dispose() => Stop();

    /// <summary>Forgets the process-wide music without touching it (a new sound system in tests).</summary>
    internal static void ResetShared()
    {
        _currentMusic = null;
        _currentMusicId = "";
    }
}
