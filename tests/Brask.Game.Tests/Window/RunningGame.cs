using System.Diagnostics;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The game executable running on a virtual display of its own, driven through the X server with real pointer and
/// key events (xdotool), as a player's mouse and keyboard reach it. Its output is read line by line while it runs,
/// so a test waits for what it checks; a display of its own keeps the pointer and the focus away from other tests.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(4);
    private readonly Process _display;
    private readonly Process _game;
    private readonly List<string> _lines = new();
    private readonly string _commandLine;
    private string? _window;

    private RunningGame(Process display, string displayName, string[] args)
    {
        _display = display;
        DisplayName = displayName;
        var dll = Path.Combine(AppContext.BaseDirectory, "Brask.Game.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        _commandLine = $"DISPLAY={displayName} {psi.FileName} {string.Join(' ', psi.ArgumentList)}";
        _game = new Process { StartInfo = psi };
        _game.OutputDataReceived += (_, e) => Add(e.Data);
        _game.ErrorDataReceived += (_, e) => Add(e.Data);
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    public string DisplayName { get; }

    /// <summary>Starts a virtual 1280 by 720 display and the game on it with the given arguments.</summary>
    public static RunningGame Start(params string[] args)
    {
        var (display, name) = StartDisplay();
        try
        {
            return new RunningGame(display, name, args);
        }
        catch
        {
            Stop(display);
            throw;
        }
    }

    private static (Process, string) StartDisplay()
    {
        // A free display number: a taken one fails at once with its lock file present, and the next is tried.
        var first = 200 + Random.Shared.Next(600);
        for (var n = first; n < first + 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!process.HasExited && !File.Exists(socket) && DateTime.UtcNow < deadline) process.WaitForExit(50);
            if (!process.HasExited && File.Exists(socket)) return (process, $":{n}");
            Stop(process);
        }
        throw new InvalidOperationException("No virtual display could be started (Xvfb) on displays " + first + " and up.");
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Everything the game has printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_lines) return string.Join('\n', _lines);
        }
    }

    /// <summary>The first line containing the text at or after line <paramref name="from"/>, waited for; its index and text.</summary>
    public (int Index, string Line) WaitFor(string text, int from = 0, TimeSpan? limit = null)
    {
        if (TryWaitFor(text, out var found, from, limit ?? DefaultLimit)) return found;
        Assert.Fail($"\"{text}\" did not show within {(limit ?? DefaultLimit).TotalMinutes:0.#} minutes{(_game.HasExited ? $"; the game exited with {_game.ExitCode}" : "")}\n" +
            $"command: {_commandLine}\n--- last lines ---\n{Tail(40)}");
        return default;
    }

    /// <summary>The same without failing: whether the line showed within the limit.</summary>
    public bool TryWaitFor(string text, out (int Index, string Line) found, int from, TimeSpan limit)
    {
        found = default;
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            var exited = _game.HasExited;
            // After the exit the last lines may still be on their way: all of them are in once the streams have ended.
            if (exited) _game.WaitForExit();
            lock (_lines)
            {
                for (var i = from; i < _lines.Count; i++)
                    if (_lines[i].Contains(text, StringComparison.Ordinal))
                    {
                        found = (i, _lines[i]);
                        return true;
                    }
                from = Math.Max(from, _lines.Count);
                var left = deadline - DateTime.UtcNow;
                if (exited || left <= TimeSpan.Zero) break;
                // Woken by every new line; the exit is noticed within half a second.
                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500));
            }
        }
        return false;
    }

    public string Tail(int count)
    {
        lock (_lines) return string.Join('\n', _lines.TakeLast(count));
    }

    /// <summary>A left click on window pixels counted from the top-left, through the X server's test extension.</summary>
    public void Click((int X, int Y) at)
    {
        var window = Window();
        XDoTool("mousemove", "--window", window, at.X.ToString(), at.Y.ToString());
        XDoTool("click", "1");
    }

    /// <summary>Holds a key (an X key name such as "Escape" or "g") long enough for a frame to see it, then lets it go.</summary>
    public void Press(string key)
    {
        var window = Window();
        XDoTool("windowfocus", "--sync", window);
        XDoTool("keydown", key);
        XDoTool("sleep", "0.15");
        XDoTool("keyup", key);
    }

    private string Window()
    {
        if (_window is not null) return _window;
        var (_, output) = XDoTool("search", "--sync", "--onlyvisible", "--name", "Brask");
        _window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();
        return _window;
    }

    private (int Exit, string Output) XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = DisplayName;
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("xdotool could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish on {DisplayName}\n{Tail(20)}");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}\n{Tail(20)}");
        return (process.ExitCode, output.Result);
    }

    /// <summary>Ends the game at once, as a crash or the system would (SIGKILL): nothing of its own runs on the way out.</summary>
    public void Kill()
    {
        if (!_game.HasExited) _game.Kill();
        _game.WaitForExit();
    }

    /// <summary>Waits for the game to exit by itself and gives its exit code.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        if (!_game.WaitForExit(limit ?? DefaultLimit))
            Assert.Fail($"the game did not exit\ncommand: {_commandLine}\n{Tail(40)}");
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited) _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        _game.Dispose();
        Stop(_display);
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
