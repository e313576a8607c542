using R3;

namespace Brask.Game.Meta.Startup;

public interface IMetaFactoryAsync
{
    /// <summary>Runs the meta start-up; the result is the meta layer's handle, whose disposal disposes the meta scope.</summary>
    Task<IDisposable> LoadMeta(Observer<string> progress);
}
