/*
 * Converts a catalogue container from and to JSON. Read builds bundles first, then assets, then
 * sets, because each index is checked against the length of a list that must already be complete.
 * Write emits the same property names, so its output can be read back; the container's own name is
 * not stored and has to be passed to Read.
 */
using System.Text.Json;

namespace Brask.Game.Services.Content;

/// <summary>
/// The stored form of a catalogue container: <c>{"map": {"_hash", "_sets": [{"_name", "_assets": [i]}], "_assets":
/// [{"_name", "_bundle"}], "_bundles": [{"_name", "_fileName", "_localSize", "_downloadSize", "_dependencies": [i]}]}}</c>.
/// Every index is checked against the list it points into.
/// </summary>
public static class ResourceMapJson
{
    public static ResourceMapContainer Read(JsonElement root, string file, string? name = null)
    {
        // Carries the file name for all the checked reads below.
        var json = new AssetJson(file);
        var map = json.Property(root, "map", "");
        var bundles = new List<BundleData>();
        var i = 0;
        foreach (var item in json.Array(map, "_bundles", "map").EnumerateArray())
        {
            var at = $"map._bundles[{i++}]";
            json.Object(item, at);
            // Dependencies stay empty for now; the next loop fills them in.
            bundles.Add(new BundleData(json.Text(item, "_name", at), json.Text(item, "_fileName", at),
                json.Long(item, "_localSize", at), json.Long(item, "_downloadSize", at), Array.Empty<int>()));
        }
        // A second pass is needed because a bundle may depend on a later one. With three bundles,
        // bundle 0 may name 2, which passes only once the count has reached 3.
        i = 0;
        foreach (var item in json.Array(map, "_bundles", "map").EnumerateArray())
        {
            var at = $"map._bundles[{i}]";
            var j = 0;
            // The path for each entry is counted up by j, as in map._bundles[2]._dependencies[0].
            // ToList runs the checks here and not at some later enumeration.
            bundles[i++]._dependencies = json.Array(item, "_dependencies", at).EnumerateArray()
                .Select(d => json.Index(d, $"{at}._dependencies[{j++}]", bundles.Count, "bundles")).ToList();
        }
        // Each asset's bundle index must lie within the finished bundle list.
        var assets = new List<AssetData>();
        i = 0;
        foreach (var item in json.Array(map, "_assets", "map").EnumerateArray())
        {
            var at = $"map._assets[{i++}]";
            json.Object(item, at);
            assets.Add(new AssetData(json.Text(item, "_name", at), json.Index(json.Property(item, "_bundle", at), at + "._bundle", bundles.Count, "bundles")));
        }
        // Sets come last since they point into the assets.
        var sets = new List<SetData>();
        i = 0;
        foreach (var item in json.Array(map, "_sets", "map").EnumerateArray())
        {
            var at = $"map._sets[{i++}]";
            json.Object(item, at);
            var j = 0;
            sets.Add(new SetData(json.Text(item, "_name", at),
                json.Array(item, "_assets", at).EnumerateArray().Select(a => json.Index(a, $"{at}._assets[{j++}]", assets.Count, "assets")).ToList()));
        }
        // The hash is optional: if it is absent or not a string, it is read as an empty string.
        var hash = map.TryGetProperty("_hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : string.Empty;
        // A null name makes the container take its default asset path.
        return new ResourceMapContainer(new ResourceMap(sets, assets, bundles, hash), name);
    }

    /// <summary>
    /// Indices are written unchecked, so a bad one shows up only in Read. The lists come in another
    /// order than Read takes them, which is harmless because Read finds them by name. Flushing the
    /// writer is left to the caller.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, IResourceMap map)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("map");
        writer.WriteString("_hash", map.hash);
        writer.WriteStartArray("_sets");
        foreach (var set in map.sets)
        {
            writer.WriteStartObject();
            writer.WriteString("_name", set.name);
            writer.WriteStartArray("_assets");
            foreach (var a in set.assets) writer.WriteNumberValue(a);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("_assets");
        foreach (var asset in map.assets)
        {
            writer.WriteStartObject();
            writer.WriteString("_name", asset.name);
            writer.WriteNumber("_bundle", asset.bundle);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("_bundles");
        foreach (var bundle in map.bundles)
        {
            writer.WriteStartObject();
            writer.WriteString("_name", bundle.name);
            writer.WriteString("_fileName", bundle.fileName);
            writer.WriteNumber("_localSize", bundle.localSize);
            writer.WriteNumber("_downloadSize", bundle.downloadSize);
            writer.WriteStartArray("_dependencies");
            foreach (var d in bundle.dependencies) writer.WriteNumberValue(d);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
