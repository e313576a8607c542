/*
 * Covers the crash report: which tests it lists as running, how it describes an exception or
 * another fault object, and where it is stored. Describe builds the text, Write stores it in a
 * folder and returns the path, and Folder chooses that folder. xUnit creates the class anew for
 * each test, so each has its own temporary folder name.
 */
using Brask.Tests.Shared;

namespace Brask.Core.Tests.TestHost;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-crash-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no report leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_running_test_is_named_until_it_ends()
    {
        Assert.Contains($"{nameof(CrashReportTests)}.{nameof(A_running_test_is_named_until_it_ends)}", CrashReport.RunningTests);
        // xUnit runs the tests of one class one after another, so this sibling cannot be running
        // now.
        Assert.DoesNotContain($"{nameof(CrashReportTests)}.{nameof(The_report_names_the_fault_its_thread_and_the_tests_and_goes_to_a_file)}",
            CrashReport.RunningTests);
    }

    [Fact]
    public void The_report_names_the_fault_its_thread_and_the_tests_and_goes_to_a_file()
    {
        // The report is made on the thread that threw, as the runtime raises the event there.
        var report = "";
        var thread = new Thread(() =>
        {
            // The exception is really thrown because one that is merely created carries no stack
            // trace, and Fail would be missing from the report.
            try { Fail(); }
            catch (InvalidOperationException e) { report = CrashReport.Describe(e, terminating: true, Thread.CurrentThread, ["SomeTests.First", "OtherTests.Second"]); }
        }) { Name = "notifier socket", IsBackground = true };
        thread.Start();
        // Waiting for the thread ensures that report is filled before it is read below.
        thread.Join();

        var path = CrashReport.Write(report, _folder);

        Assert.Contains("which ends it", report);
        Assert.Contains("Thread: notifier socket, managed id", report);
        Assert.Contains(", background", report);
        Assert.Contains("Tests running (2):\n  SomeTests.First\n  OtherTests.Second".ReplaceLineEndings(), report);
        Assert.Contains("System.InvalidOperationException: the socket went away", report);
        Assert.Contains(nameof(Fail), report);
        Assert.NotNull(path);
        Assert.StartsWith(_folder, path);
        Assert.Equal(report, File.ReadAllText(path));
    }

    [Fact]
    public void A_fault_outside_the_runtime_is_reported_with_the_stack_it_came_on()
    {
        // A string has no stack of its own, so the report has to show the stack of the caller.
        var report = CrashReport.Describe("the connection to the X server broke", terminating: true, Thread.CurrentThread, []);

        Assert.StartsWith("Fault in the test process", report);
        Assert.Contains("Tests running: none", report);
        Assert.Contains("Fault: the connection to the X server broke", report);
        Assert.Contains(nameof(A_fault_outside_the_runtime_is_reported_with_the_stack_it_came_on), report);
    }

    [Fact]
    public void The_folder_is_the_chosen_one_else_the_projects_results_folder()
    {
        var assembly = typeof(CrashReportTests).Assembly;
        Assert.Equal(_folder, CrashReport.Folder(assembly, _folder));
        // Five levels up: framework, configuration and bin folders, then the project and tests.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        foreach (var unset in new[] { null, "" })
            Assert.Equal(Path.Combine("tests", "Brask.Core.Tests", "TestResults"), Path.GetRelativePath(root, CrashReport.Folder(assembly, unset)));
    }

    private static void Fail() => throw new InvalidOperationException("the socket went away");
}
