using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A virtual X server of a test's own, with the game running in it and real pointer and key events sent through
/// the server (xdotool), as a player's mouse and keyboard arrive. One server per test: the pointer and the focus
/// are the server's, so tests running side by side never share them.
/// </summary>
public sealed class XSession : IDisposable
{
    private readonly Process _server;
    private Process? _game;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private string _commandLine = "";
    private int _streamsOpen;

    public string Display { get; }

    /// <summary>The game's window, once it has opened.</summary>
    public string Window { get; private set; } = "";

    private XSession(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>Starts a 1280 by 720 server on a free display; the server itself writes the number it took.</summary>
    public static XSession Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromMinutes(1)) || number.Result is not { } text || !int.TryParse(text.Trim(), out var n))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        return new XSession(server, ":" + n);
    }

    /// <summary>Starts the built game on this display with the given options; its output is collected line by line.</summary>
    public void StartGame(params string[] args)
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
        psi.Environment["DISPLAY"] = Display;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _commandLine = "Brask.Game " + string.Join(" ", args) + " (DISPLAY=" + Display + ")";
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => Add(e.Data);
        _game.ErrorDataReceived += (_, e) => Add(e.Data);
        _streamsOpen = 2;
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        Window = Xdo("search", "--sync", "--onlyvisible", "--pid", _game.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    private void Add(string? line)
    {
        lock (_gate)
        {
            // A null line is the end of one of the two streams: the game has gone.
            if (line is null) _streamsOpen--;
            else _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The lines the game wrote so far.</summary>
    public List<string> Lines
    {
        get { lock (_gate) return _lines.ToList(); }
    }

    public int LineCount
    {
        get { lock (_gate) return _lines.Count; }
    }

    /// <summary>
    /// Waits for the first line from <paramref name="from"/> on that matches; fails naming what it waited for, the
    /// command line and the output's tail when none comes in time or the game ends first.
    /// </summary>
    public Match WaitFor(string pattern, int from = 0, TimeSpan? limit = null)
    {
        var regex = new Regex(pattern);
        var until = DateTime.UtcNow + (limit ?? TimeSpan.FromMinutes(3));
        lock (_gate)
        {
            for (var i = from; ; i++)
            {
                while (i >= _lines.Count)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _streamsOpen == 0)
                        Assert.Fail($"waited for \"{pattern}\" in vain{(_streamsOpen == 0 ? " (the game exited)" : "")}\n{Tail()}");
                    Monitor.Wait(_gate, left);
                }
                var m = regex.Match(_lines[i]);
                if (m.Success) return m;
            }
        }
    }

    /// <summary>Index of the first line from <paramref name="from"/> on that matches, waiting for it.</summary>
    public int WaitForIndex(string pattern, int from = 0, TimeSpan? limit = null)
    {
        var m = WaitFor(pattern, from, limit);
        lock (_gate)
            for (var i = from; i < _lines.Count; i++)
                if (Regex.IsMatch(_lines[i], pattern)) return i;
        return -1;
    }

    public string Tail(int count = 60)
    {
        lock (_gate) return _commandLine + "\n" + string.Join("\n", _lines.Skip(Math.Max(0, _lines.Count - count)));
    }

    /// <summary>Runs xdotool on this display and returns what it printed; a failure fails the test.</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(" ", args)} did not finish\n{Tail()}");
        }
        if (p.ExitCode != 0) Assert.Fail($"xdotool {string.Join(" ", args)} failed ({p.ExitCode}): {error.Result}\n{Tail()}");
        return output.Result;
    }

    /// <summary>Moves the pointer to window pixels from the top-left.</summary>
    public void MoveTo(int x, int y) => Xdo("mousemove", "--window", Window, x.ToString(), y.ToString());

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Xdo("click", "1");
    }

    /// <summary>
    /// Clicks until a line matching <paramref name="pattern"/> follows: a screen that has just been shown may still
    /// be coming in and miss the first click, as a player would click again. Each try waits for the line.
    /// </summary>
    public void ClickUntil(int x, int y, string pattern, int tries = 10)
    {
        for (var i = 1; ; i++)
        {
            var from = LineCount;
            Click(x, y);
            try
            {
                WaitFor(pattern, from, TimeSpan.FromSeconds(i < tries ? 10 : 60));
                return;
            }
            catch (Xunit.Sdk.FailException) when (i < tries && _streamsOpen > 0)
            {
            }
        }
    }

    public void MoveBy(int dx, int dy) => Xdo("mousemove_relative", "--", dx.ToString(), dy.ToString());

    public void Key(string key) => Xdo("key", key);

    /// <summary>Ends the game (SIGKILL, as a crash would) and waits until it is gone.</summary>
    public void KillGame()
    {
        if (_game is null || _game.HasExited) return;
        _game.Kill();
        _game.WaitForExit();
    }

    public void Dispose()
    {
        try { KillGame(); } catch (InvalidOperationException) { }
        _game?.Dispose();
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
