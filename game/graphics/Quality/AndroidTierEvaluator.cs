using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Brask.Game.Graphics.Quality;

/// <summary>
/// The application's support class that reads the device's system properties. The desktop has no such properties:
/// every one reads as unset.
/// </summary>
public static class SocDetection
{
    public static string? getSystemProperty(string key) => null;
}

/// <summary>Computes the device tier from a hardware map; the first option list whose options all pass decides.</summary>
public static class AndroidTierEvaluator
{
    private static string[]? _systemOnChipArray;
    private static string? _systemOnChip;

    /// <summary>Reads a system property by name through the support class.</summary>
    public static Func<string, string?> GetSystemProp { get; set; } = SocDetection.getSystemProperty;

    public static string[] systemOnChipArray
    {
        get
        {
            Detect();
            return _systemOnChipArray!;
        }
    }

    public static string systemOnChip
    {
        get
        {
            Detect();
            return _systemOnChip!;
        }
    }

    public static int Evaluate(HardwareMap map) => Evaluate(map, EngineQuality.Instance);

    public static int Evaluate(HardwareMap map, IQualityEngine device) =>
        Evaluate(map, device.DeviceModel, device.GraphicsDeviceVendor, device.GraphicsDeviceName, device.ProcessorCount, device.SystemMemorySize,
            device.SystemOnChipEntries);

    public static int Evaluate(HardwareMap map, string deviceModel, string graphicsVendor, string graphicsDeviceName, int processorCount, int memorySize) =>
        Evaluate(map, deviceModel, graphicsVendor, graphicsDeviceName, processorCount, memorySize, systemOnChipArray);

    /// <summary>The tier of the first matching list, or -1.</summary>
    public static int Evaluate(HardwareMap map, string deviceModel, string graphicsVendor, string graphicsDeviceName, int processorCount, int memorySize,
        IReadOnlyList<string> systemOnChipEntries)
    {
        for (var l = 0; l < map.listsCount; l++)
        {
            var list = map.GetList(l);
            var passed = true;
            for (var o = 0; o < list.optionsCount && passed; o++)
            {
                var option = list.GetOption(o);
                passed = option.optionType switch
                {
                    // Ignored beside other options; alone it never matches.
                    HardwareMap.OptionType.NotAssigned => list.optionsCount > 1,
                    HardwareMap.OptionType.GpuVendorIs => Empty(option.s) || IsGpuModel(option.s, graphicsVendor, graphicsDeviceName),
                    HardwareMap.OptionType.GpuContains => Empty(option.s) || graphicsDeviceName.Contains(option.s, StringComparison.Ordinal),
                    HardwareMap.OptionType.GpuRegexp => Empty(option.s) || Regex.IsMatch(graphicsDeviceName, option.s, RegexOptions.CultureInvariant),
                    HardwareMap.OptionType.DeviceModelIs => Empty(option.s) || deviceModel.Contains(option.s, StringComparison.Ordinal),
                    HardwareMap.OptionType.CpuCountGreaterThan => processorCount > option.i,
                    HardwareMap.OptionType.MemoryGreaterThan => memorySize > option.i,
                    HardwareMap.OptionType.SocIs => Empty(option.s) || systemOnChipEntries.Any(e => e.Contains(option.s, StringComparison.Ordinal)),
                    _ => throw new ArgumentOutOfRangeException(),
                };
            }
            if (passed) return list.resultingTier;
        }
        return -1;
    }

    public static bool IsGpuModel(string expected, string vendor, string renderer) =>
        vendor.Contains(expected, StringComparison.Ordinal) || renderer.Contains(expected, StringComparison.Ordinal);

    public static bool IsSystemOnChip(string text) => systemOnChipArray.Any(e => e.Contains(text, StringComparison.Ordinal));

    private static bool Empty(string? s) => string.IsNullOrEmpty(s);

    private static void Detect()
    {
        if (Volatile.Read(ref _systemOnChipArray) is not null) return;
        var sources = new[]
        {
            GetFileHardware(ReadCpuInfo()),
            GetSystemProp("ro.arch"),
            GetSystemProp("ro.board.platform"),
            GetSystemProp("ro.chipname"),
            GetSystemProp("ro.product.board"),
            GetSystemProp("ro.mediatek.platform"),
        };
        var (entries, id) = Entries(sources);
        // The array is written last: a reader that sees it also sees the id.
        _systemOnChip = id;
        Volatile.Write(ref _systemOnChipArray, entries);
    }

    /// <summary>The entries ("[index]" and the text) of the sources that have text, and their joined id.</summary>
    internal static (string[] Entries, string Id) Entries(IReadOnlyList<string?> sources)
    {
        var entries = new List<string>();
        var id = new StringBuilder();
        for (var i = 0; i < sources.Count; i++)
        {
            if (string.IsNullOrEmpty(sources[i])) continue;
            var entry = "[" + i.ToString(CultureInfo.InvariantCulture) + "]" + sources[i];
            entries.Add(entry);
            id.Append('_').Append(entry);
        }
        return (entries.ToArray(), id.ToString());
    }

    private static string? ReadCpuInfo()
    {
        try
        {
            return File.ReadAllText("/proc/cpuinfo");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The "Hardware" value of a cpuinfo text: from two characters after its line's ':' to the line's end.</summary>
    internal static string GetFileHardware(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var at = text.IndexOf("Hardware", StringComparison.Ordinal);
        if (at < 0) return "";
        var end = text.IndexOf('\n', at);
        if (end < 0) end = text.Length;
        var colon = text.IndexOf(':', at, end - at);
        if (colon < 0) return "";
        var start = Math.Min(colon + 2, end);
        return text[start..end];
    }
}
