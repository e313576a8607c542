namespace Brask.Game.Services.Content;

public sealed partial class AssetManager
{
    public const string CompressedPrefix = "jar:file:";

    public bool AreStreamingAssetsCompressed() => streamingAssetsDir.StartsWith(CompressedPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Copies the packaged bundles out of a compressed package into the local folder, once, then reads packaged
    /// bundles from there. Nothing in the live wiring calls it: the desktop's streaming-assets folder is a plain one.
    /// </summary>
    public async Task DecompressStreamingAssets(ExtractionProgress? progress, CancellationToken cancellationToken)
    {
        if (_streamingAssetsOrder is null || !AreStreamingAssetsCompressed()) return;
        var inside = streamingAssetsDir[(streamingAssetsDir.IndexOf('!') + 2)..];
        var sources = new List<string>();
        var destinations = new List<string>();
        foreach (var name in _streamingAssetsOrder)
        {
            var destination = LocalPathOf(name);
            if (File.Exists(destination)) continue;
            sources.Add(inside.Length == 0 ? name : inside.TrimEnd('/') + "/" + name);
            destinations.Add(destination);
        }
        if (sources.Count == 0) return;
        using (var reader = new ApkReader(2 * 1024 * 1024, 4))
        {
            await reader.Extract(sources.ToArray(), destinations.ToArray(), progress, cancellationToken);
        }
        streamingAssetsDir = localDir;
    }
}
