/*
 * Checks how the root exception processor turns failures into error windows, crash and analytics
 * reports, and restarts. The tests build a Rig, which surrounds a real processor with fakes, and
 * feed it failures through ProcessException or through the engine log. LogException on that log
 * raises the object event and then the text event, while Emit raises the text event alone. Results
 * are read from the fakes' lists and the restart counter. An open window blocks further failures
 * until the window model publishes an empty slot or the window's restart action runs, so tests
 * with several failures release it in between.
 */
using Brask.Game.App.Errors;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.App.Root;

namespace Brask.Game.Tests.App.Errors;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. The last test here swaps the
/// static SkipConstants.persistentDataPath, which the whole process shares.
/// </summary>
[Collection(ProcessStatics.Name)]
public class RootExceptionProcessorTests
{
    /// <summary>
    /// One FakeKits object fills both reporting parameters of the processor. Its two LogException
    /// implementations keep separate lists, so a test can tell a crash report from an analytics
    /// report.
    /// </summary>
    private sealed class Rig
    {
        public readonly List<string> Log = new();
        public readonly FakeRootViewModel Window;
        public readonly FakeKits Kits;
        public readonly FakeDialogFactory Dialogs = new();
        public readonly FakeEngineLog EngineLog = new();
        public readonly RootExceptionProcessor Processor;
        public int Restarts;

        public Rig()
        {
            Window = new FakeRootViewModel(Log);
            Kits = new FakeKits(Log);
            // A restart logs as it goes, as the real one does.
            Processor = new RootExceptionProcessor(Window, () =>
            {
                // The log call below raises logMessageReceived in the middle of a restart, so the
                // subscribed processor is re-entered with a LogType.Log entry.
                Restarts++;
                EngineLog.Log("Loading screen shown");
            }, new NullLocalization(), Kits, Kits, Dialogs, EngineLog);
        }
    }

    /// <summary>
    /// Throwing is what fills in StackTrace; an exception that was merely constructed has null
    /// there, and the processor reports such failures differently. The same object comes back, so
    /// Assert.Same still works on it.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    [Fact]
    public void SecondFailureWhileTheWindowIsUpIsDroppedUntilItIsGone()
    {
        var rig = new Rig();
        var first = Thrown(new InvalidOperationException("first"));
        rig.Processor.ProcessException(first, true);
        // Same frame: the window is still pending.
        rig.Processor.ProcessException(Thrown(new InvalidOperationException("same frame")), true);
        // Up to this point IsAnyExceptionExists was false, so dropping the same-frame failure
        // rests on state the processor keeps itself. From here the window's slot is occupied too.
        rig.Window.LandExceptions();
        rig.Processor.ProcessException(Thrown(new InvalidOperationException("later")), true);
        // Without a window a failure can restart at once, but while one is up it is dropped as
        // well: Restarts stays 0 below.
        rig.Processor.ProcessException(Thrown(new InvalidOperationException("quiet")), false);

        Assert.Same(first, Assert.Single(rig.Dialogs.ErrorWindows).Exception);
        Assert.Single(rig.Kits.CrashReports);
        Assert.Single(rig.Kits.AnalyticsReports);
        Assert.Equal(0, rig.Restarts);

        // Publishing the change with the slot empty is what lets the processor accept the next
        // failure.
        rig.Window.ClearExceptions();
        var third = Thrown(new InvalidOperationException("third"));
        rig.Processor.ProcessException(third, true);
        Assert.Same(third, rig.Dialogs.ErrorWindows[^1].Exception);
    }

    // A command left to run fails only into the log. A save it cannot write is told once a process, with the
    // failure object (the window names the file): the window's restart reloads the menus from the save, and the next
    // command that cannot write restarts them the same way without bringing the window back. A failing meta load
    // still shows its window every time, and other failures show theirs.
    [Fact]
    public void ASaveThatCannotBeWrittenIsShownOnceAndThenOnlyRestarts()
    {
        var rig = new Rig();
        Exception Unwritable() => Thrown(new Brask.Demk.Meta.Protocol.OfflineSaveUnwritableException("/data/save", new IOException("Read-only file system")));
        var first = Unwritable();
        // The object event opens the window, and the text entry that follows for the same failure
        // is dropped because that window is pending. Hence one window, carrying the object and not
        // text.
        rig.EngineLog.LogException(first);
        Assert.Same(first, Assert.Single(rig.Dialogs.ErrorWindows).Exception);
        rig.Window.LandExceptions();
        rig.Dialogs.ErrorWindows[0].Restart();
        rig.Window.ClearExceptions();
        Assert.Equal(1, rig.Restarts);

        // Wrapped in an aggregate, the failure is still recognised as an unwritable save. It
        // restarts without a window (1 + 1 = 2), and the text entry that follows opens none
        // either.
        rig.EngineLog.LogException(new AggregateException(Unwritable()));
        Assert.Single(rig.Dialogs.ErrorWindows);
        Assert.Equal(2, rig.Restarts);

        // Passed straight to ProcessException, the same kind of failure shows its window again;
        // showing it once applies to failures that arrive through the engine log.
        var atStart = Unwritable();
        rig.Processor.ProcessException(atStart, true);
        Assert.Same(atStart, rig.Dialogs.ErrorWindows[^1].Exception);
        rig.Window.LandExceptions();
        rig.Dialogs.ErrorWindows[^1].Restart();
        rig.Window.ClearExceptions();

        // An ordinary logged failure is shown from its text entry, so Text is set: type and
        // message on the first line, the stack trace after it. This is the third window, after
        // first and atStart.
        var other = Thrown(new InvalidOperationException("other"));
        rig.EngineLog.LogException(other);
        Assert.Equal(3, rig.Dialogs.ErrorWindows.Count);
        Assert.Equal("InvalidOperationException: other", rig.Dialogs.ErrorWindows[^1].Text!.Split('\n')[0]);
    }

    /// <summary>
    /// The aggregate is never thrown and has no trace of its own. Its timeout stands for it in the
    /// window and in analytics, while crash reporting gets nothing.
    /// </summary>
    [Fact]
    public void AggregateOfATimeOutIsShownButNotSentToCrashReporting()
    {
        var rig = new Rig();
        var timeout = Thrown(new TimeoutException());
        rig.Processor.ProcessException(new AggregateException(timeout, new InvalidOperationException()), true);
        Assert.Same(timeout, Assert.Single(rig.Dialogs.ErrorWindows).Exception);
        Assert.Empty(rig.Kits.CrashReports);
        Assert.Same(timeout, Assert.Single(rig.Kits.AnalyticsReports));
    }

    /// <summary>
    /// Reporting and showing pick different objects: the report needs a stack trace and so falls to
    /// the inner exception, while the window keeps the outer one that was passed in.
    /// </summary>
    [Fact]
    public void FailureWithoutStackTraceReportsItsInnerAndShowsItself()
    {
        var rig = new Rig();
        var inner = Thrown(new FormatException());
        var outer = new InvalidOperationException("wrapper", inner);
        rig.Processor.ProcessException(outer, true);
        Assert.Same(inner, Assert.Single(rig.Kits.CrashReports));
        Assert.Same(outer, Assert.Single(rig.Dialogs.ErrorWindows).Exception);

        // Neither has a trace: nothing is reported, the window still shows.
        var bare = new Rig();
        bare.Processor.ProcessException(new InvalidOperationException("bare"), true);
        Assert.Empty(bare.Kits.AnalyticsReports);
        Assert.Single(bare.Dialogs.ErrorWindows);
    }

    [Fact]
    public void WithoutWindowItSoftRestartsAtOnce()
    {
        var rig = new Rig();
        rig.Processor.ProcessException(Thrown(new SoftRestartRequiredException()), false);
        Assert.Equal(1, rig.Restarts);
        Assert.Empty(rig.Dialogs.ErrorWindows);
        Assert.Empty(rig.Kits.CrashReports);
        Assert.Single(rig.Kits.AnalyticsReports);
    }

    /// <summary>
    /// LandExceptions and ClearExceptions are not called here, so the second window can open only
    /// because pressing the button released the pending state.
    /// </summary>
    [Fact]
    public void WindowButtonClearsTheFlagAndRestarts()
    {
        var rig = new Rig();
        rig.Processor.ProcessException(Thrown(new InvalidOperationException()), true);
        rig.Dialogs.ErrorWindows[0].Restart();
        Assert.Equal(1, rig.Restarts);
        rig.Processor.ProcessException(Thrown(new InvalidOperationException()), true);
        Assert.Equal(2, rig.Dialogs.ErrorWindows.Count);
    }

    /// <summary>
    /// Null and empty patterns ignore nothing. The pattern is compared as plain text, not as a
    /// regular expression: "[a-z]+" would match "at Some.Frame()" as a regex, yet the entry is
    /// shown, while "Ignored." occurs literally in its trace and suppresses the window.
    /// </summary>
    [Theory]
    [InlineData(LogType.Exception, "at Some.Frame()", null, true)]
    [InlineData(LogType.Exception, "at Ignored.Frame()", "Ignored.", false)]
    [InlineData(LogType.Exception, "at Some.Frame()", "[a-z]+", true)]
    [InlineData(LogType.Exception, "at Some.Frame()", "", true)]
    [InlineData(LogType.Error, "at Some.Frame()", null, false)]
    [InlineData(LogType.Warning, "at Some.Frame()", null, false)]
    public void EngineLoggedMessagesReachTheWindowOnlyAsExceptionsNotIgnored(LogType type, string trace, string? pattern, bool shown)
    {
        var rig = new Rig();
        rig.Processor.SetIgnoreExceptionsPattern(pattern);
        rig.EngineLog.Emit("NullReferenceException", trace, type);
        Assert.Equal(shown, rig.Dialogs.ErrorWindows.Count == 1);
        if (shown)
            Assert.Equal("NullReferenceException\n" + trace, rig.Dialogs.ErrorWindows[0].Text);
        Assert.Empty(rig.Kits.CrashReports);
    }

    /// <summary>
    /// While a hook is set it receives the condition and no window opens. Passing null brings the
    /// window back.
    /// </summary>
    [Fact]
    public void HookReplacesTheDefaultAndNoneRestoresIt()
    {
        var rig = new Rig();
        var hooked = new List<string>();
        rig.Processor.SetUnhandledExceptionsHook((condition, _) => hooked.Add(condition));
        rig.EngineLog.Emit("simulation", "trace", LogType.Exception);
        Assert.Equal(new[] { "simulation" }, hooked);
        Assert.Empty(rig.Dialogs.ErrorWindows);
        rig.Processor.SetUnhandledExceptionsHook(null);
        rig.EngineLog.Emit("after", "trace", LogType.Exception);
        Assert.Single(rig.Dialogs.ErrorWindows);
    }

    [Fact]
    public void DisposalUnhooksTheEngineLog()
    {
        var rig = new Rig();
        rig.Processor.Dispose();
        rig.EngineLog.Emit("late", "trace", LogType.Exception);
        Assert.Empty(rig.Dialogs.ErrorWindows);
    }

    [Fact]
    public void ExceptionStoreMarkerWritesTheErrorText()
    {
        var folder = Directory.CreateTempSubdirectory("brask-exception-").FullName;
        var saved = SkipConstants.persistentDataPath;
        try
        {
            SkipConstants.persistentDataPath = folder;
            var rig = new Rig();
            // No marker file exists yet, so nothing is written, but the window still opens and
            // would block the second entry; that is why ClearExceptions is called before "boom".
            rig.EngineLog.Emit("first", "", LogType.Exception);
            Assert.False(File.Exists(Path.Combine(folder, "exception.txt")));

            File.WriteAllText(Path.Combine(folder, SkipConstants.enableLogException), "");
            rig.Window.ClearExceptions();
            rig.EngineLog.Emit("boom", "", LogType.Exception);
            // An empty trace is replaced by "no stack trace", and file and window carry the same
            // text.
            Assert.Equal("boom\nno stack trace", File.ReadAllText(Path.Combine(folder, "exception.txt")));
            Assert.Equal("boom\nno stack trace", rig.Dialogs.ErrorWindows[^1].Text);
        }
        finally
        {
            // Restored even when an assertion fails, since the path is static and would otherwise
            // point later tests at a deleted folder.
            SkipConstants.persistentDataPath = saved;
            Directory.Delete(folder, true);
        }
    }
}
