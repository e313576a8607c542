using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The game executable running on a virtual display of its own, driven through the X server with real pointer and
/// key events (xdotool), as a player's mouse and keyboard reach it. Its output is read line by line while it runs,
/// so a test waits for what it checks; a display of its own keeps the pointer and the focus away from other tests.
/// The output is gathered into this object only, never into a test's output helper, so a line that arrives after
/// the test ended has nowhere to fail.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private const int TailLines = 60;

    private readonly Process _game;
    private readonly VirtualDisplay _display;
    private readonly WindowManager? _manager;
    private readonly Task _stdoutDone;
    private readonly Task _stderrDone;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private int _openStreams = 2;
    private string? _window;
    private bool _disposed;

    private RunningGame(string test, string commandLine, VirtualDisplay display, WindowManager? manager, Process game)
    {
        Test = test;
        CommandLine = commandLine;
        _display = display;
        _manager = manager;
        _game = game;
        _stdoutDone = Pump(game.StandardOutput, _stdout);
        _stderrDone = Pump(game.StandardError, _stderr);
    }

    /// <summary>The test that started the game, named in failure reports.</summary>
    public string Test { get; }

    /// <summary>The game's command line as a shell would take it.</summary>
    public string CommandLine { get; }

    /// <summary>The game's display, for example ":3" (DISPLAY=:3 xdotool …).</summary>
    public string DisplayName => _display.Name;

    /// <summary>What the game's display shows now: width, height and pixels row by row from the top-left.</summary>
    public (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Capture() => _display.Capture();

    /// <summary>Standard output then standard error, as far as they have come.</summary>
    public string Output
    {
        get { lock (_gate) return _stdout.ToString() + _stderr; }
    }

    /// <summary>Starts a virtual 1280 by 720 display and the game on it with the given arguments.</summary>
    public static RunningGame Start(params string[] args) => Start(GameProcess.TestName(), args);

    /// <summary>The same with a window manager on the display, there before the game's window is.</summary>
    public static RunningGame StartManaged(params string[] args) => Start(GameProcess.TestName(), args, windowManager: true);

    internal static RunningGame Start(string test, IReadOnlyList<string> args, string? folder = null, IReadOnlyDictionary<string, string>? environment = null,
        bool windowManager = false)
    {
        folder ??= AppContext.BaseDirectory;
        var dll = Path.Combine(folder, "Brask.Game.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        var display = VirtualDisplay.Start();
        psi.Environment["DISPLAY"] = display.Name;
        // The cookie file of an outer virtual display names another server; this one takes local clients.
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var commandLine = $"DISPLAY={display.Name} " + string.Join(" ", psi.ArgumentList.Prepend(psi.FileName).Select(Quote));
        WindowManager? manager = null;
        try
        {
            if (windowManager) manager = WindowManager.Start(display.Name);
            return new RunningGame(test, commandLine, display, manager, Process.Start(psi)!);
        }
        catch
        {
            manager?.Dispose();
            display.Dispose();
            throw;
        }
    }

    /// <summary>The first line containing the text at or after line <paramref name="from"/>, waited for; its index and text.</summary>
    public (int Index, string Line) WaitFor(string text, int from = 0, TimeSpan? limit = null) =>
        WaitFor(line => line.Contains(text, StringComparison.Ordinal), $"line containing \"{text}\"", from, limit);

    /// <summary>The first line matching the regular expression at or after line <paramref name="from"/>, waited for; its index and match.</summary>
    public (int Index, Match Match) WaitForMatch(string pattern, int from = 0, TimeSpan? limit = null)
    {
        var regex = new Regex(pattern);
        var (index, line) = WaitFor(regex.IsMatch, $"line matching \"{pattern}\"", from, limit);
        return (index, regex.Match(line));
    }

    /// <summary>The same as <see cref="WaitFor(string, int, TimeSpan?)"/> without failing: whether the line showed within the limit (or before the output ended).</summary>
    public bool TryWaitFor(string text, out (int Index, string Line) found, int from, TimeSpan limit) =>
        TryWaitFor(line => line.Contains(text, StringComparison.Ordinal), out found, from, limit);

    private (int Index, string Line) WaitFor(Func<string, bool> wanted, string what, int from, TimeSpan? limit)
    {
        var within = limit ?? GameProcess.DefaultLimit;
        if (TryWaitFor(wanted, out var found, from, within)) return found;
        bool ended;
        lock (_gate) ended = _openStreams == 0;
        Assert.Fail(Report(ended
            ? $"the game's output ended without a {what}{(_game.HasExited ? $"; the game exited with {_game.ExitCode}" : "")}"
            : $"no {what} within {within.TotalMinutes:0.##} minutes"));
        throw new UnreachableException();
    }

    /// <summary>The same for the first line that <paramref name="wanted"/> takes.</summary>
    public bool TryWaitFor(Func<string, bool> wanted, out (int Index, string Line) found, int from, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            for (var seen = from; ; )
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (!wanted(_lines[seen])) continue;
                    found = (seen, _lines[seen]);
                    return true;
                }
                var left = limit - clock.Elapsed;
                // Woken by every new line and by the end of each stream.
                if (_openStreams == 0 || left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
        }
        found = default;
        return false;
    }

    /// <summary>The lines of the output so far, standard output and error as they came.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToList(); }
    }

    /// <summary>How many lines have come so far: the index the next line will have.</summary>
    public int LineCount
    {
        get { lock (_gate) return _lines.Count; }
    }

    /// <summary>The last <paramref name="count"/> lines of the output, standard output and error as they came.</summary>
    public string Tail(int count)
    {
        lock (_gate) return string.Join('\n', _lines.TakeLast(count));
    }

    /// <summary>A failure text naming the test, the command line and the tail of the output.</summary>
    public string Report(string what) => $"{Test}: {what}\ncommand: {CommandLine}\nlast {TailLines} lines of the game's output:\n{Tail(TailLines)}";

    /// <summary>
    /// A left click on window pixels counted from the top-left, through the X server's test extension. The button is
    /// held long enough for a frame to see it down: a press and release within one frame's events reads as no click.
    /// </summary>
    public void Click((int X, int Y) at)
    {
        MoveTo(at);
        XDo("mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    /// <summary>Clicks at one spot as fast as a player taps, <paramref name="times"/> presses about 12 a second.</summary>
    public void ClickRapidly((int X, int Y) at, int times)
    {
        MoveTo(at);
        var taps = new List<string>();
        for (var i = 0; i < times; i++) taps.AddRange(["mousedown", "1", "sleep", "0.04", "mouseup", "1", "sleep", "0.04"]);
        XDo([.. taps]);
    }

    /// <summary>
    /// Clicks until a line containing <paramref name="text"/> follows: a screen that has just been shown may still be
    /// coming in and miss the first click, as a player would click again. Each try waits for the line, looked for
    /// from the first click on: on a loaded machine the answer to one click may come while the next try waits.
    /// </summary>
    public void ClickUntil((int X, int Y) at, string text, int tries = 10)
    {
        var from = LineCount;
        for (var i = 1; ; i++)
        {
            Click(at);
            if (i == tries)
            {
                WaitFor(text, from);
                return;
            }
            if (TryWaitFor(text, out _, from, TimeSpan.FromSeconds(10))) return;
            bool ended;
            lock (_gate) ended = _openStreams == 0;
            if (ended) WaitFor(text, from);
        }
    }

    /// <summary>Puts the pointer on window pixels counted from the top-left (a warp: the device reports no motion).</summary>
    public void MoveTo((int X, int Y) at) => XDo("mousemove", "--window", Window(), at.X.ToString(), at.Y.ToString());

    /// <summary>Moves the pointer by the given pixels, as the mouse itself would.</summary>
    public void MoveBy(int dx, int dy) => XDo("mousemove_relative", "--", dx.ToString(), dy.ToString());

    /// <summary>Holds a key (an X key name such as "Escape" or "g") long enough for a frame to see it, then lets it go.</summary>
    public void Press(string key)
    {
        XDo("windowfocus", "--sync", Window());
        XDo("keydown", key);
        XDo("sleep", "0.15");
        XDo("keyup", key);
    }

    /// <summary>Puts keys down (X key names) on the game's window and leaves them held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(params string[] keys)
    {
        XDo("windowfocus", "--sync", Window());
        foreach (var key in keys) XDo("keydown", key);
    }

    /// <summary>Lets held keys go.</summary>
    public void KeyUp(params string[] keys)
    {
        foreach (var key in keys) XDo("keyup", key);
    }

    // The game's window, found by its process: the only window on its display.
    private string Window()
    {
        if (_window is not null) return _window;
        var output = XDo("search", "--sync", "--onlyvisible", "--pid", _game.Id.ToString());
        _window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();
        return _window;
    }

    /// <summary>Runs xdotool on the game's display and gives what it printed; a failure fails the test with the game's report.</summary>
    public string XDo(params string[] args)
    {
        var (exit, output, errors) = RunXDo(args);
        Assert.True(exit == 0, Report($"xdotool {string.Join(' ', args)} failed ({exit}): {errors}"));
        return output;
    }

    /// <summary>xdotool's exit code and output, for a question it answers by its code (a search that finds nothing gives 1).</summary>
    public (int Exit, string Output) AskXDo(params string[] args)
    {
        var (exit, output, _) = RunXDo(args);
        return (exit, output);
    }

    private (int Exit, string Output, string Errors) RunXDo(string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = DisplayName;
        psi.Environment.Remove("XAUTHORITY");
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("xdotool could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill();
            Assert.Fail(Report($"xdotool {string.Join(' ', args)} did not finish on {DisplayName}"));
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Makes the game's frames slow and uneven until disposed, as a loaded machine does: the process is stopped and
    /// let go in turns (SIGSTOP, SIGCONT), so input that arrives meanwhile is read by the next frame, however long it
    /// took. The turns follow a seeded random sequence; nothing waits on them.
    /// </summary>
    public IDisposable SlowFrames(int seed = 1) => new Stutter(_game.Id, seed);

    private sealed class Stutter : IDisposable
    {
        private const int SIGCONT = 18, SIGSTOP = 19;
        private readonly int _pid;
        private readonly Thread _thread;
        private volatile bool _stop;

        public Stutter(int pid, int seed)
        {
            _pid = pid;
            var random = new Random(seed);
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    kill(_pid, SIGSTOP);
                    Thread.Sleep(random.Next(10, 200));
                    kill(_pid, SIGCONT);
                    Thread.Sleep(random.Next(5, 60));
                }
            }) { IsBackground = true, Name = "frame stutter" };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            kill(_pid, SIGCONT);
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }

    /// <summary>Ends the game at once, as a crash or the system would (SIGKILL): nothing of its own runs on the way out.</summary>
    public void Kill()
    {
        if (!_game.HasExited) _game.Kill();
        _game.WaitForExit();
    }

    /// <summary>Waits for the game to exit by itself and gives its exit code; past the limit the game is ended and the test fails.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        var within = limit ?? GameProcess.DefaultLimit;
        if (!_game.WaitForExit(within))
        {
            End();
            Assert.Fail(Report($"the game did not exit within {within.TotalMinutes:0.##} minutes"));
        }
        // The readers finish once the game's ends of the pipes close.
        Task.WaitAll(_stdoutDone, _stderrDone);
        return _game.ExitCode;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        End();
        Task.WaitAll(_stdoutDone, _stderrDone);
        _game.Dispose();
        _manager?.Dispose();
        _display.Dispose();
    }

    private void End()
    {
        try
        {
            if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It exited between the check and the kill.
        }
        _game.WaitForExit();
    }

    // A thread of its own per stream: tests that block pool threads while they wait must not starve the reading,
    // or a full pipe would stall the game itself.
    private Task Pump(StreamReader reader, StringBuilder into)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                while (reader.ReadLine() is { } line)
                {
                    lock (_gate)
                    {
                        into.Append(line).Append('\n');
                        _lines.Add(line);
                        Monitor.PulseAll(_gate);
                    }
                }
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
            finally
            {
                lock (_gate)
                {
                    _openStreams--;
                    Monitor.PulseAll(_gate);
                }
            }
        }) { IsBackground = true, Name = "game output" };
        thread.Start();
        return done.Task;
    }

    private static string Quote(string s) =>
        s.Length > 0 && s.All(c => char.IsLetterOrDigit(c) || "-_./:=@+,".Contains(c)) ? s : "'" + s.Replace("'", "'\\''") + "'";
}
