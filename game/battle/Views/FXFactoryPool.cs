using Brask.Game.Battle.Loop;
using Brask.Game.Services;

namespace Brask.Game.Battle.Views;

/// <summary>Pool of visual effect objects by id, loaded from a path pattern under a root object.</summary>
public class FXFactoryPool : IDisposable
{
    public FXFactoryPool()
    {
    }

    public FXFactoryPool(string pathPattern, string rootName, IAssetProvider assetProvider, ISoundManager? soundManager)
    {
        PathPattern = pathPattern;
        RootName = rootName;
    }

    public string PathPattern { get; } = "VFXs/{0}";

    public string RootName { get; } = "FXRoot";

    /// <summary>Plays an effect by id at a point; logs it until the effect pool is built.</summary>
    public void Play(string fxId, System.Numerics.Vector3 position, Platform.Engine.Transform? parent, System.Numerics.Vector3? normal) =>
        Platform.Engine.EngineLog.Info($"Effect {fxId} at {position} (the effect pool is not built yet)");

    // Nothing is pooled until the effect pool is built; a room's disposal must still get through.
    public void Dispose()
    {
    }
}
