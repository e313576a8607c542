using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml;

namespace Brask.Tools.ContentFolder;

/// <summary>What the writer put in the content folder.</summary>
public sealed record ContentFolderResult(string Folder, string BundlesBaseUrl, string Catalogue, IReadOnlyList<string> Bundles);

/// <summary>
/// Writes the local content folder the build ships, which stands in for the content server: "ABTesting.xml" (one
/// variant with "referenceId", "bundlesBaseUrl" and "localizationMap_" + platform), "Environment.config", and the
/// platform folder with the localization catalogue and one bundle per text file plus one for the locale map. The
/// game names no platform on Linux, so by default the platform folder is the content folder itself.
/// File names carry a digest of their bytes: a device keeps a catalogue it has by name, so new texts must come
/// under new names. The same texts give the same bytes.
/// </summary>
public static class ContentFolderWriter
{
    public const string ABTestingFileName = "ABTesting.xml";
    public const string EnvironmentFileName = "Environment.config";
    public const string DefaultPlatform = "";
    public const string DefaultReferenceId = "internal";
    public const string FilePrefix = "localization_";
    public const string LocalizationFolder = "Assets/Localization/Resources/";
    public const string LocaleMapAsset = LocalizationFolder + "LocaleMap.asset";
    public const string ResourceMapContainerAsset = "Assets/ResourceMapContainer.asset";
    public const string SetName = "LOCALIZATION";

    /// <summary>The bundles base address of a folder that carries its bundles beside its A/B file.</summary>
    public const string RelativeToABTesting = "./";

    /// <param name="output">The content folder to write (created when missing).</param>
    /// <param name="textsFolder">content/texts: "LocaleMap.json" and the text files it names.</param>
    /// <param name="bundlesBaseUrl">Where the game finds the platform folders; when none, "./": the folder of the A/B file itself,
    /// wherever the folder is moved.</param>
    public static ContentFolderResult Write(string output, string textsFolder, string platform = DefaultPlatform, string? bundlesBaseUrl = null, string referenceId = DefaultReferenceId)
    {
        var (map, files) = TextsReader.Read(textsFolder);
        var folder = Path.GetFullPath(output);
        var platformFolder = Path.Combine(folder, platform);
        Directory.CreateDirectory(platformFolder);

        var bundles = new List<(string FileName, byte[] Bytes)>();
        var assets = new List<(string Name, int Bundle)>();
        bundles.Add(Named("localemap", Bundle(LocaleMapAsset, "LocaleMap", w => WriteLocaleMap(w, map))));
        assets.Add((LocaleMapAsset, 0));
        foreach (var file in files)
        {
            var asset = LocalizationFolder + file.Name + ".asset";
            bundles.Add(Named("text_" + file.Name, Bundle(asset, "LocalizationDataContainer", w => WriteTexts(w, file))));
            assets.Add((asset, bundles.Count - 1));
        }
        var hash = Digest(bundles.SelectMany(b => b.Bytes).ToArray());
        var catalogue = Named("catalogue", Bundle(ResourceMapContainerAsset, "ResourceMapContainer", w => WriteCatalogue(w, bundles, assets, hash)), ".catalogue");

        // Only earlier versions of our own files are removed; anything else in the folder stays.
        foreach (var old in Directory.EnumerateFiles(platformFolder, FilePrefix + "*"))
        {
            var name = Path.GetFileName(old);
            if (name != catalogue.FileName && bundles.All(b => b.FileName != name)) File.Delete(old);
        }
        foreach (var (fileName, bytes) in bundles.Append(catalogue)) WriteIfChanged(Path.Combine(platformFolder, fileName), bytes);

        var baseUrl = bundlesBaseUrl ?? RelativeToABTesting;
        WriteIfChanged(Path.Combine(folder, ABTestingFileName), ABTesting(new()
        {
            ["referenceId"] = referenceId,
            ["bundlesBaseUrl"] = baseUrl,
            ["localizationMap_" + platform] = catalogue.FileName,
        }));
        WriteIfChanged(Path.Combine(folder, EnvironmentFileName), Environment());
        return new ContentFolderResult(folder, baseUrl, catalogue.FileName, bundles.Select(b => b.FileName).ToList());
    }

    /// <summary>A bundle file of one asset of an allowed type: <c>{"assets": [{"name", "type", "data"}]}</c>.</summary>
    private static byte[] Bundle(string name, string type, Action<Utf8JsonWriter> data)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("assets");
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteString("type", type);
            writer.WritePropertyName("data");
            data(writer);
            writer.WriteEndObject();
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteLocaleMap(Utf8JsonWriter writer, IReadOnlyList<LocaleEntry> map)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("localeMap");
        foreach (var entry in map)
        {
            writer.WriteStartObject();
            writer.WriteStartObject("locale");
            writer.WriteString("_language", entry.Language);
            writer.WriteString("_script", entry.Script);
            writer.WriteString("_region", entry.Region);
            writer.WriteEndObject();
            writer.WriteString("file", entry.File);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteTexts(Utf8JsonWriter writer, TextFile file)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("localizationData");
        writer.WriteStartArray("entries");
        foreach (var (id, context, value) in file.Entries)
        {
            writer.WriteStartObject();
            writer.WriteString("_id", id);
            writer.WriteString("_context", context);
            writer.WriteString("_value", value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>The catalogue: one set "LOCALIZATION" of every asset, one bundle per asset, no dependencies.</summary>
    private static void WriteCatalogue(Utf8JsonWriter writer, List<(string FileName, byte[] Bytes)> bundles, List<(string Name, int Bundle)> assets, string hash)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("map");
        writer.WriteString("_hash", hash);
        writer.WriteStartArray("_sets");
        writer.WriteStartObject();
        writer.WriteString("_name", SetName);
        writer.WriteStartArray("_assets");
        for (var i = 0; i < assets.Count; i++) writer.WriteNumberValue(i);
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndArray();
        writer.WriteStartArray("_assets");
        foreach (var (name, bundle) in assets)
        {
            writer.WriteStartObject();
            writer.WriteString("_name", name);
            writer.WriteNumber("_bundle", bundle);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("_bundles");
        foreach (var (fileName, bytes) in bundles)
        {
            writer.WriteStartObject();
            writer.WriteString("_name", Path.GetFileNameWithoutExtension(fileName));
            writer.WriteString("_fileName", fileName);
            writer.WriteNumber("_localSize", bytes.Length);
            writer.WriteNumber("_downloadSize", bytes.Length);
            writer.WriteStartArray("_dependencies");
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static (string FileName, byte[] Bytes) Named(string what, byte[] bytes, string extension = ".bundle") =>
        (FilePrefix + what + "_" + Digest(bytes)[..12] + extension, bytes);

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static byte[] ABTesting(Dictionary<string, string> values)
    {
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) }))
        {
            writer.WriteStartElement("ABTesting");
            writer.WriteStartElement("Variant");
            writer.WriteAttributeString("Id", "default");
            writer.WriteStartElement("Data");
            foreach (var (key, value) in values)
            {
                writer.WriteStartElement("Entry");
                writer.WriteAttributeString("Key", key);
                writer.WriteAttributeString("Value", value);
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
        return stream.ToArray();
    }

    /// <summary>The environment of the local content server: no maintenance, no forced update, no game server address.</summary>
    private static byte[] Environment()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("maintenance", false);
            writer.WriteBoolean("forcedUpdate", false);
            writer.WriteString("message", "");
            writer.WriteString("forcedUpdateIOSUrl", "");
            writer.WriteString("forcedUpdateAndroidUrl", "");
            writer.WriteString("gameId", "brask");
            writer.WriteString("quolmUrl", "");
            writer.WriteString("quolmId", "");
            writer.WriteString("notificationServiceUrl", "");
            writer.WriteNumber("notificationServiceRetryIntervalSeconds", 0);
            writer.WriteString("regexpIgnoreExceptions", "");
            writer.WriteBoolean("ignorePalvoIdfa", true);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    // Unchanged files keep their time stamps, so an incremental build copies nothing.
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Brask.Core.Files.AtomicFile.WriteAllBytes(path, bytes);
    }
}
