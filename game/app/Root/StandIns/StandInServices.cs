using Brask.Game.Meta.Startup;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using R3;

namespace Brask.Game.App.Root.StandIns;

/// <summary>Localization until the localization service comes: no texts.</summary>
public sealed class NullLocalization : ILocalization
{
    public Locale locale => new("en");

    public event Action stringsChanged { add { } remove { } }

    public bool TryGetString(LocalizedStringId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string text)
    {
        text = null;
        return false;
    }

    public bool Contains(LocalizedStringId id) => false;

    public string GetString(LocalizedStringId id) =>
        throw new LocalizationEntryNotFoundException($"Entry with id :{id.id} and context: {id.context} cannot be found for locale {locale}");
}

/// <summary>Interface sounds until the sound service comes: every id gives a sound that plays nothing.</summary>
public sealed class SilentUISoundFactory : IUISoundFactory
{
    public IUISound Create(string soundId) => new Silent();

    private sealed class Silent : IUISound
    {
        public void Play() { }
        public void Stop() { }
        public void Dispose() { }
    }
}

/// <summary>Interface music until the sound service comes: silence.</summary>
public sealed class SilentUIMusic : IUIMusic
{
    public void Play(string musicId, bool interruptItself) { }
    public void Stop() { }
}

/// <summary>Shared analytics until the analytics sink comes: the event goes to the engine log.</summary>
public sealed class LoggingSharedAnalytics : ISharedAnalytics
{
    private readonly IEngineLog _log;

    public LoggingSharedAnalytics(IEngineLog log)
    {
        _log = log;
    }

    public void LogException(Exception exception) => _log.Log("Analytics event: exception");

    public void SetRegDate(DateTime date)
    {
    }

    public void SetPlayerId(string playerId)
    {
    }

    public void OnApplicationLoad(string quolmEnv)
    {
    }
}

/// <summary>The meta start-up until it comes: an empty meta layer.</summary>
public sealed class EmptyMetaFactory : IMetaFactoryAsync
{
    private readonly IEngineLog _log;

    public EmptyMetaFactory(IEngineLog log)
    {
        _log = log;
    }

    public Task<IDisposable> LoadMeta(Observer<string> progress)
    {
        _log.Log("Meta layer: nothing to load yet");
        return Task.FromResult<IDisposable>(Disposable.Create(() => _log.Log("Meta layer disposed")));
    }
}
