/*
 * Starts the built programs with dotnet from the test output folder and returns their exit code
 * and both output streams. Run and RunGame go through RunDll, which joins Start and Finish; a test
 * that needs the process while it is running can call those two itself. RunUnprivileged puts
 * setpriv in front so that a root test run can drop its rights, and CanDropPrivileges tells
 * beforehand whether that can work. Line reads single values out of the collected output.
 */
using System.Diagnostics;

namespace Brask.Tools.Tests.Support;

/// <summary>Runs the built tools (or game) program as its own process, as a person starts it.</summary>
internal static class ToolProcess
{
    public static (int code, string output, string error) Run(params string[] args) => RunDll("Brask.Tools.dll", TimeSpan.FromSeconds(60), args);

    /// <summary>
    /// Runs the tools as the unprivileged user "nobody" (through setpriv, when this process is root), for the
    /// cases that depend on file permissions: root reads a file whatever its mode bits say.
    /// </summary>
    public static (int code, string output, string error) RunUnprivileged(string home, params string[] args)
    {
        // Without root there is nothing to drop, so the program runs as the current user and home
        // is not used.
        if (Environment.UserName != "root") return Run(args);
        using var process = Start("Brask.Tools.dll", args, wrapper: new[] { "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups" }, home: home);
        return Finish(process, TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// True at once for an ordinary user. As root it needs setpriv in one of two places, and both
    /// the tested programs and the running executable must lie where "nobody" can reach them.
    /// </summary>
    public static bool CanDropPrivileges =>
        Environment.UserName != "root"
        || ((File.Exists("/usr/bin/setpriv") || File.Exists("/bin/setpriv"))
            && OthersCanReach(AppContext.BaseDirectory) && OthersCanReach(Path.GetDirectoryName(Environment.ProcessPath ?? "/") ?? "/"));

    // "nobody" must be able to walk to the programs: a checkout under /root, for example, is closed to it.
    private static bool OthersCanReach(string directory)
    {
        if (OperatingSystem.IsWindows()) return false;
        // Entering a directory takes the execute bit on it and on every parent, so one closed
        // level is enough to fail. With /root at mode 700, anything below it gives false.
        for (var dir = new DirectoryInfo(directory); dir is not null; dir = dir.Parent)
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    public static (int code, string output, string error) RunGame(params string[] args) => RunDll("Brask.Game.dll", TimeSpan.FromSeconds(120), args);

    public static Process Start(params string[] args) => Start("Brask.Tools.dll", args);

    /// <summary>
    /// Waits for a process made by Start and collects its output. The caller still owns the process
    /// and has to dispose it.
    /// </summary>
    public static (int code, string output, string error) Finish(Process process, TimeSpan timeout)
    {
        // Both reads begin before the wait. A program that fills one pipe while nobody reads it
        // would block and never exit.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed, because a child left running could keep the data folder in
            // use.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeout}: {string.Join(" ", process.StartInfo.ArgumentList)}");
        }
        process.WaitForExit();
        // The process has ended by now, and Result waits until each stream has been read to its
        // end.
        return (process.ExitCode, output.Result, error.Result);
    }

    private static (int code, string output, string error) RunDll(string dll, TimeSpan timeout, string[] args)
    {
        using var process = Start(dll, args);
        return Finish(process, timeout);
    }

    /// <summary>
    /// Builds either "dotnet DLL ARGS" or the wrapper's words followed by the same. ArgumentList
    /// passes each word as it is, so spaces and quotes need no escaping.
    /// </summary>
    private static Process Start(string dll, string[] args, string[]? wrapper = null, string? home = null)
    {
        var start = new ProcessStartInfo(wrapper is null ? "dotnet" : wrapper[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var word in wrapper.Skip(1)) start.ArgumentList.Add(word);
            start.ArgumentList.Add("dotnet");
        }
        if (home is not null)
        {
            // The unprivileged user may not be able to write to the home folder inherited from
            // root, so both variables point to the one given.
            start.Environment["HOME"] = home;
            start.Environment["DOTNET_CLI_HOME"] = home;
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A data folder set in the tester's own environment must not reach the program under test.
        start.Environment.Remove("BRASK_DATA_DIR");
        return Process.Start(start)!;
    }

    /// <summary>
    /// Returns the text after "KEY: ", so "nickname" turns the line "nickname: Carol" into "Carol".
    /// Single throws when no line or more than one has the key.
    /// </summary>
    public static string Line(string output, string key) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith(key + ": ", StringComparison.Ordinal))[(key.Length + 2)..];
}
