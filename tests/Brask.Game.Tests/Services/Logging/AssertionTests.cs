/*
 * Checks how Assertion reacts to a failure. With an alert delegate, the returned button index
 * picks the reaction; without one, the failure goes straight to the break delegate. Both delegates
 * are static, so the constructor and Dispose set them up and put them back around each test.
 */
using Brask.Game.Services.Logging;

namespace Brask.Game.Tests.Services.Logging;

[Collection(EngineCollection.Name)]
public sealed class AssertionTests : IDisposable
{
    private readonly List<(string file, int line)> _breaks = new();
    private readonly List<string[]> _alerts = new();

    public AssertionTests() => Assertion.InitBreakDelegate((f, l) => _breaks.Add((f, l)));

    public void Dispose()
    {
        Assertion.InitShowAlertSyncDelegate(null);
        Assertion.InitBreakDelegate(Assertion.DefaultBreak);
    }

    /// <summary>
    /// The index refers to the buttons Break (0), Ignore (1) and IgnoreAlways (2).
    /// </summary>
    private void Answer(int button) => Assertion.InitShowAlertSyncDelegate((title, message, buttons) =>
    {
        _alerts.Add(buttons);
        return button;
    });

    private static void FailAt(int line) => Assertion.InternalAssertFailure("failed", null, 0, "M", "/src/A.cs", line);

    [Fact]
    public void IgnoreAlways_silences_that_place_only()
    {
        Answer(2);
        FailAt(10);
        FailAt(10);
        Assert.Single(_alerts);
        Assert.Equal(["Break", "Ignore", "IgnoreAlways"], _alerts[0]);
        // Same file but another line, so it counts as a new place and asks again.
        FailAt(11);
        Assert.Equal(2, _alerts.Count);
        Assert.Empty(_breaks);
    }

    [Fact]
    public void Ignore_asks_every_time_and_Break_breaks()
    {
        Answer(1);
        FailAt(20);
        FailAt(20);
        Assert.Equal(2, _alerts.Count);
        Answer(0);
        FailAt(20);
        Assert.Equal([("/src/A.cs", 20)], _breaks);
    }

    [Fact]
    public void Without_an_alert_every_failure_breaks_and_caller_less_failures_take_the_first_frame()
    {
        // With no path and line -1 the location has to come from the call stack, which leads to
        // this file.
        Assertion.InternalAssert(false, "x", null, 1, null, null, -1);
        var (file, line) = Assert.Single(_breaks);
        Assert.EndsWith("AssertionTests.cs", file);
        Assert.True(line > 0);
        Assertion.InternalAssert(true, "fine", null, 0, null, null, -1);
        Assert.Single(_breaks);
        // Without arguments the text is returned as it is; string.Format would throw on the
        // unfilled {0}.
        Assert.Equal("a {0}", Assertion.FormatImpl("a {0}", []));
        Assert.Equal("a 3", Assertion.FormatImpl("a {0}", [3]));
    }
}
