namespace Brask.Tools.Tests.Support;

/// <summary>A test of file permissions: root reads and writes whatever the mode bits say, so it is skipped as root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root")
            Skip = "Running as root: chmod 000 does not stop root's reads, so the unreadable save cannot be made.";
    }
}
