/*
 * Tests how a device gets its graphics quality and what applying it does to the engine. Hardware
 * facts pass through a HardwareMap to a tier, the tier becomes a device id, the id picks a
 * superset and a default preset, and a saved preference may replace that default.
 * HuxorQualitySettings is driven in the order its callers need: Init with a configuration, then
 * SetDevicePresetFromPlayerPrefs, then OverridePreset. Most cases use a FakeQualityEngine that
 * records requests; a few use a real World, the shipped configuration or files in a temporary
 * directory. The scene level of detail is static and outlives a test.
 */
using Brask.Game.Graphics.Quality;
using Platform.Engine;
using Platform.Engine.Storage;
using Configuration = Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration;
using Data = Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Data;
using static Brask.Game.Graphics.Quality.HardwareMap;

namespace Brask.Game.Tests.Graphics;

// The scene level of detail is process-wide: the tests that apply presets and the one that reads it run one at a time.
[Collection(EngineCollection.Name)]
public sealed class QualitySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case its own directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-quality-" + Guid.NewGuid().ToString("N"));

    public QualitySettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The shader level is derived from the scene level, so a test can tell the two apart: scene
    /// 300 gives shader 400.
    /// </summary>
    private static HuxorQualityPreset Preset(string name, int divider = 1, PostProcessQuality fx = PostProcessQuality.Simple, int sceneLOD = 0) =>
        new() { _presetName = name, _screenResolutionDivider = divider, _postFX = fx, _sceneLOD = sceneLOD, _shaderLOD = 100 + sceneLOD };

    // One list that every device matches, yielding the tier given.
    private static HardwareMap AnyDevice(int tier) => new() { _optionLists = [new OptionList { _options = [], _resultingTier = tier }] };

    /// <summary>
    /// Without a map, the device lands on tier 0, which is device id 31, so a known list needs at
    /// least 32 entries to cover it. The known entries may be null; the null-forgiving operator
    /// only quiets the compiler and the nulls stay in the list.
    /// </summary>
    private static Configuration Config(HuxorQualityPreset[] presets, Superset[] supersets, DeviceQuality?[] known, HardwareMap? map = null,
        List<UniqueDeviceQuality>? unique = null) =>
        new()
        {
            data = new Data
            {
                presets = presets,
                supersets = supersets,
                knownDevicesQualities = known.Select(k => k!).ToList(),
                uniqueDevicesQualities = unique ?? new(),
            },
            map = map ?? AnyDevice(0),
        };

    // Known entries up to and including the id of tier 0 (31), each the given quality.
    private static DeviceQuality?[] KnownUpToTier0(DeviceQuality quality) => Enumerable.Repeat<DeviceQuality?>(quality, 32).ToArray();

    /// <summary>
    /// Each store gets its own file, so two stores in one test share nothing. A null argument
    /// leaves the key unset, while an empty string is really saved, and the two are tested as
    /// separate cases.
    /// </summary>
    private PreferencesStore Preferences(string? saved = null)
    {
        var store = new PreferencesStore(Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json"));
        if (saved is not null) store.SetString(HuxorQualitySettings.PreferenceKey, saved);
        return store;
    }

    /// <summary>
    /// The first list needs both an Adreno name and more than 3000 of memory. The second holds a
    /// NotAssigned option beside a CPU test: the unassigned one does not block the list here,
    /// although a list with nothing else in it fails, as SingleListCases shows.
    /// </summary>
    private static HardwareMap ExampleMap() => new()
    {
        _optionLists =
        [
            new OptionList { _options = [new Option(OptionType.GpuContains, "Adreno"), new Option(OptionType.MemoryGreaterThan, i: 3000)], _resultingTier = 4 },
            new OptionList { _options = [new Option(OptionType.NotAssigned), new Option(OptionType.CpuCountGreaterThan, i: 3)], _resultingTier = 2 },
        ],
    };

    /// <summary>
    /// The columns are GPU name, CPU count, memory, tier and device id. In the third case the GPU
    /// fails the first list and 2 &gt; 3 fails the second, so no list matches and the result is -1.
    /// </summary>
    public static TheoryData<string, int, int, int, DeviceId> HardwareMapCases => new()
    {
        { "Adreno (TM) 640", 8, 4000, 4, DeviceId.androidTier4 },
        { "Mali-G76", 8, 4000, 2, DeviceId.androidTier2 },
        { "Mali-G76", 2, 4000, -1, DeviceId.androidUnknown },
        // The memory option fails, so the second list decides.
        { "Adreno (TM) 640", 4, 2000, 2, DeviceId.androidTier2 },
    };

    [Theory]
    [MemberData(nameof(HardwareMapCases))]
    public void The_hardware_map_yields_the_tier_of_the_first_list_whose_options_all_pass(string gpu, int cpus, int memory, int tier, DeviceId id)
    {
        // The same hardware goes in twice, once as plain arguments and once through the engine
        // that GetDeviceId reads, so both routes have to agree.
        Assert.Equal(tier, AndroidTierEvaluator.Evaluate(ExampleMap(), "Phone", "Qualcomm", gpu, cpus, memory, []));
        Assert.Equal(id, DeviceInfo.GetDeviceId(ExampleMap(), new FakeQualityEngine { GraphicsDeviceName = gpu, ProcessorCount = cpus, SystemMemorySize = memory }));
        // The number matters as well as the name, because the known device list is indexed by it.
        // Unknown sits at 30, just below tier 0 at 31.
        Assert.Equal(30, (int)DeviceId.androidUnknown);
    }

    /// <summary>
    /// The columns are the options, the CPU count and the expected tier, where 5 means the list
    /// passed and -1 that it failed. Counts compare strictly, so 8 is not greater than 8. An empty
    /// option list passes. "Adreno" passes as a vendor although the vendor given is "Qualcomm".
    /// Model, regular expression and chip tests accept a part of the text, and the first two
    /// respect letter case.
    /// </summary>
    public static TheoryData<Option[], int, int> SingleListCases => new()
    {
        { [new Option(OptionType.NotAssigned)], 8, -1 },
        { [], 8, 5 },
        { [new Option(OptionType.CpuCountGreaterThan, i: 8)], 8, -1 },
        { [new Option(OptionType.CpuCountGreaterThan, i: 7)], 8, 5 },
        { [new Option(OptionType.GpuVendorIs, "Qualc")], 8, 5 },
        { [new Option(OptionType.GpuVendorIs, "Adreno")], 8, 5 },
        { [new Option(OptionType.GpuVendorIs, "ARM")], 8, -1 },
        { [new Option(OptionType.GpuRegexp, @"Adreno \(TM\) [56]\d\d")], 8, 5 },
        { [new Option(OptionType.GpuRegexp, @"adreno")], 8, -1 },
        { [new Option(OptionType.DeviceModelIs, "SM-G9")], 8, 5 },
        { [new Option(OptionType.DeviceModelIs, "sm-g9")], 8, -1 },
        { [new Option(OptionType.SocIs, "[2]kon")], 8, 5 },
        { [new Option(OptionType.SocIs, "kona")], 8, 5 },
        { [new Option(OptionType.SocIs, "[3]kon")], 8, -1 },
        { [new Option(OptionType.SocIs, "")], 8, 5 },
    };

    [Theory]
    [MemberData(nameof(SingleListCases))]
    public void Each_option_kind_passes_as_its_table_says(Option[] options, int cpus, int tier)
    {
        var map = new HardwareMap { _optionLists = [new OptionList { _options = options, _resultingTier = 5 }] };
        // The chip text stands third of the six sources, so its entry is "[2]kona". That is why
        // "[2]kon" matches and "[3]kon" does not.
        var (entries, _) = AndroidTierEvaluator.Entries(["", "", "kona", "", "", ""]);
        Assert.Equal(tier, AndroidTierEvaluator.Evaluate(map, "SM-G981B", "Qualcomm", "Adreno (TM) 650", cpus, 8000, entries));
    }

    [Fact]
    public void An_unknown_option_type_a_missing_list_or_a_broken_expression_fails_the_evaluation()
    {
        // The value 8 is cast to the enumeration and reaches the evaluator as a kind it does not
        // handle, which must throw instead of counting as a failed option.
        var unknown = new HardwareMap { _optionLists = [new OptionList { _options = [new Option((OptionType)8)] }] };
        var outOfRange = Assert.Throws<ArgumentOutOfRangeException>(() => AndroidTierEvaluator.Evaluate(unknown, "", "", "", 1, 1, []));
        // Comparing with a freshly made exception checks that no parameter name or text was added,
        // without fixing the runtime's wording in the test.
        Assert.Equal(new ArgumentOutOfRangeException().Message, outOfRange.Message);
        // The lists are taken in order: a missing one is not passed over to reach the next.
        var missing = new HardwareMap { _optionLists = [null!, new OptionList { _options = [], _resultingTier = 3 }] };
        Assert.Throws<NullReferenceException>(() => AndroidTierEvaluator.Evaluate(missing, "", "", "", 1, 1, []));
        // The lone bracket is an unclosed group, so the expression cannot be parsed. The error
        // reaches the caller and is not taken for a mismatch.
        var broken = new HardwareMap { _optionLists = [new OptionList { _options = [new Option(OptionType.GpuRegexp, "(")] }] };
        Assert.Throws<System.Text.RegularExpressions.RegexParseException>(() => AndroidTierEvaluator.Evaluate(broken, "", "", "x", 1, 1, []));
    }

    [Theory]
    [InlineData(9, DeviceId.androidTier6)]
    [InlineData(6, DeviceId.androidTier6)]
    [InlineData(0, DeviceId.androidTier0)]
    [InlineData(3, DeviceId.androidTier3)]
    [InlineData(-1, DeviceId.androidUnknown)]
    public void A_tier_maps_to_its_device_id(int tier, DeviceId id)
    {
        // Tiers above 6 are held at the highest id, so 9 gives androidTier6, while -1, the result
        // when no list matches, gives androidUnknown.
        Assert.Equal(id, DeviceInfo.FromTier(tier));
        // Tier ids run on from 31, so tier 6 is 31 + 6 = 37. A shift in the numbering would make
        // the known list answer for the wrong device.
        Assert.Equal(37, (int)DeviceId.androidTier6);
        Assert.Equal(56, (int)DeviceId.iPadPro4Gen);
    }

    [Fact]
    public void The_system_on_chip_id_joins_the_sources_that_have_text()
    {
        // An entry keeps the index of its source even when earlier sources are null or empty, so
        // "kona" stays [2] with nothing at 1. The id puts an underscore before each entry, and
        // with no entries it is the empty string.
        var (entries, id) = AndroidTierEvaluator.Entries(["Qualcomm Technologies, Inc SM8250", null, "kona", "", null, ""]);
        Assert.Equal(["[0]Qualcomm Technologies, Inc SM8250", "[2]kona"], entries);
        Assert.Equal("_[0]Qualcomm Technologies, Inc SM8250_[2]kona", id);
        Assert.Equal("", AndroidTierEvaluator.Entries([null, "", null, null, null, null]).Id);
    }

    /// <summary>
    /// The two characters skipped are the colon and the space after it. The second case has no
    /// newline after the value, so it ends with the text. In the third, the colon on the following
    /// line must not be taken for the missing one, and absent text gives an empty string as well.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nHardware\t: Qualcomm SM8250\nRevision\t: 0\n", "Qualcomm SM8250")]
    [InlineData("processor\t: 0\nHardware\t: Exynos", "Exynos")]
    [InlineData("processor\t: 0\nHardware without colon\nx: y", "")]
    [InlineData("processor\t: 0\n", "")]
    [InlineData(null, "")]
    public void The_hardware_value_runs_from_two_characters_after_its_colon_to_the_line_end(string? cpuinfo, string hardware) =>
        Assert.Equal(hardware, AndroidTierEvaluator.GetFileHardware(cpuinfo));

    /// <summary>
    /// The first case shows that each occurrence of the family name is replaced, the second that
    /// one family is applied and the other left alone. For Adreno the "(TM)" goes too, and a name
    /// of no listed family comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Mali-G76 Mali", "M-G76 M")]
    [InlineData("Mali PowerVR", "M PowerVR")]
    [InlineData("Adreno (TM) 640", "A 640")]
    [InlineData("PowerVR Rogue", "P Rogue")]
    [InlineData("llvmpipe", "llvmpipe")]
    public void Graphics_device_names_shorten_by_their_family(string name, string shortName) =>
        Assert.Equal(shortName, DeviceInfo.GetGraphicsDeviceNameShort(name));

    [Theory]
    [InlineData("ARM", "A")]
    [InlineData("Qualcomm", "Q")]
    [InlineData("Imagination Technologies", "I")]
    [InlineData("Mesa", "Mesa")]
    public void Graphics_vendors_shorten_on_exact_names(string vendor, string shortName) =>
        Assert.Equal(shortName, DeviceInfo.GetGraphicsVendorShort(vendor));

    /// <summary>
    /// The superset starts at preset 1, so local and global indices differ by one: local 0 is P1
    /// and local 2 is P3. A mix-up of the two kinds of index then shows in the preset name. The
    /// default, local 1, is P2.
    /// </summary>
    private static Configuration WrapConfig() => Config(
        [Preset("P0"), Preset("P1"), Preset("P2"), Preset("P3")],
        [new Superset { name = "S", presetIds = [1, 2, 3] }],
        KnownUpToTier0(new DeviceQuality { supersetId = 0, defaultPresetId = 1 }));

    [Theory]
    [InlineData(null, 1, "P2")]
    [InlineData(3, 0, "P1")]
    [InlineData(-1, 2, "P3")]
    [InlineData(4, 1, "P2")]
    [InlineData(2, 2, "P3")]
    public void Preset_indices_wrap_within_the_superset(int? overrideIndex, int local, string preset)
    {
        var settings = new HuxorQualitySettings(new FakeQualityEngine(), Preferences());
        settings.Init(WrapConfig());
        // With three presets, 3 wraps to 0, 4 to 1 and -1 to 2. A null case skips the override and
        // shows the device default.
        if (overrideIndex is { } index) settings.OverridePreset(index);
        Assert.Equal(local, settings.activePresetId);
        Assert.Equal(preset, settings.currentPreset!.presetName);
        Assert.Equal(3, settings.GetPresetsCount());
        // Negative indices wrap in reading as in applying: -3 comes back to local 0, which is P1.
        Assert.Equal("P1", settings.GetPreset(-3)!.presetName);
        Assert.Equal(DeviceId.androidTier0, settings.deviceId);
    }

    public static TheoryData<string, bool, string> UniqueModelCases => new()
    {
        // A model entry in any letter case with a quality wins over the known list.
        { "pixel 7", true, "P3" },
        { "PIXEL 7", true, "P3" },
        // The same entry without a quality sends the lookup on to the known list.
        { "Pixel 7", false, "P2" },
        // An entry for another model is passed over; the later entry for this model decides.
        { "Pixel 8", true, "P1" },
    };

    [Theory]
    [MemberData(nameof(UniqueModelCases))]
    public void A_model_entry_matching_in_any_case_decides_before_the_known_list(string entryModel, bool withQuality, string preset)
    {
        var config = WrapConfig();
        // WrapConfig builds new lists on each call, so adding here affects no other case. The
        // preset name tells which source decided: P3 is this entry, P1 the later entry and P2 the
        // known list.
        config.data.uniqueDevicesQualities.Add(new UniqueDeviceQuality
        {
            deviceModel = entryModel,
            quality = withQuality ? new DeviceQuality { supersetId = 0, defaultPresetId = 2 } : null,
        });
        // A later entry for the same model is never reached.
        config.data.uniqueDevicesQualities.Add(new UniqueDeviceQuality { deviceModel = "Pixel 7", quality = new DeviceQuality { supersetId = 0, defaultPresetId = 0 } });
        var settings = new HuxorQualitySettings(new FakeQualityEngine { DeviceModel = "Pixel 7" }, Preferences());
        settings.Init(config);
        Assert.Equal(preset, settings.currentPreset!.presetName);
    }

    /// <summary>
    /// Superset 0 is [1, 0], so its first preset is P1 and not the first of all presets. In the
    /// second case the default 1 lies outside a superset of one entry. The known lists point at
    /// superset 1, so staying there would show in the superset index.
    /// </summary>
    public static TheoryData<string, Configuration> FallbackCases => new()
    {
        // A known list of 31 entries has none for tier 0 (device id 31).
        {
            "no device quality",
            Config([Preset("P0"), Preset("P1")], [new Superset { presetIds = [1, 0] }, new Superset { presetIds = [1] }],
                Enumerable.Repeat<DeviceQuality?>(new DeviceQuality { supersetId = 1, defaultPresetId = 0 }, 31).ToArray())
        },
        {
            "a default preset outside its superset",
            Config([Preset("P0"), Preset("P1")], [new Superset { presetIds = [1, 0] }, new Superset { presetIds = [1] }],
                KnownUpToTier0(new DeviceQuality { supersetId = 1, defaultPresetId = 1 }))
        },
        {
            "a negative default preset",
            Config([Preset("P0"), Preset("P1")], [new Superset { presetIds = [1, 0] }, new Superset { presetIds = [1] }],
                KnownUpToTier0(new DeviceQuality { supersetId = 1, defaultPresetId = -1 }))
        },
        {
            "an empty superset",
            Config([Preset("P0"), Preset("P1")], [new Superset { presetIds = [1, 0] }, new Superset { presetIds = [] }],
                KnownUpToTier0(new DeviceQuality { supersetId = 1, defaultPresetId = 0 }))
        },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void A_device_the_configuration_does_not_cover_takes_superset_0_preset_0(string why, Configuration config)
    {
        var settings = new HuxorQualitySettings(new FakeQualityEngine(), Preferences());
        settings.Init(config);
        // The index is checked as well as the name, because P1 is also the first preset of
        // superset 1 in three of the cases.
        Assert.True(settings.deviceSupersetIndex == 0, why);
        Assert.Equal(0, settings.activePresetId);
        // Superset 0's first entry is preset 1.
        Assert.Equal("P1", settings.currentPreset!.presetName);
        settings.SetDevicePresetFromPlayerPrefs();
        Assert.Equal("P1", settings.currentPreset!.presetName);
        // Local 1 exists only in superset 0, where it is preset 0. Reaching P0 shows that later
        // lookups use the fallback superset too.
        settings.OverridePreset(1);
        Assert.Equal("P0", settings.currentPreset!.presetName);
    }

    [Fact]
    public void An_empty_first_superset_still_leaves_a_preset_applied()
    {
        var engine = new FakeQualityEngine();
        var settings = new HuxorQualitySettings(engine, Preferences());
        // Neither a known entry nor a superset entry leads to a preset here, yet the first preset
        // of the configuration is applied. The superset still counts as empty, so GetPreset gives
        // null and an override changes nothing.
        settings.Init(Config([Preset("Only", divider: 2)], [new Superset { presetIds = [] }], []));
        Assert.Equal("Only", settings.currentPreset!.presetName);
        Assert.Equal(0, settings.GetPresetsCount());
        Assert.Null(settings.GetPreset(0));
        settings.OverridePreset(1);
        Assert.Equal("Only", settings.currentPreset!.presetName);
        // Half of the fake phone's native 2340 x 1080. The last request is read because applying
        // more than once at start-up repeats it.
        Assert.Equal((1170, 540), engine.Requests[^1]);
    }

    public static TheoryData<string> MissingConfigurationParts => new() { "configuration", "data", "map" };

    [Theory]
    [MemberData(nameof(MissingConfigurationParts))]
    public void Init_takes_the_configuration_as_it_is_and_fails_on_a_missing_part(string missing)
    {
        var settings = new HuxorQualitySettings(new FakeQualityEngine(), Preferences());
        // For "configuration" nothing is built and null itself is passed. The other two cases
        // start from a valid configuration and remove one part, so the failure can come from that
        // part alone.
        var config = missing == "configuration" ? null : Config([Preset("Only")], [new Superset { presetIds = [0] }], []);
        if (missing == "data") config!.data = null!;
        if (missing == "map") config!.map = null!;
        Assert.IsType<NullReferenceException>(Record.Exception(() => settings.Init(config!)));
    }

    /// <summary>
    /// Ultra, at index 4, is outside the superset and so out of the device's reach. "Medium"
    /// appears twice, undivided at local 1 and divided by 3 at local 3, which lets tests see
    /// whether a lookup went by name or by index.
    /// </summary>
    private static Configuration NamedConfig() => Config(
        [Preset("Low", divider: 2), Preset("Medium"), Preset("High", fx: PostProcessQuality.Good), Preset("Medium", divider: 3), Preset("Ultra")],
        [new Superset { presetIds = [0, 1, 2, 3] }],
        KnownUpToTier0(new DeviceQuality { supersetId = 0, defaultPresetId = 1 }));

    /// <summary>
    /// The columns are the saved name, the expected preset and its local index. Names match by
    /// exact letter case, so "low" finds nothing and the default at local 1 stays.
    /// </summary>
    public static TheoryData<string?, string, int> PreferenceCases => new()
    {
        { null, "Medium", 1 },
        { "Low", "Low", 0 },
        { "High", "High", 2 },
        // Outside the device's superset: the default stays.
        { "Ultra", "Medium", 1 },
        { "low", "Medium", 1 },
        { "", "Medium", 1 },
        // Two presets of one name: the lower local index wins.
        { "Medium", "Medium", 1 },
    };

    [Theory]
    [MemberData(nameof(PreferenceCases))]
    public void The_saved_preset_name_replaces_the_device_default_when_the_superset_has_it(string? saved, string preset, int local)
    {
        var settings = new HuxorQualitySettings(new FakeQualityEngine(), Preferences(saved));
        settings.Init(NamedConfig());
        // Init alone applies the device default; the saved name takes effect in this call, which
        // therefore has to follow it.
        settings.SetDevicePresetFromPlayerPrefs();
        Assert.Equal(preset, settings.currentPreset!.presetName);
        Assert.Equal(local, settings.activePresetId);
        // The names come in the superset's order with the duplicate kept, so a position in this
        // list is a local index. Ultra is absent because the superset lacks it.
        Assert.Equal(["Low", "Medium", "High", "Medium"], settings.PresetNames());
    }

    /// <summary>
    /// Integer division drops the remainder of each side separately: 1279 / 2 gives 639 and 719 / 2
    /// gives 359.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 2, 1170, 540)]
    [InlineData(2340, 1080, 3, 780, 360)]
    [InlineData(1280, 720, 2, 640, 360)]
    [InlineData(1279, 719, 2, 639, 359)]
    public void The_divider_divides_the_native_size_dropping_remainders(int width, int height, int divider, int dividedW, int dividedH) =>
        Assert.Equal((dividedW, dividedH), HuxorQualitySettings.DividedResolution(width, height, divider));

    [Fact]
    public void Each_start_up_application_asks_for_the_native_size_divided_once()
    {
        var engine = new FakeQualityEngine();
        var settings = new HuxorQualitySettings(engine, Preferences("Low"));
        settings.Init(NamedConfig());
        settings.SetDevicePresetFromPlayerPrefs();
        // Init, the reset and the saved preset each apply; only the saved one has a divider, and it asks from the
        // native 2340 x 1080 even though the phone's screen now reports the divided size.
        Assert.Equal([(1170, 540)], engine.Requests);
        // Local 3 divides by 3, so the size is 780 x 360, taken from the native size and not from
        // the 1170 x 540 now in force. Applying it twice sends the request twice with the same
        // numbers.
        settings.OverridePreset(3);
        settings.OverridePreset(3);
        Assert.Equal([(1170, 540), (780, 360), (780, 360)], engine.Requests);
        Assert.Equal((780, 360), (engine.CurrentWidth, engine.CurrentHeight));

        // The engine is reused and its screen now reports 780 x 360. A new settings object must
        // still divide the native size, so it asks for 1170 x 540. No name is saved here, and
        // start-up applies the default in its place.
        var low = new HuxorQualitySettings(engine, Preferences());
        low.Init(Config([Preset("Low", divider: 2)], [new Superset { presetIds = [0] }], KnownUpToTier0(new DeviceQuality())));
        low.SetDevicePresetFromPlayerPrefs();
        // Three applications at start-up, three equal requests.
        Assert.Equal([(1170, 540), (1170, 540), (1170, 540)], engine.Requests.Skip(3));
        // Divided from what the screen reports at each application, the third would ask for 292 x 135.
        Assert.Equal((1170, 540), (engine.CurrentWidth, engine.CurrentHeight));
    }

    [Fact]
    public void A_preset_applies_its_scene_and_shader_levels_and_the_engine_quality_and_nothing_for_its_post_level()
    {
        var engine = new FakeQualityEngine();
        var settings = new HuxorQualitySettings(engine, Preferences());
        var good = Preset("Good", fx: PostProcessQuality.Good, sceneLOD: 300);
        good._engineQuality = 4;
        settings.Init(Config([good], [new Superset { presetIds = [0] }], KnownUpToTier0(new DeviceQuality())));
        Assert.Equal(300, QualitySettingsBase.globalSceneLOD);
        // The Preset helper adds 100 to the scene level, hence 400. One entry in each list shows
        // that Init applies the preset once.
        Assert.Equal([400], engine.ShaderLODs);
        Assert.Equal([4], engine.QualityLevels);
        // The divider is 1 and the screen is undivided, so there is no size to ask for.
        Assert.Empty(engine.Requests);
    }

    [Fact]
    public void A_screen_request_becomes_a_render_scale_of_the_native_window()
    {
        var screen = new ScreenState { Width = 2340, Height = 1080 };
        screen.SetResolution(1170, 540, false);
        // The repeated request must not halve again. The scale is 1170 / 2340 = 0.5 both times
        // because the window's own width and height stay as they were.
        screen.SetResolution(1170, 540, false);
        Assert.Equal(0.5f, screen.RenderScale);
        Assert.Equal((2340, 1080), (screen.Width, screen.Height));
        Assert.Equal((1170, 540), screen.RequestedResolution);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(0, 540, false));
    }

    [Fact]
    public void The_shipped_configuration_covers_every_device_id_the_evaluation_yields()
    {
        var config = HuxorQualitySettings.LoadConfiguration();
        Assert.Equal(["LowPreset", "MediumPreset", "HighPreset"], config.data.presets.Select(p => p.presetName));
        Assert.Equal(2, config.data.presets[0].ScreenResolutionDivider);
        // The range runs from androidUnknown at 30 to androidTier6 at 37, the ids a tier can map
        // to.
        for (var id = 30; id <= 37; id++)
        {
            var quality = config.data.knownDevicesQualities[id];
            var superset = config.data.GetSuperset(quality.supersetId);
            // An empty superset would make the upper bound -1 and fail as well, so this also
            // checks that a preset is there to choose.
            Assert.InRange(quality.defaultPresetId, 0, superset.presetIds.Length - 1);
        }
        // The desktop entries: a software renderer, and a desktop with many cores and much memory.
        Assert.Equal(3, AndroidTierEvaluator.Evaluate(config.map, "PC", "Mesa", "llvmpipe (LLVM 19.1.7, 256 bits)", 15, 23000, []));
        Assert.Equal(6, AndroidTierEvaluator.Evaluate(config.map, "PC", "NVIDIA Corporation", "NVIDIA GeForce RTX 3060/PCIe/SSE2", 16, 32000, []));
    }

    [Fact]
    public void The_configuration_reads_and_writes_the_documented_keys()
    {
        var config = HuxorQualitySettings.LoadConfiguration();
        var path = Path.Combine(_dir, "quality.json");
        Configuration.SaveToFile(path, config);
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.Contains("\n", text);
        var keys = new[] { "\"_presetName\"", "\"_shaderLOD\"", "\"_sceneLOD\"", "\"_engineQuality\"", "\"_screenResolutionDivider\"", "\"_qualitySettingsLid\"", "\"_postFX\"" };
        // Each index is the first occurrence in the text, so the keys of the first preset are
        // compared. Sorted positions equal to unsorted ones mean that the keys are written in the
        // order listed.
        var at = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.Order(), at);
        // Every key the file holds is one of the format's, and each of them is there.
        config.data.uniqueDevicesQualities.Add(new UniqueDeviceQuality { deviceModel = "Phone", quality = new DeviceQuality() });
        // The file is written again with a device entry in it, so that the keys of such an entry
        // are present whatever the shipped list holds.
        Configuration.SaveToFile(path, config);
        text = File.ReadAllText(path);
        string[] documented =
        [
            "data", "presets", "_presetName", "_shaderLOD", "_sceneLOD", "_engineQuality", "_screenResolutionDivider", "_qualitySettingsLid", "_postFX",
            "supersets", "name", "presetIds", "knownDevicesQualities", "supersetId", "defaultPresetId", "uniqueDevicesQualities", "deviceModel", "comment",
            "quality", "map", "_optionLists", "_similarOptionsCount", "_options", "optionType", "s", "i", "_resultingTier",
        ];
        // KeysOf returns a set, so a key repeated in many presets counts once. Equality after
        // sorting finds both missing and additional keys.
        Assert.Equal(documented.Order(), KeysOf(System.Text.Json.JsonDocument.Parse(text).RootElement).Order());
        // The enumeration is stored as a number and not as its name.
        Assert.Contains("\"_postFX\": 0", text);

        var again = Configuration.LoadFromFile(path);
        // Both sides are compared as serialised text, which covers all that the format stores
        // without comparing the objects field by field.
        Assert.Equal(Configuration.Serialize(config, indented: false), Configuration.Serialize(again, indented: false));
        Assert.Equal(OptionType.GpuContains, again.map.GetList(0).GetOption(0).optionType);
        Assert.Equal("LID_QUALITY_LOW", again.data.presets[0].QualitySettingsLid);
        // ThrowsAny accepts derived types, which the JSON reader throws for text that breaks off.
        // The literal "null" is valid JSON but holds no configuration, so it is refused with a
        // plain exception's message.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Configuration.CreateFromString("{ \"data\": "));
        Assert.Equal(new System.Text.Json.JsonException().Message, Assert.ThrowsAny<System.Text.Json.JsonException>(() => Configuration.CreateFromString("null")).Message);
    }

    /// <summary>
    /// Collects the property names at all depths of a JSON tree. The outermost call creates the set
    /// and the recursive calls fill the same one; plain values add nothing.
    /// </summary>
    private static HashSet<string> KeysOf(System.Text.Json.JsonElement element, HashSet<string>? keys = null)
    {
        keys ??= new();
        if (element.ValueKind == System.Text.Json.JsonValueKind.Object)
            foreach (var property in element.EnumerateObject())
            {
                keys.Add(property.Name);
                KeysOf(property.Value, keys);
            }
        else if (element.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) KeysOf(item, keys);
        return keys;
    }

    /// <summary>
    /// The first array holds local indices in NamedConfig: 0 is Low at half size, 1 Medium, 2 High
    /// and 3 the Medium divided by 3. The second holds the requests expected. An undivided preset
    /// asks for the native size when the screen is divided, and for nothing otherwise.
    /// </summary>
    public static TheoryData<int[], (int, int)[]> SwitchCases => new()
    {
        // Low, then High: the full picture comes back.
        { [0, 2], [(1170, 540), (2340, 1080)] },
        { [0, 3, 1], [(1170, 540), (780, 360), (2340, 1080)] },
        // Undivided presets on an undivided screen ask for nothing, and a second High nothing more.
        { [2, 1], [] },
        { [0, 2, 2], [(1170, 540), (2340, 1080)] },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Switching_presets_in_one_process_divides_and_restores_the_native_size(int[] locals, (int, int)[] requests)
    {
        var engine = new FakeQualityEngine();
        var settings = new HuxorQualitySettings(engine, Preferences());
        settings.Init(NamedConfig());
        // No name is saved, so start-up ends on the undivided Medium and records no request. What
        // the list holds afterwards comes from the overrides.
        settings.SetDevicePresetFromPlayerPrefs();
        foreach (var local in locals) settings.OverridePreset(local);
        Assert.Equal(requests, engine.Requests);
    }

    [Fact]
    public void Low_then_High_through_the_engine_draws_the_world_at_full_size_again()
    {
        // The world comes first because EngineQuality.Instance acts on its screen. The window size
        // is set before the settings are made, since the render scale is measured against it: 640
        // / 1280 = 0.5.
        using var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var low = new HuxorQualitySettings(EngineQuality.Instance, Preferences("Low"));
        low.Init(NamedConfig());
        low.SetDevicePresetFromPlayerPrefs();
        Assert.Equal(0.5f, world.Screen.RenderScale);
        // The launcher builds a new settings object for each run.
        var high = new HuxorQualitySettings(EngineQuality.Instance, Preferences("High"));
        high.Init(NamedConfig());
        high.SetDevicePresetFromPlayerPrefs();
        Assert.Equal("High", high.currentPreset!.presetName);
        Assert.Equal(1f, world.Screen.RenderScale);
    }

    [Fact]
    public void Value_name_providers_name_enumerations_and_engine_levels()
    {
        var set = new DefaultEnumQualitySet();
        Assert.Equal(["Low", "Moderate", "High"], set.GetAllNames());
        Assert.Equal(3, set.GetNamesCount());
        // Despite its name, GetNameByIndex hands back a value equal to 2 and not the text "High".
        Assert.Equal(2, set.GetNameByIndex(2));
        // The type argument compiles with int, so the check for an enumeration happens in the
        // constructor, at run time.
        var failure = Assert.Throws<ArgumentException>(() => new EnumQualitySet<int>());
        Assert.Equal("Provided quality type is not enum! Int32", failure.Message);
        Assert.Equal(Platform.Engine.Rendering.QualityLevels.Names, new EngineQualitySet().GetAllNames());
        Assert.Null(new ValueNameSelectorAttribute(null).qualitySet);
        Assert.Equal(new InvalidCastException().Message, Assert.Throws<InvalidCastException>(() => new ValueNameSelectorAttribute(typeof(string)).qualitySet).Message);
        var selector = new ValueNameSelectorAttribute(typeof(EngineQualitySet));
        // Two reads give one object, so the attribute keeps the provider it has made.
        Assert.Same(selector.qualitySet, selector.qualitySet);
        // The field is not public, so both binding flags are needed to find it. This checks that
        // the attribute on the real preset field names the engine's levels.
        var marked = typeof(QualityPresetBaseExtended).GetField("_engineQuality", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.IsType<EngineQualitySet>(((ValueNameSelectorAttribute)marked.GetCustomAttributes(typeof(ValueNameSelectorAttribute), false)[0]).qualitySet);
    }

    [Fact]
    public void Scene_content_follows_the_scene_level_of_detail_when_it_is_created()
    {
        using var world = new World();
        // The level is static and shared by the process, so it is put back in the finally block
        // even when an assertion fails.
        var saved = QualitySettingsBase.globalSceneLOD;
        try
        {
            QualitySettingsBase.globalSceneLOD = 100;
            // Made as scene data is: the fields are set before the object comes alive.
            SceneObject Content(string name, Action<QualityDependentObject> set)
            {
                // The object is made inactive before the component is added, so the component does
                // not act until SetActive(true). Added to an active object, it would run before
                // its fields were set.
                var o = new SceneObject(name);
                o.SetActive(false);
                set(o.AddComponent<QualityDependentObject>());
                o.SetActive(true);
                return o;
            }
            // This needs level 200 while the scene has 100, so the whole object goes.
            var removed = Content("Removed", d => d.minimumSceneLOD = 200);
            var kept = Content("Kept", d =>
            {
                // The limit is inclusive: 100 is allowed at level 100, while 101 is just too much.
                d._spawnObjects.Add(new QualityDependentObject.Dependency { requiredSceneLOD = 100, templateObject = SceneObject.CreateTemplate("Allowed") });
                d._spawnObjects.Add(new QualityDependentObject.Dependency { requiredSceneLOD = 101, templateObject = SceneObject.CreateTemplate("TooRich") });
            });
            var manual = Content("Manual", d => d.autoExecute = false);
            // Destruction is queued, so the checks below need this call to see its effect.
            world.FlushDestroys();
            Assert.True(removed.IsDestroyed);
            Assert.False(kept.IsDestroyed);
            // The component removes itself once it has done its work and leaves the object. With
            // autoExecute off it does not run, so the one on "Manual" is still there.
            Assert.Null(kept.GetComponent<QualityDependentObject>());
            Assert.Equal(["Allowed"], kept.Transform.Children.Select(c => c.SceneObject.Name.Replace("(Clone)", "").Trim()));
            Assert.NotNull(manual.GetComponent<QualityDependentObject>());
            // A dependency without its template has nothing to copy: the creation fails.
            var failures = new List<LogEntry>();
            void Collect(LogEntry e)
            {
                if (e.Level == LogLevel.Exception) failures.Add(e);
            }
            // The failure arrives as a logged exception and does not escape from SetActive, so the
            // test listens to the log. The event outlives the test, so the handler is removed even
            // if the creation throws.
            EngineLog.Logged += Collect;
            try
            {
                // Level 0 is within the scene's 100, so the dependency passes the level check and
                // gets as far as its missing template.
                Content("NoTemplate", d => d._spawnObjects.Add(new QualityDependentObject.Dependency { requiredSceneLOD = 0 }));
            }
            finally
            {
                EngineLog.Logged -= Collect;
            }
            Assert.Single(failures);
        }
        finally
        {
            QualitySettingsBase.globalSceneLOD = saved;
        }
    }
}
