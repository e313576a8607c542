namespace Brask.Game.Battle.Loop;

/// <summary>Loads battle assets by path, at once or asynchronously.</summary>
public interface IAssetProvider
{
    T? Load<T>(string path) where T : class;
    Task<T?> LoadAsync<T>(string path) where T : class;
}
