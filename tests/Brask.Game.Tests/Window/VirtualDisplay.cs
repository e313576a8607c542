using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A virtual X server of one test's own. Xvfb picks a free display number itself and reports it (-displayfd), so two
/// tests starting at once never race for one number, as a display number chosen from the outside would.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string Screen = "1280x720x24";

    // Start-up of the X server on a machine under heavy load.
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    private readonly Process _server;
    private readonly Task<string> _errors;

    private VirtualDisplay(Process server, Task<string> errors, string name)
    {
        _server = server;
        _errors = errors;
        Name = name;
    }

    /// <summary>The value of DISPLAY that reaches this server, for example ":3".</summary>
    public string Name { get; }

    /// <summary>Starts a server; one that <paramref name="resets"/> starts over whenever its last client leaves, as plain xvfb-run's does.</summary>
    public static VirtualDisplay Start(bool resets = false)
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", Screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (!resets) psi.ArgumentList.Add("-noreset");
        Process server;
        try
        {
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"Xvfb could not be started ({e.Message}); install the package xvfb", e);
        }
        // Threads of their own (long-running tasks): a starved thread pool must not hold up the display's start.
        var errors = Task.Factory.StartNew(server.StandardError.ReadToEnd, TaskCreationOptions.LongRunning);
        // The server writes its display number on the descriptor once it accepts connections.
        var number = Task.Factory.StartNew(server.StandardOutput.ReadLine, TaskCreationOptions.LongRunning);
        if (!number.Wait(StartLimit) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb gave no display number within {StartLimit.TotalMinutes} minutes:\n{Tail(errors)}");
        }
        return new VirtualDisplay(server, errors, ":" + number.Result.Trim());
    }

    /// <summary>The server's own messages so far, for a failure report.</summary>
    public string Messages => Tail(_errors);

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        // A terminate lets the server remove its lock file and socket; a kill is the fallback.
        if (!server.HasExited && kill(server.Id, SIGTERM) != 0) server.Kill();
        if (!server.WaitForExit(TimeSpan.FromSeconds(30))) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private static string Tail(Task<string> errors) => errors.IsCompleted ? errors.Result : "(the server still runs)";

    private const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
