using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Xunit.Sdk;

// Every test of the assembly is counted as running from its start to its end, so a report can name it.
[assembly: Brask.Tests.Shared.TracksRunningTests]

namespace Brask.Tests.Shared;

/// <summary>
/// An exception that ends the test process (thrown on a thread of its own, a timer, a thread-pool item, an async
/// void body with no context) is written out before the process goes: its type, message and stack, the thread it
/// was thrown on and the tests running at that moment, to standard error (the runner prints a crashed host's error
/// output) and to a file in the test results folder. It is a report only: the process still ends as it would.
/// </summary>
public static class CrashReport
{
    /// <summary>The folder the report goes to, when set; otherwise the project's TestResults folder.</summary>
    public const string FolderVariable = "BRASK_TEST_RESULTS";

    // Test name and how many of its cases run now (theory rows may run side by side).
    private static readonly ConcurrentDictionary<string, int> s_running = new();
    private static int s_reported;

    [ModuleInitializer]
    internal static void Install() => AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject, e.IsTerminating);

    /// <summary>The tests running now, "Class.Method", in name order.</summary>
    public static IReadOnlyList<string> RunningTests =>
        s_running.Where(t => t.Value > 0).Select(t => t.Key).Order(StringComparer.Ordinal).ToList();

    internal static void Started(string test) => s_running.AddOrUpdate(test, 1, (_, n) => n + 1);

    internal static void Ended(string test) => s_running.AddOrUpdate(test, 0, (_, n) => Math.Max(0, n - 1));

    /// <summary>The folder the report file goes to: <paramref name="chosen"/> (the variable's value) when set.</summary>
    public static string Folder(Assembly assembly, string? chosen) =>
        chosen is { Length: > 0 } ? chosen
        : assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "TestResultsDirectory")?.Value
          ?? Path.Combine(AppContext.BaseDirectory, "TestResults");

    /// <summary>The report's text.</summary>
    public static string Describe(object failure, bool terminating, Thread thread, IReadOnlyList<string> running)
    {
        var text = new StringBuilder();
        text.AppendLine($"{(failure is string ? "Fault" : "Unhandled exception")} in the test process {Environment.ProcessId} ({Assembly.GetExecutingAssembly().GetName().Name}),"
            + (terminating ? " which ends it" : " which does not end it"));
        text.AppendLine($"Time: {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} UTC");
        text.AppendLine($"Thread: {(string.IsNullOrEmpty(thread.Name) ? "(no name)" : thread.Name)}, managed id {thread.ManagedThreadId}"
            + (thread.IsThreadPoolThread ? ", a thread-pool thread" : "") + (thread.IsBackground ? ", background" : ""));
        text.AppendLine($"Context: {SynchronizationContext.Current?.GetType().FullName ?? "none"}");
        text.AppendLine(running.Count == 0 ? "Tests running: none" : $"Tests running ({running.Count}):");
        foreach (var test in running) text.AppendLine("  " + test);
        if (failure is Exception e)
        {
            text.AppendLine($"Exception: {e.GetType().FullName}: {e.Message}");
            text.AppendLine(e.ToString());
        }
        else if (failure is string fault)
        {
            text.AppendLine($"Fault: {fault}");
            text.AppendLine(Environment.StackTrace);
        }
        else
        {
            text.AppendLine($"Thrown object: {failure}");
        }
        return text.ToString();
    }

    /// <summary>Writes the report to standard error and to a file in <paramref name="folder"/>; gives the file's path, or null if it could not be written.</summary>
    public static string? Write(string report, string folder)
    {
        var error = new StreamWriter(Console.OpenStandardError()) { AutoFlush = true };
        error.WriteLine(report);
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"crash-{Assembly.GetExecutingAssembly().GetName().Name}-{Environment.ProcessId}-{Interlocked.Increment(ref s_reported)}.txt");
            File.WriteAllText(path, report);
            error.WriteLine($"Crash report written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The crash report could not be written to {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reports a fault that ends the process outside the runtime (a native library's exit), on the thread it came on.</summary>
    public static void ReportFault(string fault) => Report(fault, terminating: true);

    private static void Report(object failure, bool terminating) =>
        Write(Describe(failure, terminating, Thread.CurrentThread, RunningTests), Folder(Assembly.GetExecutingAssembly(), Environment.GetEnvironmentVariable(FolderVariable)));
}

/// <summary>Counts each test as running from its start to its end, for <see cref="CrashReport"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class TracksRunningTestsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => CrashReport.Started(Name(methodUnderTest));

    public override void After(MethodInfo methodUnderTest) => CrashReport.Ended(Name(methodUnderTest));

    private static string Name(MethodInfo method) => $"{method.ReflectedType?.Name ?? method.DeclaringType?.Name}.{method.Name}";
}
