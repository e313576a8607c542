namespace Brask.Tools.Tests.Support;

/// <summary>
/// A test of file permissions. Root reads whatever the mode bits say, so as root the program under test runs as
/// "nobody" through setpriv; the test is skipped only when it runs as root and setpriv is missing.
/// </summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes only.";
        else if (!ToolProcess.CanDropPrivileges)
            Skip = "Running as root, and setpriv is missing or the programs are closed to \"nobody\": chmod 000 does not stop root's reads, so the unreadable save cannot be made.";
    }
}
