namespace Brask.Tools.Tests.Support;

/// <summary>A test that needs a display: skipped locally without one, always run in CI (CI set).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var inCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!hasDisplay && !inCi) Skip = "No display; run under xvfb-run (CI always runs this test).";
    }
}
