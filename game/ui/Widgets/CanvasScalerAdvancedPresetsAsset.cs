/*
 * Turns the presets JSON embedded in the assembly into the data object that the canvas scaling
 * provider loads. EnsureRegistered runs before the provider's load, reads the embedded stream and
 * registers what Parse returns. Parse reads the text into private transfer classes, checks it, and
 * builds the public records with defaults for what was left out.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Ui.Widgets;

/// <summary>
/// The designers' presets asset, content/ui/CanvasScalerAdvancedPresets.json, built into the game and registered
/// under its resource name. Unknown fields and bad values are errors naming the file.
/// </summary>
public static class CanvasScalerAdvancedPresetsAsset
{
    public const string EmbeddedName = "Brask.Content.Ui.CanvasScalerAdvancedPresets.json";
    public const string SourceName = "content/ui/CanvasScalerAdvancedPresets.json";

    /// <summary>
    /// The transfer classes have public fields, which the serializer ignores without IncludeFields.
    /// A misspelt field, or a number in place of a sizeReference name, raises a JsonException that
    /// Parse rewraps with the source name.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter<SizeReferences>(allowIntegerValues: false) },
    };

    /// <summary>Registers the built-in asset unless the resources already hold one under the name.</summary>
    public static void EnsureRegistered(ResourceRegistry resources)
    {
        if (resources.Contains(CanvasScalerAdvancedPresetsProvider.AssetName))
            return;
        using var stream = typeof(CanvasScalerAdvancedPresetsAsset).Assembly.GetManifestResourceStream(EmbeddedName);
        // Without the embedded resource nothing is registered, and finding an asset is left to the
        // caller.
        if (stream == null)
            return;
        using var reader = new StreamReader(stream);
        var data = Parse(SourceName, reader.ReadToEnd());
        resources.Register(CanvasScalerAdvancedPresetsProvider.AssetName, data);
    }

    /// <summary>
    /// The source is only used in error messages; no file is opened here.
    /// </summary>
    public static CanvasScalerAdvancedPresetsData Parse(string source, string json)
    {
        File? file;
        try
        {
            file = JsonSerializer.Deserialize<File>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
        if (file?.presets is not { Length: > 0 } presets)
            throw new InvalidDataException($"{source}: \"presets\" must list at least one preset.");
        // A missing aspectRatioLimitation becomes (0, 0), which turns the provider's aspect limit
        // off.
        var result = new CanvasScalerAdvancedPresetsData
        {
            sizeReference = file.sizeReference,
            aspectRatioLimitation = (file.aspectRatioLimitation?.x ?? 0, file.aspectRatioLimitation?.y ?? 0),
            presets = new Preset[presets.Length],
        };
        for (var i = 0; i < presets.Length; i++)
        {
            var p = presets[i];
            // The canvas scale divides by sizeUnits, so zero must not pass. The finite test is
            // separate because NaN is not <= 0 and would slip through the first two.
            if (p.sizeUnits <= 0 || p.pixelsPerUnit <= 0 || !float.IsFinite(p.sizeUnits) || !float.IsFinite(p.pixelsPerUnit))
                throw new InvalidDataException($"{source}: preset {i} (\"{p.name}\") needs positive sizeUnits and pixelsPerUnit, not {p.sizeUnits} and {p.pixelsPerUnit}.");
            // ToArray runs the check at once, so an unknown number fails here and not when the
            // list is first read. A missing list becomes empty: such a preset can still match by
            // model, but never by orientation.
            var orientations = (p.screenOrientations ?? Array.Empty<int>()).Select(o => Enum.IsDefined(typeof(ScreenOrientation), o)
                ? (ScreenOrientation)o
                : throw new InvalidDataException($"{source}: preset {i} (\"{p.name}\") names screen orientation {o}; known are 1 to 5.")).ToArray();
            // An omitted safe area becomes an all-zero rectangle, which the provider treats as
            // none given and replaces with the screen's own.
            var safe = p.safeAreaRect ?? new RectDto();
            result.presets[i] = new Preset(p.name ?? "", p.deviceModel ?? "", (p.screenResolution?.x ?? 0, p.screenResolution?.y ?? 0),
                new Vector2(p.sizeInch?.x ?? 0, p.sizeInch?.y ?? 0), p.sizeUnits, p.pixelsPerUnit, orientations,
                new Rect(safe.x, safe.y, safe.width, safe.height));
        }
        return result;
    }

    // The fields below are filled by the JSON reader.
#pragma warning disable CS0649
    private sealed class File
    {
        public SizeReferences sizeReference;
        public IntPair? aspectRatioLimitation;
        public PresetDto[]? presets;
    }

    /// <summary>
    /// Nullable members tell an omitted value from a given one; the two plain floats stay 0 when
    /// omitted and so fail Parse's check.
    /// </summary>
    private sealed class PresetDto
    {
        public string? name;
        public string? deviceModel;
        public IntPair? screenResolution;
        public FloatPair? sizeInch;
        public float sizeUnits;
        public float pixelsPerUnit;
        public int[]? screenOrientations;
        public RectDto? safeAreaRect;
    }

    private sealed class IntPair
    {
        public int x;
        public int y;
    }

    private sealed class FloatPair
    {
        public float x;
        public float y;
    }

    private sealed class RectDto
    {
        public float x;
        public float y;
        public float width;
        public float height;
    }
#pragma warning restore CS0649
}
