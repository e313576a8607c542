using Brask.Ivra;

namespace Brask.Game.Battle.Loop;

/// <summary>Loads battle assets from the built-in resources; nothing is loaded asynchronously.</summary>
public sealed class ResourceAssetProvider : IAssetProvider
{
    public T? Load<T>(string path) where T : class => string.IsNullOrEmpty(path) ? null : ResourceManager.LoadAsset<T>(path);

    public Task<T?> LoadAsync<T>(string path) where T : class =>
        throw new NotImplementedException();
}
