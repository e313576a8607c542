using Brask.Game.Services.Analytics;
using Brask.Game.Services.Logging;
using Brask.Game.Services.Sound;
using Brask.Reference.Json;
using Platform.Engine;

namespace Brask.Game.Services;

/// <summary>
/// The steps that bring the services up, for the host and the root registrations: logging at application load,
/// the shipped sound content, the sound manager (made once, while none exists) and the local event log.
/// </summary>
public static class ServicesStartup
{
    /// <summary>At application load, before the first scene: the sound content and the logging configuration.</summary>
    public static void AtApplicationLoad(World world)
    {
        SoundContent.Register(world.Resources);
        EngineLogging.Init();
    }

    /// <summary>The sound manager; the first call makes it from "Conf/SoundManager/Config".</summary>
    public static ISoundManager SoundManagerInstance()
    {
        if (SoundManager.Instance is null) SoundManager.Init();
        return SoundManager.Instance!;
    }

    /// <summary>
    /// A sound manager of its own over the current world, with the shipped sound content registered there: for runs
    /// outside the game's process-wide services (tests, benchmarks).
    /// </summary>
    public static ISoundManager NewSoundManager()
    {
        SoundContent.Register(World.Current.Resources);
        var loader = new ResourceLoader();
        return new SoundManagerImplementation(new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, loader), loader);
    }

    /// <summary>
    /// The local CSV event log in the cache folder of the data folder. A log that cannot be opened is reported once
    /// and replaced by one that drops its events, so the game goes on without it.
    /// </summary>
    public static IAnalyticsLogger CreateEventLog(IJSON json, Action<string>? reportError = null) =>
        CreateEventLog(Path.Combine(EngineLogging.CacheFolder, CSVAnalyticsLogger.FileName), json, reportError);

    public static IAnalyticsLogger CreateEventLog(string path, IJSON json, Action<string>? reportError)
    {
        try
        {
            return new CSVAnalyticsLogger(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (reportError ?? (m => EngineLog.Error(m)))($"The analytics event log {path} cannot be opened; events are not logged: {e.Message}");
            return new DroppedAnalyticsLogger(path);
        }
    }
}
