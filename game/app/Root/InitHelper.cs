using System.Globalization;

namespace Brask.Game.App.Root;

public static class InitHelper
{
    private static bool _wasInitialized;

    /// <summary>The host the settings go to: the boot's own when it has set one, else the running engine's.</summary>
    public static IRootHost? Host { get; set; }

    /// <summary>Applies the one-time system settings; later calls (the developer start screen, then boot) do nothing.</summary>
    public static void InitSystemSettings()
    {
        if (_wasInitialized)
            return;
        _wasInitialized = true;
        Apply(Host ?? new EngineRootHost(Platform.Engine.World.Current, isDevelopmentBuild: false));
    }

    internal static void Apply(IRootHost host)
    {
        // Vertical sync off, so the target frame rate governs.
        host.ApplySystemSettings(new SystemSettings(
            NeverSleep: true,
            MultiTouch: true,
            TargetFrameRate: host.GetPreferenceInt("targetFrameRate", 60),
            VSyncCount: 0,
            RuntimeDebugInterface: false));
        // Numbers and dates never follow the device's language.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
