using System.Text.Json;
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>
/// Our asset bundle: one file of JSON assets, <c>{"assets": [{"name": PATH, "type": TYPE, "data": {...}}]}</c>,
/// whose types come from an allow-list (<see cref="AllowedTypes"/>); nothing else in a bundle is ever turned into
/// an object. Loading a path yields a bundle, or nothing with the reason (naming file and field) beside it.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>The asset types a bundle may hold, by the name written under "type".</summary>
    public static readonly IReadOnlyDictionary<string, AssetType> AllowedTypes = new Dictionary<string, AssetType>(StringComparer.Ordinal)
    {
        [nameof(LocaleMap)] = new(typeof(LocaleMap), (e, file, name) => LocalizationJson.ReadLocaleMap(e, file, name),
            (w, o) => LocalizationJson.Write(w, (LocaleMap)o)),
        [nameof(LocalizationDataContainer)] = new(typeof(LocalizationDataContainer), (e, file, name) => LocalizationJson.ReadContainer(e, file, name),
            (w, o) => LocalizationJson.Write(w, (LocalizationDataContainer)o)),
        [nameof(ResourceMapContainer)] = new(typeof(ResourceMapContainer), (e, file, name) => ResourceMapJson.Read(e, file, name),
            (w, o) => ResourceMapJson.Write(w, ((ResourceMapContainer)o).map)),
        [nameof(TextAsset)] = new(typeof(TextAsset), (e, file, name) => new TextAsset(name, new AssetJson(file).Text(e, "text", "")),
            (w, o) =>
            {
                w.WriteStartObject();
                w.WriteString("text", ((TextAsset)o).Text);
                w.WriteEndObject();
            }),
    };

    private readonly List<(string Name, EngineObject Asset)> _assets;

    private AssetBundle(string name, List<(string, EngineObject)> assets) : base(name) => _assets = assets;

    public sealed record AssetType(Type Type, Func<JsonElement, string, string, EngineObject> Read, Action<Utf8JsonWriter, EngineObject> Write);

    public IEnumerable<string> GetAllAssetNames() => _assets.Select(a => a.Name);

    public T? LoadAsset<T>(string name) where T : EngineObject => Find(name) as T;

    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject => Find(name) is T t ? [t] : [];

    /// <summary>The named asset, of whatever type it is; none when the bundle lacks it.</summary>
    public async Task<EngineObject?> LoadAssetAsync(string name)
    {
        await Task.Yield();
        return Find(name);
    }

    /// <summary>The named asset with its sub-assets (ours have none); none when the bundle lacks it.</summary>
    public async Task<EngineObject[]?> LoadAssetWithSubAssetsAsync(string name)
    {
        await Task.Yield();
        return Find(name) is { } asset ? [asset] : null;
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => _assets.Select(a => a.Asset).OfType<T>().ToArray();

    /// <summary>Frees the bundle; with <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
            foreach (var (_, asset) in _assets) DestroyImmediate(asset);
        DestroyImmediate(this);
    }

    private EngineObject? Find(string name)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        foreach (var (n, asset) in _assets)
        {
            if (string.Equals(n, name, StringComparison.Ordinal) && IsAlive(asset)) return asset;
        }
        return null;
    }

    /// <summary>Loads a bundle file; the result holds the bundle, or none and the reason.</summary>
    public static async Task<AssetBundleLoad> LoadFromFileAsync(string path)
    {
        byte[] bytes;
        try
        {
            // A pipe in a bundle's place would hold the opening thread for ever; it is refused as a failed load.
            bytes = await File.ReadAllBytesAsync(Brask.Core.Files.FileKind.RefuseWaiting(path));
        }
        catch (Exception e)
        {
            return new AssetBundleLoad(null, e);
        }
        try
        {
            return new AssetBundleLoad(Read(bytes, path), null);
        }
        catch (Exception e)
        {
            return new AssetBundleLoad(null, e);
        }
    }

    public static AssetBundle Read(byte[] bytes, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (document)
        {
            var json = new AssetJson(file);
            var assets = new List<(string, EngineObject)>();
            var i = 0;
            foreach (var item in json.Array(document.RootElement, "assets", "").EnumerateArray())
            {
                var at = $"assets[{i++}]";
                var name = json.Text(item, "name", at);
                var typeName = json.Text(item, "type", at);
                if (!AllowedTypes.TryGetValue(typeName, out var type))
                    throw json.Bad(at + ".type", $"names the unknown asset type \"{typeName}\" (known: {string.Join(", ", AllowedTypes.Keys)})");
                var data = json.Property(item, "data", at);
                // Errors inside an asset name the bundle file and the asset's place in it.
                assets.Add((name, type.Read(data, $"{file} {at}.data", name)));
            }
            return new AssetBundle(Path.GetFileName(file), assets);
        }
    }

    /// <summary>Writes assets as a bundle file's bytes; each must be of an allowed type.</summary>
    public static byte[] Write(IEnumerable<(string Name, EngineObject Asset)> assets)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("assets");
            foreach (var (name, asset) in assets)
            {
                var match = AllowedTypes.FirstOrDefault(t => t.Value.Type == asset.GetType());
                if (match.Value is null) throw new ArgumentException($"The asset {name} is a {asset.GetType().Name}, which bundles cannot hold.");
                var (typeName, type) = (match.Key, match.Value);
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteString("type", typeName);
                writer.WritePropertyName("data");
                type.Write(writer, asset);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }
}

public sealed record AssetBundleLoad(AssetBundle? assetBundle, Exception? error);
