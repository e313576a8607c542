/*
 * Checks that the Info forms of MvvmCrashlytics each hand one finished text to ICrashlytics.Log.
 * Cases pairs a call with the exact text expected, and the test method runs that call against a
 * recorder which keeps the logged lines and ignores everything else. Line ends come from
 * Environment.NewLine, so the expected texts hold on every platform.
 */
using Brask.Game.App.Root;
using Brask.Game.Services.Kits;

namespace Brask.Game.Tests.App.Root;

/// <summary>The binder's log lines as the crash reporter receives them.</summary>
public sealed class MvvmCrashlyticsTests
{
    private sealed class RecordingCrashlytics : ICrashlytics
    {
        public readonly List<string> lines = new();
        public void Initialize() { }
        public void SetKeyValue(string key, string value) { }
        public void LogException(Exception exception) { }
        public void Log(string text) => lines.Add(text);
        public void SetUserIdentifier(string identifier) { }
    }

    private static Exception Thrown(string message)
    {
        // An exception has no stack trace until it is thrown, so it is thrown and caught here to
        // give it one.
        try { throw new InvalidOperationException(message); }
        catch (Exception e) { return e; }
    }

    private static readonly Exception First = Thrown("first");
    /// <summary>
    /// Never thrown, so its StackTrace is null. In the two-exception case it adds "second" and then
    /// an empty line, which is why that text ends in two line breaks.
    /// </summary>
    private static readonly Exception Second = new ArgumentException("second");

    public static TheoryData<string, Action<MvvmCrashlytics>, string> Cases()
    {
        var nl = Environment.NewLine;
        var method = typeof(MvvmCrashlyticsTests).GetMethod(nameof(Cases))!;
        return new()
        {
            { "a message", log => log.Info("plain text"), "plain text" },
            { "a method", log => log.Info("Bound", method), "Bound " + typeof(MvvmCrashlyticsTests).FullName + ".Cases" },
            { "no exceptions", log => log.Info("Failures:", Array.Empty<Exception>()), "Failures:" + nl },
            {
                "two exceptions", log => log.Info("Failures:", new[] { First, Second }),
                "Failures:" + nl + "first" + nl + First.StackTrace + nl + "second" + nl + nl
            },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_form_writes_one_text(string name, Action<MvvmCrashlytics> write, string expected)
    {
        var crashlytics = new RecordingCrashlytics();
        write(new MvvmCrashlytics(crashlytics));
        // Assert.True is used for the count because it can show the case's name when it fails.
        Assert.True(crashlytics.lines.Count == 1, name);
        Assert.Equal(expected, crashlytics.lines[0]);
    }
}
