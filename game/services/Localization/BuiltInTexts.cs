using System.Reflection;
using Platform.Engine;

namespace Brask.Game.Services.Localization;

/// <summary>
/// Puts the built-in texts into the resource registry: "LocaleMap" and every text file it names, read from the
/// texts folder of the content (content/texts/: "LocaleMap.json" and one "FILE.json" per text file). The game
/// embeds that folder; tools and tests may read a folder on disk.
/// </summary>
public static class BuiltInTexts
{
    public const string EmbeddedPrefix = "Brask.Content.Texts.";
    public const string LocaleMapFile = "LocaleMap.json";

    /// <summary>Registers the texts embedded in the game; returns false when the build carries none.</summary>
    public static bool RegisterEmbedded(ResourceRegistry resources, Assembly? assembly = null)
    {
        assembly ??= typeof(BuiltInTexts).Assembly;
        var files = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(EmbeddedPrefix, StringComparison.Ordinal))
            .ToDictionary(n => n[EmbeddedPrefix.Length..], n => n, StringComparer.Ordinal);
        if (!files.ContainsKey(LocaleMapFile)) return false;
        Register(resources, file => files.TryGetValue(file, out var name) ? ReadResource(assembly, name) : null);
        return true;
    }

    /// <summary>Registers the texts of a folder; fails naming the file when the map or a text file is missing or bad.</summary>
    public static void RegisterFolder(ResourceRegistry resources, string folder) =>
        Register(resources, file =>
        {
            var path = Path.Combine(folder, file);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        });

    /// <summary>The locale map and text files of a folder, read and checked.</summary>
    public static (LocaleMap Map, IReadOnlyDictionary<string, LocalizationDataContainer> Files) ReadFolder(string folder) =>
        Read(file =>
        {
            var path = Path.Combine(folder, file);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        });

    private static void Register(ResourceRegistry resources, Func<string, string?> read)
    {
        var (map, containers) = Read(read);
        // Registered only once everything read, so a bad file leaves the previous texts in place.
        resources.Register(ResourcesLocalizationSource.DefaultLocaleMapPath, map);
        // The debug locale override reads the same map under its own path.
        resources.Register(LocalizationWrapper.LocaleMapPath, map);
        foreach (var (file, container) in containers) resources.Register(file, container);
    }

    private static (LocaleMap, IReadOnlyDictionary<string, LocalizationDataContainer>) Read(Func<string, string?> read)
    {
        var mapText = read(LocaleMapFile) ?? throw new FileNotFoundException($"The texts have no {LocaleMapFile}.", LocaleMapFile);
        var map = LocalizationJson.ReadLocaleMap(mapText, LocaleMapFile, ResourcesLocalizationSource.DefaultLocaleMapPath);
        var containers = new Dictionary<string, LocalizationDataContainer>(StringComparer.Ordinal);
        foreach (var file in map.localeMap.Select(p => p.file).Distinct())
        {
            var name = file + ".json";
            var text = read(name) ?? throw new FileNotFoundException($"{LocaleMapFile} names the text file \"{file}\", but {name} is missing.", name);
            containers[file] = LocalizationJson.ReadContainer(text, name, file);
        }
        return (map, containers);
    }

    private static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
