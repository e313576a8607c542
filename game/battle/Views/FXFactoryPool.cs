namespace Brask.Game.Battle.Views;

/// <summary>Pool of visual effect objects by id, loaded from a path pattern under a root object.</summary>
public class FXFactoryPool : IDisposable
{
    public void Dispose() => throw new NotImplementedException("FXFactoryPool.Dispose is not built yet.");
}
