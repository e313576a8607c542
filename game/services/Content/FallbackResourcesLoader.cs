/*
 * Looks assets up in the engine's built-in resources, taking each asset name as the resource path.
 * The registry passed to the constructor is used if there is one; otherwise the current world's
 * registry is looked up again on every access.
 */
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>Serves assets from the engine's built-in resources by name as resource path.</summary>
public sealed class FallbackResourcesLoader : IFallbackAssetLoader
{
    private readonly ResourceRegistry? _resources;

    public FallbackResourcesLoader(ResourceRegistry? resources = null) => _resources = resources;

    private ResourceRegistry Resources => _resources ?? World.Current.Resources;

    public T? LoadAsset<T>(string name) where T : EngineObject => Resources.Load<T>(name);

    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject
    {
        var all = Resources.LoadAll<T>(name);
        // The asset at the path itself comes first when it is a T; otherwise the result is just
        // what LoadAll gave.
        return Resources.Load(name) is T self ? all.Prepend(self).ToArray() : all;
    }

    public async Task<T> LoadAssetAsync<T>(string name) where T : EngineObject
    {
        await Task.Yield();
        // A missing asset faults the task here; one of another type faults it with an
        // InvalidCastException at the cast below.
        var asset = Resources.Load(name) ?? throw new InvalidOperationException("Can't load asset " + name + " from resources");
        return (T)asset;
    }

    public Task<T[]> LoadAssetWithSubAssetsAsync<T>(string name) where T : EngineObject => Task.FromResult(LoadAssetWithSubAssets<T>(name));

    public override string ToString() => nameof(FallbackResourcesLoader);
}
