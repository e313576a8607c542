using System.Diagnostics;
using System.Globalization;
namespace Platform.Engine;

/// <summary>
/// Log lines of where the start-up's time goes, for measuring on a machine: each stage's end, counted from the
/// process's start (the runtime's own start included), with the time the stage took. On with the frame statistics
/// (the environment variable "BRASK_FRAME_STATS" set); off, a mark costs a test of one flag.
/// </summary>
public static class StartupStats
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("BRASK_FRAME_STATS") is { Length: > 0 };
    private static DateTime s_started;
    private static long s_entered;
    private static long s_last;
    private static bool s_done;

    /// <summary>Notes the entry to the program; the first mark logs it, once the log reaches the console.</summary>
    public static void Enter()
    {
        if (s_on) s_entered = Stopwatch.GetTimestamp();
    }

    /// <summary>Logs that a stage ended ("options read", "window open", ...).</summary>
    public static void Mark(string stage)
    {
        if (!s_on || s_done) return;
        var now = Stopwatch.GetTimestamp();
        if (s_last == 0)
        {
            try
            {
                s_started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                s_started = DateTime.UtcNow;
            }
        }
        var sinceStart = (DateTime.UtcNow - s_started).TotalMilliseconds;
        if (s_last == 0 && s_entered != 0)
        {
            var entered = sinceStart - Stopwatch.GetElapsedTime(s_entered, now).TotalMilliseconds;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: runtime started at {entered:F0} ms ({entered:F0} ms)"));
            s_last = s_entered;
        }
        var took = s_last == 0 ? sinceStart : Stopwatch.GetElapsedTime(s_last, now).TotalMilliseconds;
        s_last = now;
        // What the runtime did so far: methods compiled (and the time in the compiler, on every thread), assemblies loaded.
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {stage} at {sinceStart:F0} ms ({took:F0} ms; {jitted} methods compiled in {jitTime:F0} ms, {assemblies} assemblies)"));
    }

    /// <summary>Marks the last stage: the first frame shown. Later marks log nothing.</summary>
    public static void Done(string stage)
    {
        Mark(stage);
        s_done = true;
    }
}
