using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml;
using Brask.Game.Services.Content;
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Tools.ContentFolder;

/// <summary>What the writer put in the content folder.</summary>
public sealed record ContentFolderResult(string Folder, string BundlesBaseUrl, string Catalogue, IReadOnlyList<string> Bundles);

/// <summary>
/// Writes the local content folder the build ships, which stands in for the content server: "ABTesting.xml" (one
/// variant with "referenceId", "bundlesBaseUrl" and "localizationMap_" + platform), "Environment.config", and the
/// platform folder with the localization catalogue and one bundle per text file plus one for the locale map.
/// File names carry a digest of their bytes: a device keeps a catalogue it has by name, so new texts must come
/// under new names. The same texts give the same bytes.
/// </summary>
public static class ContentFolderWriter
{
    public const string ABTestingFileName = "ABTesting.xml";
    public const string EnvironmentFileName = "Environment.config";
    public const string DefaultPlatform = "linux";
    public const string DefaultReferenceId = "internal";
    public const string FilePrefix = "localization_";
    public const string LocalizationFolder = "Assets/Localization/Resources/";

    /// <param name="output">The content folder to write (created when missing).</param>
    /// <param name="textsFolder">content/texts: "LocaleMap.json" and the text files it names.</param>
    /// <param name="bundlesBaseUrl">Where the game finds the platform folders; the output folder's file:// address when none.</param>
    public static ContentFolderResult Write(string output, string textsFolder, string platform = DefaultPlatform, string? bundlesBaseUrl = null, string referenceId = DefaultReferenceId)
    {
        var (map, files) = BuiltInTexts.ReadFolder(textsFolder);
        var folder = Path.GetFullPath(output);
        var platformFolder = Path.Combine(folder, platform);
        Directory.CreateDirectory(platformFolder);

        var bundles = new List<(string FileName, byte[] Bytes)>();
        var assets = new List<AssetData>();
        var mapAsset = LocalizationContentChecker.DefaultLocaleMap;
        bundles.Add(Named("localemap", AssetBundle.Write([(mapAsset, (EngineObject)map)])));
        assets.Add(new AssetData(mapAsset, 0));
        foreach (var (file, container) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var asset = LocalizationFolder + file + ".asset";
            bundles.Add(Named("text_" + file, AssetBundle.Write([(asset, (EngineObject)container)])));
            assets.Add(new AssetData(asset, bundles.Count - 1));
        }
        var bundleData = bundles.Select(b => new BundleData(Path.GetFileNameWithoutExtension(b.FileName), b.FileName, b.Bytes.Length, b.Bytes.Length, Array.Empty<int>()));
        var resourceMap = new ResourceMap(
            [new SetData(LocalizationContentChecker.SetName, Enumerable.Range(0, assets.Count))],
            assets,
            bundleData,
            Digest(bundles.SelectMany(b => b.Bytes).ToArray()));
        var catalogue = Named("catalogue", AssetBundle.Write([(ResourceMapContainer.DEFAULT_ASSET_PATH, (EngineObject)new ResourceMapContainer(resourceMap))]), ".catalogue");

        // Only earlier versions of our own files are removed; anything else in the folder stays.
        foreach (var old in Directory.EnumerateFiles(platformFolder, FilePrefix + "*"))
        {
            var name = Path.GetFileName(old);
            if (name != catalogue.FileName && bundles.All(b => b.FileName != name)) File.Delete(old);
        }
        foreach (var (fileName, bytes) in bundles.Append(catalogue)) WriteIfChanged(Path.Combine(platformFolder, fileName), bytes);

        var baseUrl = bundlesBaseUrl ?? new Uri(folder + Path.DirectorySeparatorChar).AbsoluteUri;
        WriteIfChanged(Path.Combine(folder, ABTestingFileName), ABTesting(new()
        {
            ["referenceId"] = referenceId,
            [AssetDownloadProvider.BundlesBaseUrlKey] = baseUrl,
            [LocalizationContentChecker.CatalogueKeyPrefix + platform] = catalogue.FileName,
        }));
        WriteIfChanged(Path.Combine(folder, EnvironmentFileName), Environment());
        return new ContentFolderResult(folder, baseUrl, catalogue.FileName, bundles.Select(b => b.FileName).ToList());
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
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
