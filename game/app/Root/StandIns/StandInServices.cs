using Brask.Game.Meta.Startup;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using R3;

namespace Brask.Game.App.Root.StandIns;

/// <summary>Localization until the localization service comes: no texts.</summary>
public sealed class NullLocalization : ILocalization
{
}

/// <summary>The binder until the binding framework comes: it only notes the binding.</summary>
public sealed class LoggingTypedBinder : ITypedBinder
{
    private readonly IEngineLog _log;

    public LoggingTypedBinder(IEngineLog log)
    {
        _log = log;
    }

    public void CreateFromExisting<TViewModel>(TViewModel viewModel, object sceneObject) where TViewModel : class
        => _log.Log($"Binder: {typeof(TViewModel).Name} bound to {sceneObject}");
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
