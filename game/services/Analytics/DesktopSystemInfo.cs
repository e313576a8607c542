/*
 * Answers questions about the machine partly from the .NET runtime and partly with fixed values
 * where nothing is queried. GameAnalytics copies the answers into event fields, and FPSMemSpy uses
 * some of them in its device record and session id.
 */
using System.Runtime.InteropServices;

namespace Brask.Game.Services.Analytics;

/// <summary>What the desktop can say about its hardware, in place of the engine's system information.</summary>
public static class DesktopSystemInfo
{
    public static string deviceModel => "Desktop";
    public static string deviceName => Environment.MachineName;
    public static string graphicsDeviceVendor => "unknown";
    public static string graphicsDeviceName => "unknown";
    public static string graphicsDeviceType => "OpenGLCore";
    public static int graphicsMemorySize => 0;
    public static string graphicsDeviceVersion => "OpenGL 3.3";
    public static int graphicsShaderLevel => 45;
    public static int maxTextureSize => 16384;
    public static string npotSupport => "Full";
    public static string operatingSystem => RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static int processorFrequency => 0;
    /// <summary>
    /// This is the architecture the process runs as, so an x64 process emulated on an Arm machine
    /// reports X64.
    /// </summary>
    public static string processorType => RuntimeInformation.ProcessArchitecture.ToString();
    public static bool supportsComputeShaders => false;
    /// <summary>
    /// Converts bytes to mebibytes: 17179869184 becomes 16384. The source is the memory available
    /// to the garbage collector, which a container limit can hold below that of the machine.
    /// </summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static bool usesReversedZBuffer => false;
}
