namespace Brask.Game.Tests.Window;

/// <summary>
/// A test that needs a display. Locally without one it is skipped; in CI (CI set) it always runs,
/// so a missing virtual display fails the build instead of hiding the test.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var inCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!hasDisplay && !inCi) Skip = "No display; run under xvfb-run (CI always runs this test).";
    }
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>: skipped alike without a display outside CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var inCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!hasDisplay && !inCi) Skip = "No display; run under xvfb-run (CI always runs this test).";
    }
}
