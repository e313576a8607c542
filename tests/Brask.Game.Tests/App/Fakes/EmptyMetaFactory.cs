using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;
using R3;

namespace Brask.Game.Tests.App.Fakes;

/// <summary>A meta layer with nothing in it, for tests that watch the boot and the root alone.</summary>
public sealed class EmptyMetaFactory : IMetaFactoryAsync
{
    private readonly IEngineLog _log;

    public EmptyMetaFactory(IEngineLog log) => _log = log;

    public Task<IDisposable> LoadMeta(Observer<string> progress)
    {
        _log.Log("Meta layer: nothing to load yet");
        return Task.FromResult<IDisposable>(Disposable.Create(() => _log.Log("Meta layer disposed")));
    }
}
