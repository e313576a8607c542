using System.Diagnostics;
using Brask.Game.App.Errors;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Storage;
using R3;

namespace Brask.Game.App.Root;

/// <summary>The root's view of the running engine: its log, frames, main thread, clock, input and life cycle.</summary>
public sealed class EngineRootHost : IRootHost, IEngineLog
{
    private readonly World _world;
    private readonly Dictionary<LogMessageHandler, Action<LogEntry>> _listeners = new();
    private readonly Dictionary<Action<Exception>, Action<LogEntry>> _exceptionListeners = new();

    public EngineRootHost(World world, bool isDevelopmentBuild)
    {
        _world = world;
        IsDevelopmentBuild = isDevelopmentBuild;
        Quitting = Observable.FromEvent(h => world.Lifecycle.Quitting += h, h => world.Lifecycle.Quitting -= h);
        FocusGainedOrResumed = FocusGainedOrResumedOf(world);
    }

    /// <summary>Each time the world's application gains focus or comes back from a pause.</summary>
    public static Observable<Unit> FocusGainedOrResumedOf(World world) => Observable.Merge(
            Observable.FromEvent<bool>(h => world.Lifecycle.FocusChanged += h, h => world.Lifecycle.FocusChanged -= h).Where(focused => focused),
            Observable.FromEvent<bool>(h => world.Lifecycle.PauseChanged += h, h => world.Lifecycle.PauseChanged -= h).Where(paused => !paused))
        .Select(_ => Unit.Default);

    public IEngineLog Log => this;
    public FrameProvider Frames => _world.UpdateFrames;
    public TimeProvider MainThreadTime => _world.ScaledTimeProvider;

    public TimeProvider UnscaledTime => _world.UnscaledTimeProvider;
    public SynchronizationContext MainThread => _world.Tasks.Context;
    public bool IsDevelopmentBuild { get; }
    public string Platform => PlatformInfo.CurrentPlatform();
    public string PersistentDataPath => DataFolder.Current;

    public float TimeScale
    {
        get => _world.Time.TimeScale;
        set => _world.Time.TimeScale = value;
    }

    public bool IsBackKeyDown => _world.Input.GetKeyDown(Key.Escape);
    public Observable<Unit> Quitting { get; }
    public Observable<Unit> FocusGainedOrResumed { get; }

    /// <summary>The one-time settings as applied; the frame rate goes to the screen, which the window follows.</summary>
    public SystemSettings? AppliedSettings { get; private set; }

    public IReadOnlyList<object> SpriteAtlases { get; private set; } = Array.Empty<object>();

    public void Quit() => _world.Lifecycle.RequestQuit();

    public void SetTargetFrameRate(int framesPerSecond) => _world.Screen.TargetFrameRate = framesPerSecond;

    /// <summary>Hands a web address to the desktop's opener; anything else is refused, whoever asks.</summary>
    public void OpenUrl(string url)
    {
        if (!WebLink.IsWeb(url))
        {
            EngineLog.Warning("Refused to open a link that is not an http(s) address.");
            return;
        }
        try
        {
            Process.Start(new ProcessStartInfo(url.Trim()) { UseShellExecute = true });
        }
        catch (Exception e)
        {
            EngineLog.Warning("The link could not be opened: " + e.Message);
        }
    }

    public int GetPreferenceInt(string key, int defaultValue) => PlayerPreferences.GetInt(key, defaultValue);

    public void ApplySystemSettings(SystemSettings settings)
    {
        AppliedSettings = settings;
        // Vertical sync stays off on the desktop, so this rate governs. Sleep, multi-touch and the
        // run-time debug interface have nothing to map onto here.
        _world.Screen.TargetFrameRate = settings.TargetFrameRate;
    }

    public void SetSpriteAtlases(IReadOnlyList<object> atlases)
    {
        SpriteAtlases = atlases;
        Brask.Ivra.ResourceManager.atlases = atlases.OfType<Platform.Engine.UI.SpriteAtlas>().ToList();
        // An index built from an earlier list would hide the new atlases' sprites.
        Brask.Ivra.ResourceManager.ResetSpriteIndex();
    }

    void IEngineLog.Log(string message) => EngineLog.Info(message);
    public void LogWarning(string message) => EngineLog.Warning(message);
    public void LogError(string message) => EngineLog.Error(message);
    public void LogException(Exception exception) => EngineLog.Exception(exception);

    public event LogMessageHandler logMessageReceived
    {
        add
        {
            Action<LogEntry> listener = entry =>
            {
                var stackTrace = entry.Exception?.StackTrace ?? string.Empty;
                var type = ToLogType(entry.Level);
                // A command of an online session that has ended (a reload) failed with it: logged, but the error hook
                // must not open a window for it over the next session, whose player it would take the clicks from.
                if (type == LogType.Exception && entry.Exception is { } failure && Brask.Game.Meta.Transport.QuolmServerProtocol.EndedWithItsSession(failure))
                    type = LogType.Warning;
                // The engine raises the event on the logging thread; the root's listeners live on the main thread.
                var context = _world.Tasks.Context;
                if (context.IsMainThread)
                    value(entry.Message, stackTrace, type);
                else
                    context.Post(_ => value(entry.Message, stackTrace, type), null);
            };
            _listeners[value] = listener;
            EngineLog.Logged += listener;
        }
        remove
        {
            if (_listeners.Remove(value, out var listener))
                EngineLog.Logged -= listener;
        }
    }

    public event Action<Exception> exceptionLogged
    {
        add
        {
            Action<LogEntry> listener = entry =>
            {
                if (entry.Level != LogLevel.Exception || entry.Exception is not { } failure) return;
                var context = _world.Tasks.Context;
                if (context.IsMainThread)
                    value(failure);
                else
                    context.Post(_ => value(failure), null);
            };
            _exceptionListeners[value] = listener;
            EngineLog.Logged += listener;
        }
        remove
        {
            if (_exceptionListeners.Remove(value, out var listener))
                EngineLog.Logged -= listener;
        }
    }

    private static LogType ToLogType(LogLevel level) => level switch
    {
        LogLevel.Info => LogType.Log,
        LogLevel.Warning => LogType.Warning,
        LogLevel.Error => LogType.Error,
        _ => LogType.Exception,
    };
}
