using Brask.Game.App;
using Brask.Game.App.Root;
using R3;

namespace Brask.Game.Tests.App.Fakes;

public sealed class FakeEngineLog : IEngineLog
{
    public readonly List<(LogType Type, string Text)> Lines = new();

    public event LogMessageHandler logMessageReceived = delegate { };

    public IEnumerable<string> Texts(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text);

    public void Log(string message) => Emit(message, string.Empty, LogType.Log);

    public void LogWarning(string message) => Emit(message, string.Empty, LogType.Warning);

    public void LogError(string message) => Emit(message, string.Empty, LogType.Error);

    public event Action<Exception> exceptionLogged = delegate { };

    // As the engine does: the object first, then the entry as text.
    public void LogException(Exception exception)
    {
        exceptionLogged(exception);
        Emit(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    /// <summary>What the engine does for every message: keep it and raise the event.</summary>
    public void Emit(string condition, string stackTrace, LogType type)
    {
        Lines.Add((type, condition));
        logMessageReceived(condition, stackTrace, type);
    }
}

/// <summary>An engine host whose frames, clock and main thread move only when the test steps them.</summary>
public sealed class FakeRootHost : IRootHost
{
    public readonly FakeEngineLog LogSink = new();
    public readonly FakeFrameProvider FakeFrames = new();
    public readonly ManualTimeProvider Clock = new();
    public readonly PumpedSynchronizationContext Context = new();
    public readonly Subject<Unit> QuittingSubject = new();
    public readonly List<string> OpenedUrls = new();
    public readonly List<SystemSettings> Applied = new();
    public readonly Dictionary<string, int> Preferences = new();
    public IReadOnlyList<object>? Atlases;
    public int QuitCount;
    public readonly List<int> FrameRates = new();

    /// <summary>Kept in memory: nothing saves it, so no file is written.</summary>
    public global::Platform.Engine.Storage.PreferencesStore PreferenceStore { get; } =
        global::Platform.Engine.Storage.PreferencesStore.InFolder(Path.Combine(Path.GetTempPath(), "brask-fake-prefs-" + Guid.NewGuid().ToString("N")));

    public void SetTargetFrameRate(int framesPerSecond) => FrameRates.Add(framesPerSecond);

    public IEngineLog Log => LogSink;
    public FrameProvider Frames => FakeFrames;
    public TimeProvider MainThreadTime => Clock;
    public SynchronizationContext MainThread => Context;
    public bool IsDevelopmentBuild { get; set; }
    public string Platform { get; set; } = PlatformInfo.CurrentPlatform();
    public string PersistentDataPath { get; set; } = string.Empty;
    public float TimeScale { get; set; } = 1f;
    public bool IsBackKeyDown { get; set; }
    public Observable<Unit> Quitting => QuittingSubject;

    public void Quit() => QuitCount++;

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public int GetPreferenceInt(string key, int defaultValue) => Preferences.TryGetValue(key, out var v) ? v : defaultValue;

    public void ApplySystemSettings(SystemSettings settings) => Applied.Add(settings);

    public void SetSpriteAtlases(IReadOnlyList<object> atlases) => Atlases = atlases;

    /// <summary>Runs code as the main thread does, then whatever it posted.</summary>
    public void OnMain(Action action) => Context.Run(action);

    /// <summary>Steps frames: frame work first, then the main-thread continuations of that frame.</summary>
    public void Frame(int count = 1)
    {
        Context.Pump();
        for (var i = 0; i < count; i++)
        {
            Context.Run(() => FakeFrames.Advance());
        }
    }
}
