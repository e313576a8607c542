using Platform.Engine;

namespace Brask.Game.Services.Content;

public interface ISetData
{
    string name { get; }
    IReadOnlyList<int> assets { get; }
}

public interface IAssetData
{
    string name { get; }
    int bundle { get; }
}

public interface IBundleData
{
    string name { get; }
    string fileName { get; }
    long localSize { get; }
    long downloadSize { get; }
    IReadOnlyList<int> dependencies { get; }
}

public interface IResourceMap
{
    string hash { get; }
    IReadOnlyList<ISetData> sets { get; }
    IReadOnlyList<IAssetData> assets { get; }
    IReadOnlyList<IBundleData> bundles { get; }
}

/// <summary>A named set of assets fetched together, by index into the catalogue's assets.</summary>
public sealed class SetData : ISetData
{
    public string _name;
    public List<int> _assets;

    public SetData(string name, IEnumerable<int> assets)
    {
        _name = name;
        _assets = assets.ToList();
    }

    public string name => _name;
    public IReadOnlyList<int> assets => _assets;
}

/// <summary>An asset by the name it is loaded under, and the catalogue index of the bundle that holds it.</summary>
public sealed class AssetData : IAssetData
{
    public string _name;
    public int _bundle;

    public AssetData(string name, int bundle)
    {
        _name = name;
        _bundle = bundle;
    }

    public string name => _name;
    public int bundle => _bundle;
}

public sealed class BundleData : IBundleData
{
    public string _name = string.Empty;
    public string _fileName = string.Empty;
    public long _localSize;
    public long _downloadSize;
    public List<int> _dependencies = new();

    public BundleData()
    {
    }

    public BundleData(string name, string fileName, long localSize, long downloadSize, IEnumerable<int> dependencies)
    {
        _name = name;
        _fileName = fileName;
        _localSize = localSize;
        _downloadSize = downloadSize;
        _dependencies = dependencies.ToList();
    }

    public string name { get => _name; set => _name = value; }
    public string fileName { get => _fileName; set => _fileName = value; }
    public long localSize { get => _localSize; set => _localSize = value; }
    public long downloadSize { get => _downloadSize; set => _downloadSize = value; }

    public IReadOnlyList<int> dependencies
    {
        get => _dependencies;
        set => _dependencies = value.ToList();
    }
}

/// <summary>The catalogue of one group of downloadable bundles; all indices are positions within it.</summary>
public sealed class ResourceMap : IResourceMap
{
    public string _hash;
    public List<SetData> _sets;
    public List<AssetData> _assets;
    public List<BundleData> _bundles;

    public ResourceMap(IEnumerable<SetData> sets, IEnumerable<AssetData> assets, IEnumerable<BundleData> bundles, string hash)
    {
        _sets = sets.ToList();
        _assets = assets.ToList();
        _bundles = bundles.ToList();
        _hash = hash;
    }

    public string hash => _hash;
    public IReadOnlyList<ISetData> sets => _sets;
    public IReadOnlyList<IAssetData> assets => _assets;
    public IReadOnlyList<IBundleData> bundles => _bundles;
}

/// <summary>The settings asset inside a catalogue bundle; found there by its type.</summary>
public sealed class ResourceMapContainer : EngineObject
{
    public const string DEFAULT_ASSET_PATH = "Assets/ResourceMapContainer.asset";

    public ResourceMapContainer(ResourceMap map, string? name = null) : base(name ?? DEFAULT_ASSET_PATH) => this.map = map;

    public ResourceMap map;
}

public interface IResourceMapBundle
{
    string url { get; }
    string filename { get; }
    int startIndex { get; }
    IResourceMap map { get; }
}

/// <summary>A catalogue as an asset manager added it: where from, under which file name, at which bundle index.</summary>
public sealed class ResourceMapBundle : IResourceMapBundle
{
    public ResourceMapBundle(string url, string filename, int startIndex, IResourceMap map)
    {
        this.url = url;
        this.filename = filename;
        this.startIndex = startIndex;
        this.map = map;
    }

    public string url { get; }
    public string filename { get; }
    public int startIndex { get; }
    public IResourceMap map { get; }
}

/// <summary>The file names of the bundles that ship inside the application package.</summary>
public sealed class StreamingAssetsBundlesDescriptor : EngineObject
{
    public const string DEFAULT_PATH = "Assets/Resources/StreamingAssetsBundlesDescriptor.asset";
    public const string DEFAULT_RESOURCE_NAME = "StreamingAssetsBundlesDescriptor";

    public StreamingAssetsBundlesDescriptor(string[]? bundleNames = null) : base(DEFAULT_RESOURCE_NAME) => this.bundleNames = bundleNames;

    public string[]? bundleNames;
}
