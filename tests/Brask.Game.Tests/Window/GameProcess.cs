using System.Diagnostics;
using System.Reflection;
using System.Text;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

/// <summary>
/// Runs the built game executable as a player would, and reads the screenshots it saves. Every run has a virtual
/// display of its own, so window tests run side by side and share no display.
/// </summary>
public static class GameProcess
{
    // A loaded machine slows a run well past two minutes.
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(5);

    public static (int Exit, string Output) Run(params string[] args) => Run(DefaultLimit, args);

    /// <summary>The same with a longer limit, for runs that play whole regions.</summary>
    public static (int Exit, string Output) Run(TimeSpan limit, params string[] args)
    {
        using var game = Start(args);
        var exit = game.WaitForExit(limit);
        return (exit, game.Output);
    }

    /// <summary>
    /// Starts the game on a display of its own and returns at once; the test waits on its log lines or its exit.
    /// Disposing ends the game and its display.
    /// </summary>
    public static RunningGame Start(params string[] args) => RunningGame.Start(TestName(), args);

    /// <summary>
    /// The arguments of a run scripted from the main menu's first frame: the entries of <paramref name="keys"/> count
    /// their frames from it ("Click:X:Y@menu+N"), and the game quits <paramref name="frames"/> frames after it, its
    /// screenshot showing that frame. Start-up takes a varying number of frames on a loaded machine; a cap on the
    /// frames ends a run whose menu never shows.
    /// </summary>
    public static string[] FromMenu(int frames, params IEnumerable<string> keys) =>
        ["--frames", (frames + StartUpCap).ToString(), "--keys", string.Join(",", keys.Append($"Quit@menu+{frames}"))];

    private const int StartUpCap = 3000;

    /// <summary>A click on window pixels counted from the top-left, <paramref name="frame"/> frames after the menu first showed.</summary>
    public static string ClickFromMenu((int X, int Y) at, int frame) => $"Click:{at.X}:{at.Y}@menu+{frame}";

    public static unsafe (int Width, int Height, (byte R, byte G, byte B)[] Pixels) ReadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "the screenshot is not a readable PNG");
            var colors = Raylib.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixel at x and y counted from the top.</summary>
    public static (byte R, byte G, byte B) At((byte R, byte G, byte B)[] pixels, int width, int x, int y) => pixels[y * width + x];

    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The test method on the calling stack, named in failure reports ("Class.Method").</summary>
    internal static string TestName()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            if (frame.GetMethod() is not { } method) continue;
            // An async test runs in its state machine's MoveNext; the test is the method that made the machine.
            if (method.DeclaringType is { } type && type.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null
                && type.DeclaringType is { } owner && type.Name.StartsWith('<') && type.Name.IndexOf('>') is > 1 and var end)
            {
                var name = type.Name[1..end];
                if (owner.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                    .FirstOrDefault(m => m.Name == name) is { } made && IsTest(made)) return owner.Name + "." + made.Name;
            }
            if (IsTest(method)) return method.DeclaringType?.Name + "." + method.Name;
        }
        return "(no test on the stack)";
    }

    private static bool IsTest(MemberInfo method) => method.GetCustomAttributes<FactAttribute>(inherit: true).Any();
}

/// <summary>
/// One game process on its own virtual display. Its output is gathered line by line into the object itself and never
/// into a test's output helper, so a line that arrives after the test ended has nowhere to fail.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private const int TailLines = 60;

    private readonly Process _process;
    private readonly VirtualDisplay _display;
    private readonly Task _stdoutDone;
    private readonly Task _stderrDone;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private int _openStreams = 2;
    private bool _disposed;

    private RunningGame(string test, string commandLine, VirtualDisplay display, Process process)
    {
        Test = test;
        CommandLine = commandLine;
        _display = display;
        _process = process;
        _stdoutDone = Pump(process.StandardOutput, _stdout);
        _stderrDone = Pump(process.StandardError, _stderr);
    }

    /// <summary>The test that started the game.</summary>
    public string Test { get; }

    /// <summary>The game's command line as a shell would take it.</summary>
    public string CommandLine { get; }

    /// <summary>The game's display, for tools that send it input (for example DISPLAY=:3 xdotool …).</summary>
    public string Display => _display.Name;

    /// <summary>Standard output then standard error, as far as they have come.</summary>
    public string Output
    {
        get { lock (_gate) return _stdout.ToString() + _stderr; }
    }

    internal static RunningGame Start(string test, IReadOnlyList<string> args)
    {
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
        var display = VirtualDisplay.Start();
        psi.Environment["DISPLAY"] = display.Name;
        // The cookie file of an outer virtual display names another server; this one takes local clients.
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var commandLine = $"DISPLAY={display.Name} " + string.Join(" ", psi.ArgumentList.Prepend(psi.FileName).Select(Quote));
        try
        {
            return new RunningGame(test, commandLine, display, Process.Start(psi)!);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the game to exit and returns its exit code; past the limit the game is ended and the test fails.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            End();
            Assert.Fail(Report($"the game did not exit within {limit.TotalMinutes} minutes"));
        }
        // The readers finish once the game's ends of the pipes close.
        Task.WaitAll(_stdoutDone, _stderrDone);
        return _process.ExitCode;
    }

    /// <summary>Waits until a line of the game's output contains <paramref name="text"/>; returns that line.</summary>
    public string WaitForLine(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        string why;
        lock (_gate)
        {
            for (var seen = 0; ; )
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].Contains(text, StringComparison.Ordinal)) return _lines[seen];
                if (_openStreams == 0) { why = $"the game's output ended without a line containing \"{text}\""; break; }
                var left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero) { why = $"no line containing \"{text}\" within {limit.TotalMinutes} minutes"; break; }
                Monitor.Wait(_gate, left);
            }
        }
        Assert.Fail(Report(why));
        throw new UnreachableException();
    }

    /// <summary>A failure text naming the test, the command line, the display and the tail of the output.</summary>
    public string Report(string what)
    {
        string tail;
        lock (_gate) tail = string.Join("\n", _lines.Skip(Math.Max(0, _lines.Count - TailLines)));
        return $"{Test}: {what}\ncommand: {CommandLine}\nlast {TailLines} lines of the game's output:\n{tail}";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        End();
        Task.WaitAll(_stdoutDone, _stderrDone);
        _process.Dispose();
        _display.Dispose();
    }

    private void End()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It exited between the check and the kill.
        }
        _process.WaitForExit();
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
