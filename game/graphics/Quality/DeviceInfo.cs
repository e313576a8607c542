/*
 * Turns the hardware map's tier into a DeviceId and builds a compact text that describes the
 * device. GetDeviceId has AndroidTierEvaluator match the map and passes the result through
 * FromTier; AnalyticDeviceId joins the model and shortened graphics names with the processor count
 * and the system-on-chip id.
 */
using System.Globalization;

namespace Brask.Game.Graphics.Quality;

/// <summary>The device id of the hardware map's tier, and short device descriptions.</summary>
public static class DeviceInfo
{
    public const string MALI = "Mali";
    public const string ADRENO = "Adreno (TM)";
    public const string PVR = "PowerVR";

    public static string DeviceModelName => EngineQuality.Instance.DeviceModel;

    public static DeviceId GetDeviceId(HardwareMap map) => GetDeviceId(map, EngineQuality.Instance);

    /// <summary>
    /// With no matching list the evaluator gives -1, hence androidUnknown. FromTier adds tiers 0 to
    /// 6 to androidTier0, so those enum members must stay consecutive.
    /// </summary>
    public static DeviceId GetDeviceId(HardwareMap map, IQualityEngine device) => FromTier(AndroidTierEvaluator.Evaluate(map, device));

    /// <summary>Tiers 0 to 6 are the Android tiers; below is unknown, above is the top tier.</summary>
    public static DeviceId FromTier(int tier) => tier switch
    {
        < 0 => DeviceId.androidUnknown,
        > 6 => DeviceId.androidTier6,
        _ => DeviceId.androidTier0 + tier,
    };

    public static string GetGraphicsVendorShort(string vendor) => vendor switch
    {
        "ARM" => "A",
        "Qualcomm" => "Q",
        "Imagination Technologies" => "I",
        _ => vendor,
    };

    public static string GetGraphicsDeviceNameShort(string name)
    {
        // Only the first name found is shortened: "Mali-G76" becomes "M-G76" and "Adreno (TM) 640"
        // becomes "A 640".
        if (name.Contains(MALI, StringComparison.Ordinal)) return name.Replace(MALI, "M", StringComparison.Ordinal);
        if (name.Contains(ADRENO, StringComparison.Ordinal)) return name.Replace(ADRENO, "A", StringComparison.Ordinal);
        if (name.Contains(PVR, StringComparison.Ordinal)) return name.Replace(PVR, "P", StringComparison.Ordinal);
        return name;
    }

    public static string AnalyticDeviceId
    {
        get
        {
            var device = EngineQuality.Instance;
            // The text ends in '#' when no system-on-chip source had any text.
            return string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}#{4}", device.DeviceModel,
                GetGraphicsVendorShort(device.GraphicsDeviceVendor), GetGraphicsDeviceNameShort(device.GraphicsDeviceName),
                device.ProcessorCount, AndroidTierEvaluator.systemOnChip);
        }
    }
}
