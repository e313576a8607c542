using R3;

namespace Brask.Game.App.Root;

/// <summary>What the root of the game needs of the engine that runs it.</summary>
public interface IRootHost
{
    IEngineLog Log { get; }

    /// <summary>The per-frame update provider, pumped by the frame loop on the main thread.</summary>
    FrameProvider Frames { get; }

    /// <summary>The clock of main-thread timers.</summary>
    TimeProvider MainThreadTime { get; }

    /// <summary>The clock of main-thread timers that runs on while the game is paused.</summary>
    TimeProvider UnscaledTime => MainThreadTime;

    /// <summary>The main thread's context, pumped once a frame.</summary>
    SynchronizationContext MainThread { get; }

    bool IsDevelopmentBuild { get; }

    /// <summary>"win", "mac", "android", "ios", or empty on any other platform.</summary>
    string Platform { get; }

    string PersistentDataPath { get; }

    float TimeScale { get; set; }

    /// <summary>Whether the back key (Escape) went down in this frame.</summary>
    bool IsBackKeyDown { get; }

    /// <summary>Fires once when the application quits.</summary>
    Observable<Unit> Quitting { get; }

    /// <summary>Fires when the window gains focus and when the application comes back from a pause.</summary>
    Observable<Unit> FocusGainedOrResumed => Observable.Empty<Unit>();

    void Quit();

    /// <summary>The player-preference store the saved settings live in.</summary>
    global::Platform.Engine.Storage.PreferencesStore PreferenceStore => global::Platform.Engine.Storage.PlayerPreferences.Store;

    /// <summary>The frame rate the window aims at; the saved "fps" setting drives it.</summary>
    void SetTargetFrameRate(int framesPerSecond) { }

    void OpenUrl(string url);

    int GetPreferenceInt(string key, int defaultValue);

    void ApplySystemSettings(SystemSettings settings);

    /// <summary>Hands the sprite atlases to the resource manager.</summary>
    void SetSpriteAtlases(IReadOnlyList<object> atlases);
}
