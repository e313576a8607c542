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
    private readonly string _frameFolder;

    private VirtualDisplay(Process server, Task<string> errors, string name, string frameFolder)
    {
        _server = server;
        _errors = errors;
        Name = name;
        _frameFolder = frameFolder;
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
        // The server keeps its screen in a file there (XWD), so a test can read what the display shows.
        var frames = Path.Combine(Path.GetTempPath(), "brask-display-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(frames);
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", Screen, "-nolisten", "tcp", "-fbdir", frames }) psi.ArgumentList.Add(a);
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
            Directory.Delete(frames, recursive: true);
            throw new InvalidOperationException($"Xvfb gave no display number within {StartLimit.TotalMinutes} minutes:\n{Tail(errors)}");
        }
        return new VirtualDisplay(server, errors, ":" + number.Result.Trim(), frames);
    }

    /// <summary>What the screen shows now: its width, height and pixels row by row from the top-left.</summary>
    public (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Capture()
    {
        var bytes = File.ReadAllBytes(Path.Combine(_frameFolder, "Xvfb_screen0"));
        uint Field(int index) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(index * 4));
        // The XWD header: its size, then (among others) width 4, height 5, bits per pixel 11, bytes per line 12 and
        // the colour map's length 19, which comes before the pixels. A 24-bit screen keeps 32-bit pixels, blue first.
        var (width, height, perLine) = ((int)Field(4), (int)Field(5), (int)Field(12));
        Assert.Equal(32u, Field(11));
        var start = (int)Field(0) + (int)Field(19) * 12;
        var pixels = new (byte, byte, byte)[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = start + y * perLine + x * 4;
                pixels[y * width + x] = (bytes[at + 2], bytes[at + 1], bytes[at]);
            }
        return (width, height, pixels);
    }

    /// <summary>The server's own messages so far, for a failure report.</summary>
    public string Messages => Tail(_errors);

    public void Dispose()
    {
        Stop(_server);
        if (Directory.Exists(_frameFolder)) Directory.Delete(_frameFolder, recursive: true);
    }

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
