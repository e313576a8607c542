using System.Diagnostics;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A small window manager (twm) on one test's display. A bare X server has none, and only a window manager
/// iconifies a window when a client asks to minimise it.
/// </summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process _manager;
    private readonly string _config;

    private WindowManager(Process manager, string config)
    {
        _manager = manager;
        _config = config;
    }

    public static WindowManager Start(string display)
    {
        // The core font every X server with the base fonts has: twm's default fonts are not installed here.
        var config = Path.Combine(Path.GetTempPath(), "brask-twmrc-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(config, string.Join('\n', new[] { "TitleFont", "ResizeFont", "MenuFont", "IconFont", "IconManagerFont" }
            .Select(f => $"{f} \"fixed\"")
            // The window where it asks to be, without a title bar: it covers the screen as on a display without a manager.
            .Append("UsePPosition \"on\"").Append("RandomPlacement").Append("NoTitle").Append("")));
        var psi = new ProcessStartInfo("twm") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add(config);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("XAUTHORITY");
        try
        {
            var manager = Process.Start(psi)!;
            // Its warnings about missing character sets must not fill a pipe nobody reads.
            manager.OutputDataReceived += (_, _) => { };
            manager.ErrorDataReceived += (_, _) => { };
            manager.BeginOutputReadLine();
            manager.BeginErrorReadLine();
            return new WindowManager(manager, config);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            File.Delete(config);
            throw new InvalidOperationException($"twm could not be started ({e.Message}); install the packages twm and xfonts-base", e);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_manager.HasExited) _manager.Kill();
            _manager.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        _manager.Dispose();
        File.Delete(_config);
    }
}
