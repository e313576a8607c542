/*
 * Turns the assembly's embedded JSON and XML resources into entries of the resource registry.
 * Register filters the manifest names by prefix and adds a delegate per configuration, effect and
 * clip; ReadConfig, ReadEffect and LoadClip do the work when those delegates are called, so a
 * broken effect file shows up then and not at registration. The two readers deserialize into
 * private DTOs first and copy these to the runtime types, filling in defaults where the JSON gives
 * nothing.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

/// <summary>
/// Registers the sound content shipped in the build: the configuration "Conf/SoundManager/Config", one effect
/// configuration per id under "Sound/Effects", the clips under "Sound/Clips" and the logging settings
/// "Conf/loggingSettings". Clips are read from the built WAV files; a clip that was not built plays as silence of
/// its recipe's length, so every sound keeps its timing.
/// </summary>
public static class SoundContent
{
    public const string ResourcePrefix = "Brask.Content.Sound/";

    /// <summary>
    /// The DTOs expose public fields, which the serializer skips unless IncludeFields is set. Names
    /// must match in exact case: a property "Volume" would not fill the field volume, and the
    /// default would stand. Enum values may be written by name.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The folder of built clips: "content/sound/clips" beside the executable.</summary>
    public static string DefaultClipFolder => Path.Combine(AppContext.BaseDirectory, "content", "sound", "clips");

    public static void Register(ResourceRegistry resources, string? clipFolder = null, Assembly? assembly = null)
    {
        assembly ??= typeof(SoundContent).Assembly;
        clipFolder ??= DefaultClipFolder;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).ToList();
        // The null-forgiving mark holds because only names found in the manifest list reach this
        // function.
        string Text(string name)
        {
            using var s = assembly.GetManifestResourceStream(name)!;
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }

        var configName = ResourcePrefix + "Conf/SoundManager/Config.json";
        if (names.Contains(configName)) resources.Register("Conf/SoundManager/Config", () => ReadConfig(Text(configName)));
        var logging = ResourcePrefix + "Conf/loggingSettings.xml";
        // Read at once, since RegisterText takes the string itself, not a delegate.
        if (names.Contains(logging)) resources.RegisterText("Conf/loggingSettings", Text(logging));
        foreach (var n in names.Where(n => n.StartsWith(ResourcePrefix + "Effects/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)))
        {
            // Only the file name becomes the id: "Effects/ui/click.json" gives "click", so ids
            // have to be unique across subfolders.
            var id = Path.GetFileNameWithoutExtension(n);
            var name = n;
            resources.Register("Sound/Effects/" + id, () => ReadEffect(id, Text(name)));
        }
        var recipes = ResourcePrefix + "clips.json";
        // Without a recipe list no clip is registered, even if WAV files exist in the folder.
        if (!names.Contains(recipes)) return;
        using var doc = JsonDocument.Parse(Text(recipes));
        var rate = doc.RootElement.TryGetProperty("sampleRate", out var r) ? r.GetInt32() : 22050;
        foreach (var clip in doc.RootElement.GetProperty("clips").EnumerateArray())
        {
            // Name, length and rate are copied out of the JSON before the delegate is made,
            // because the document is disposed when Register returns and the delegate may run
            // later.
            var clipName = clip.GetProperty("name").GetString()!;
            var seconds = clip.GetProperty("seconds").GetSingle();
            resources.Register("Sound/Clips/" + clipName, () => LoadClip(clipFolder, clipName, seconds, rate));
        }
    }

    private static AudioClip LoadClip(string folder, string name, float seconds, int rate)
    {
        var path = Path.Combine(folder, name + ".wav");
        if (File.Exists(path))
        {
            // An IOException or InvalidDataException is logged and falls through to the silent
            // clip; any other exception reaches the caller. A missing file ends in the same silent
            // clip, but without a warning.
            try { return AudioClip.FromWav(name, File.ReadAllBytes(path)); }
            catch (Exception e) when (e is IOException or InvalidDataException) { EngineLog.Warning($"Sound clip '{path}' could not be read ({e.Message}); it plays silent."); }
        }
        return AudioClip.CreateSilent(name, seconds, rate);
    }

    public static SoundManagerConfigurationData ReadConfig(string json)
    {
        // Deserialize returns null only for the JSON literal null; blank text throws a
        // JsonException before this check.
        var dto = JsonSerializer.Deserialize<ConfigDto>(json, Options) ?? throw new InvalidDataException("The sound configuration is empty.");
        var data = new SoundManagerConfigurationData
        {
            Map = dto.Map ?? new(),
            SharedPoolSettings = dto.SharedPoolSettings ?? new(),
            globalDuckingSettings = dto.globalDuckingSettings,
        };
        // A missing list keeps the default tags "sound" and "music"; an empty list replaces them
        // with none.
        if (dto.Tags is not null) data.Tags = new TagSet(dto.Tags);
        return data;
    }

    public static SampleEffectConfiguration ReadEffect(string id, string json)
    {
        var dto = JsonSerializer.Deserialize<EffectDto>(json, Options) ?? throw new InvalidDataException($"The sound effect '{id}' is empty.");
        // Sections missing from the JSON are replaced here: volume and pitch become 1, the tags
        // become just "sound", and the clip list becomes empty.
        var c = new SampleEffectConfiguration(id)
        {
            clip = new AudioClipProvider
            {
                clips = (dto.clip?.clips ?? []).Select(p => new AudioClipWrapper { assetPath = p }).ToArray(),
                isRandom = dto.clip?.isRandom ?? false,
                tail = new AudioClipWrapper { assetPath = dto.clip?.tail ?? "" },
                _hasMultipleClips = dto.clip?.hasMultipleClips ?? false,
            },
            tags = new TagSet(dto.tags ?? ["sound"]),
            concurrencySettings = dto.concurrencySettings ?? new(),
            volume = dto.volume ?? new(1f),
            pitch = dto.pitch ?? new(1f),
            stereoPan = dto.stereoPan,
            sound3DSettings = dto.sound3DSettings ?? new(),
            ignoreFilters = dto.ignoreFilters,
            bypassListenerEffects = dto.bypassListenerEffects,
            bypassReverbZones = dto.bypassReverbZones,
            loop = dto.loop,
            loopType = dto.loopType,
            priority = dto.priority,
            playProbability = dto.playProbability,
            timingSettings = dto.timingSettings ?? new(),
            duckingSettings = dto.duckingSettings ?? new(),
        };
        foreach (var f in dto.filters ?? [])
        {
            // The type match is case-sensitive, and a missing type is rejected like an unknown
            // one, so one bad filter fails the whole effect. Filters keep their JSON order.
            c.filters._configurationList!.Add(f.type switch
            {
                "lowpass" => new LowPassFilterConfiguration { freq = new AnimatedFloat(f.freq), lowpassResonaceQ = f.q },
                "highpass" => new HighPassFilterConfiguration { cutoffFrequency = f.freq, highpassResonanceQ = f.q },
                _ => throw new InvalidDataException($"The sound effect '{id}' has a filter of the unknown type '{f.type}'."),
            });
        }
        return c;
    }

    // The DTO fields are filled by the JSON reader.
#pragma warning disable CS0649
    private sealed class ConfigDto
    {
        public List<IDtoAssetPath>? Map;
        public List<string>? Tags;
        public List<PoolSettings>? SharedPoolSettings;
        public GlobalDuckingSettings? globalDuckingSettings;
    }

    private sealed class ClipDto
    {
        public List<string>? clips;
        public bool isRandom;
        public string? tail;
        public bool hasMultipleClips;
    }

    /// <summary>
    /// A filter that gives only its type gets a cutoff of 5000 and a q of 1.
    /// </summary>
    private sealed class FilterDto
    {
        public string type = "";
        public float freq = 5000f;
        public float q = 1f;
    }

    /// <summary>
    /// The initializers are what an effect gets when its JSON leaves a plain field out, such as
    /// priority 128 and probability 1. The nullable members stay null, which ReadEffect takes as
    /// "not given".
    /// </summary>
    private sealed class EffectDto
    {
        public ClipDto? clip;
        public List<string>? tags;
        public PoolTypePicker? concurrencySettings;
        public RandomFloatValue? volume;
        public RandomFloatValue? pitch;
        public float stereoPan;
        public Sound3DSettings? sound3DSettings;
        public bool ignoreFilters;
        public bool bypassListenerEffects;
        public bool bypassReverbZones;
        public bool loop;
        public LoopType loopType;
        public int priority = 128;
        public float playProbability = 1f;
        public TimingSettings? timingSettings;
        public List<FilterDto>? filters;
        public DuckingSettings? duckingSettings;
    }
#pragma warning restore CS0649
}
