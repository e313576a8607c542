/*
 * Turns JSON text into typed configuration objects and hands them to the engine's resource
 * registry. RegisterEmbedded walks the JSON resources compiled into the assembly and sends each
 * top-level one through Register, while LoadEmbedded fetches a single asset without registering
 * it. Both paths meet in Parse, which picks the target type by asset name and reports bad input as
 * InvalidDataException with the source name in front. CurveConverter lets curves inside those
 * objects be written as plain key lists.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// Reads the battle's configuration assets from content/configs (strict JSON: unknown fields, comments and trailing
/// commas are errors naming the file) and registers each under "Configs/{file name}" in the engine's resources.
/// </summary>
public static class ConfigAssetLoader
{
    public const string EmbeddedPrefix = "Brask.Content.Configs.";
    public const string PathFormat = "Configs/{0}";

    /// <summary>
    /// The key is the file name without ".json", matched case-sensitively, and it may differ from
    /// the class name: "CameraHitOptions" yields a CameraHitConfig. A new top-level JSON file needs
    /// a row here, or Parse throws and RegisterEmbedded stops at that file.
    /// </summary>
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal)
    {
        ["CurveConfig"] = typeof(CurveConfig),
        ["JumpConfig"] = typeof(JumpConfig),
        ["SoundConfig"] = typeof(SoundConfig),
        ["CameraShakeConfig"] = typeof(CameraShakeConfig),
        ["HUDTutorialConfig"] = typeof(Brask.Game.Battle.Hud.HUDTutorialConfig),
        ["CameraHitOptions"] = typeof(Brask.Game.Battle.Views.Cameras.CameraHitConfig),
        ["FirstPersonCameraOptions"] = typeof(Brask.Game.Battle.Views.Cameras.AnimationStatesOptions),
    };

    /// <summary>
    /// The configuration classes keep their data in public fields, which the serializer ignores
    /// unless IncludeFields is set; with Disallow, their JSON names would then be rejected as
    /// unknown.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new CurveConverter(), new JsonStringEnumConverter() },
    };

    /// <summary>Registers the configuration assets built into the game.</summary>
    public static void RegisterEmbedded(ResourceRegistry resources)
    {
        var assembly = typeof(ConfigAssetLoader).Assembly;
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(EmbeddedPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            // "Brask.Content.Configs.JumpConfig.json" becomes "JumpConfig.json" and is registered
            // as "JumpConfig". A resource from a sub-folder, such as "Sub.Item.json", still has a
            // dot once its extension is cut, and that is the test below.
            var file = name[EmbeddedPrefix.Length..];
            // Sub-folders (weapon stats) have loaders of their own.
            if (Path.GetFileNameWithoutExtension(file).Contains('.')) continue;
            Register(resources, Path.GetFileNameWithoutExtension(file), file, reader.ReadToEnd());
        }
    }

    /// <summary>The configuration asset built into the game under its name; none when the game carries no such file.</summary>
    public static DataAsset? LoadEmbedded(string assetName)
    {
        var file = assetName + ".json";
        using var stream = typeof(ConfigAssetLoader).Assembly.GetManifestResourceStream(EmbeddedPrefix + file);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return new DataAsset(assetName, Parse(assetName, file, reader.ReadToEnd()));
    }

    public static object Parse(string assetName, string source, string json)
    {
        if (!Types.TryGetValue(assetName, out var type))
            throw new InvalidDataException($"{source}: there is no configuration asset named \"{assetName}\" (known: {string.Join(", ", Types.Keys)}).");
        try
        {
            // A file holding just the JSON literal null ends in the "empty" error, whereas a file
            // with no text raises JsonException and is wrapped below.
            return JsonSerializer.Deserialize(json, type, Options) ?? throw new InvalidDataException($"{source}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    public static void Register(ResourceRegistry resources, string assetName, string source, string json)
    {
        var asset = Parse(assetName, source, json);
        resources.Register(string.Format(PathFormat, assetName), new DataAsset(assetName, asset));
    }

    /// <summary>A curve is written as its list of keys: {"time", "value", "inTangent", "outTangent"}.</summary>
    internal sealed class CurveConverter : JsonConverter<AnimationCurve>
    {
        private sealed class Key
        {
            public float time;
            public float value;
            public float inTangent;
            public float outTangent;
        }

        public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Passing the same options on keeps the rules strict inside a key: an unknown field
            // fails, and an omitted one stays 0. An empty list gives a curve without keys.
            var keys = JsonSerializer.Deserialize<List<Key>>(ref reader, options) ?? new List<Key>();
            return new AnimationCurve(keys.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent)).ToArray());
        }

        public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
        {
            JsonSerializer.Serialize(writer, value.Keys.Select(k => new Key { time = k.Time, value = k.Value, inTangent = k.InTangent, outTangent = k.OutTangent }), options);
        }
    }
}
