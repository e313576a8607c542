using System.Diagnostics;
using System.Globalization;
using Platform.Engine;

namespace Platform.Raylib;

/// <summary>
/// A once-a-second log line of where the window's frames go, for measuring on a machine: the frame's own work, the
/// scene and interface drawing calls, and the end of drawing (the software rasteriser finishing, the swap and the
/// frame-rate wait). On when the environment variable "BRASK_FRAME_STATS" is set; "uncapped" also lifts the rate cap.
/// </summary>
internal sealed class FrameStats
{
    private readonly Process _process = Process.GetCurrentProcess();
    private long _since = Stopwatch.GetTimestamp();
    private TimeSpan _cpuSince;
    private int _frames;
    private long _step, _draw, _end, _pictures, _interfaces, _meshDraws, _instanced;
    private double _share, _copied;

    private FrameStats(bool uncapped)
    {
        Uncapped = uncapped;
        _cpuSince = _process.TotalProcessorTime;
    }

    public bool Uncapped { get; }

    public static FrameStats? FromEnvironment() =>
        Environment.GetEnvironmentVariable("BRASK_FRAME_STATS") is { Length: > 0 } value ? new FrameStats(value == "uncapped") : null;

    public void Add(long started, RaylibRenderer renderer)
    {
        var now = Stopwatch.GetTimestamp();
        _frames++;
        _step += now - started;
        _draw += renderer.LastDrawTicks;
        _end += renderer.LastEndTicks;
        _pictures += renderer.LastPicturesDrawn;
        if (renderer.LastInterfaceDrawn) _interfaces++;
        _meshDraws += renderer.LastMeshDraws;
        _instanced += renderer.LastInstancedDraws;
        _share += renderer.LastDrawnShare;
        _copied += renderer.LastCopiedShare;
        var elapsed = Stopwatch.GetElapsedTime(_since, now);
        if (elapsed.TotalSeconds < 1) return;
        _process.Refresh();
        var cpu = _process.TotalProcessorTime;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / _frames;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame stats: {_frames / elapsed.TotalSeconds:F1} fps, step {Ms(_step):F2} ms (drawing calls {Ms(_draw):F2} ms, end of drawing {Ms(_end):F2} ms), {(double)_meshDraws / _frames:F1} mesh draws ({(double)_instanced / _frames:F1} of several meshes at once), {(double)_pictures / _frames:F1} camera pictures, interface drawn in {_interfaces * 100 / _frames} % of frames, {_share * 100 / _frames:F0} % of the screen drawn, {_copied * 100 / _frames:F0} % copied to the back buffer, CPU {(cpu - _cpuSince).TotalMilliseconds / _frames:F1} ms a frame ({(cpu - _cpuSince).TotalSeconds / elapsed.TotalSeconds:F2} cores)"));
        _since = now;
        _cpuSince = cpu;
        _frames = 0;
        _step = _draw = _end = _pictures = _interfaces = _meshDraws = _instanced = 0;
        _share = _copied = 0;
    }
}
