namespace Platform.Raylib.Tests.UI;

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
