using Brask.Game.Services.Content;
using Platform.Engine;

namespace Brask.Game.Tests.Content;

/// <summary>Catalogues and bundles served by an in-memory back end under one online folder.</summary>
public sealed class CatalogueServer
{
    public const string OnlineDir = "http://content/linux/";

    public readonly TableFilesFactory Files;

    public CatalogueServer(string lockLocation) => Files = new TableFilesFactory(new DownloadableFilesDB(lockLocation));

    /// <summary>A bundle holding text assets named as given.</summary>
    public void Bundle(string fileName, params string[] assets) =>
        Files.Files[OnlineDir + fileName] = (AssetBundle.Write(assets.Select(a => (a, (EngineObject)new TextAsset(a, "text of " + a)))), null);

    public void Raw(string fileName, string text) => Files.Files[OnlineDir + fileName] = (System.Text.Encoding.UTF8.GetBytes(text), null);

    public void Catalogue(string fileName, ResourceMap map) =>
        Files.Files[OnlineDir + fileName] = (AssetBundle.Write([(ResourceMapContainer.DEFAULT_ASSET_PATH, (EngineObject)new ResourceMapContainer(map))]), null);

    /// <summary>bundles: (file name, dependencies); assets: (name, bundle); sets: (name, asset indices).</summary>
    public static ResourceMap Map((string File, int[] Deps)[] bundles, (string Name, int Bundle)[] assets, params (string Name, int[] Assets)[] sets) => new(
        sets.Select(s => new SetData(s.Name, s.Assets)),
        assets.Select(a => new AssetData(a.Name, a.Bundle)),
        bundles.Select(b => new BundleData(b.File, b.File, 10, 100, b.Deps)),
        "hash");
}
