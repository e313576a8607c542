/*
 * Turns embedded JSON resources into weapon stat objects. LoadEmbedded finds the resource of an
 * id, Parse reads the outer "type" and "stats" pair, and the type text then decides which class
 * the stats are read into. Both passes share one set of strict options, and JSON errors leave as
 * InvalidDataException with the source path in front.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Brask.Game.Battle.Loop;
using Platform.Engine;

namespace Brask.Game.Battle.Weapons;

/// <summary>
/// The weapon stat assets built into the game from content/configs/weapons: strict JSON
/// <c>{"type": "WeaponAnimationStats" | "WeaponRecoilStats", "stats": {...}}</c>, read under "Configs/Weapons/{file name}".
/// </summary>
public static class WeaponStatsLoader
{
    public const string EmbeddedPrefix = "Brask.Content.WeaponStats.";
    public const string PathFormat = "Configs/Weapons/{0}";

    /// <summary>
    /// Hides System.IO.File inside this class. It is only the outer envelope of an asset.
    /// </summary>
    sealed class File
    {
        public string type = "";
        /// <summary>
        /// Kept as raw JSON because the target class is known only after "type" has been read.
        /// </summary>
        public JsonElement stats { get; set; }
    }

    /// <summary>
    /// Fields are included because the stat classes have no properties, and unknown keys raise an
    /// error, so a misspelt setting can't pass unnoticed.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new ConfigAssetLoader.CurveConverter() },
    };

    /// <summary>The ids of the stat assets built into the game.</summary>
    public static IEnumerable<string> EmbeddedIds() =>
        typeof(WeaponStatsLoader).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(EmbeddedPrefix, StringComparison.Ordinal))
            .Select(n => Path.GetFileNameWithoutExtension(n[EmbeddedPrefix.Length..]))
            .Order(StringComparer.Ordinal);

    /// <summary>The embedded asset of an id, or none when the game carries no such file.</summary>
    public static DataAsset? LoadEmbedded(string id)
    {
        var assembly = typeof(WeaponStatsLoader).Assembly;
        // For the id "rifle" the resource name is "Brask.Content.WeaponStats.rifle.json". A name
        // the assembly lacks gives a null stream, which the next line passes on as null instead of
        // throwing.
        using var stream = assembly.GetManifestResourceStream(EmbeddedPrefix + id + ".json");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return new DataAsset(id, Parse($"content/configs/weapons/{id}.json", reader.ReadToEnd()));
    }

    public static BaseWeaponStats Parse(string source, string json)
    {
        try
        {
            var file = JsonSerializer.Deserialize<File>(json, Options) ?? throw new InvalidDataException($"{source}: the file is empty.");
            // Matching is exact, case included. A new stat class needs an arm here and its name in
            // the message below.
            Type type = file.type switch
            {
                nameof(WeaponAnimationStats) => typeof(WeaponAnimationStats),
                nameof(WeaponRecoilStats) => typeof(WeaponRecoilStats),
                nameof(WeaponAutoAimStats) => typeof(WeaponAutoAimStats),
                _ => throw new InvalidDataException(
                    $"{source}: \"type\" is \"{file.type}\"; known: WeaponAnimationStats, WeaponRecoilStats, WeaponAutoAimStats."),
            };
            return (BaseWeaponStats)(file.stats.Deserialize(type, Options) ?? throw new InvalidDataException($"{source}: \"stats\" is missing."));
        }
        catch (JsonException e)
        {
            // Keeps the JSON error as the inner exception.
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }
}
