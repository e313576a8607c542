using System.Diagnostics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Recorded render commands, run in order when a <see cref="RenderContext"/> executes the buffer. Draws elsewhere
/// go straight to the device, so a buffer carries what must happen at a point between them: profiling samples and
/// state changes.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<Action> _commands = new();

    public string name { get; set; } = "";

    public int sizeInCommands => _commands.Count;

    public void BeginSample(string sampleName) => _commands.Add(() => FrameTimings.Begin(sampleName));

    public void EndSample(string sampleName) => _commands.Add(() => FrameTimings.End(sampleName));

    public void SetGlobalVector(string property, System.Numerics.Vector4 value) => _commands.Add(() => ShaderGlobals.SetVector(property, value));

    public void Add(Action command) => _commands.Add(command);

    public void Clear() => _commands.Clear();

    internal void Run()
    {
        foreach (var command in _commands) command();
    }
}

/// <summary>Buffers handed out and taken back, so a frame's stages allocate none.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> Free = new();

    public static CommandBuffer Get(string name = "")
    {
        var buffer = Free.Count > 0 ? Free.Pop() : new CommandBuffer();
        buffer.name = name;
        return buffer;
    }

    /// <summary>Takes a buffer back, emptied; a buffer given back twice is kept once.</summary>
    public static void Release(CommandBuffer buffer)
    {
        buffer.Clear();
        if (!Free.Contains(buffer)) Free.Push(buffer);
    }

    public static int freeCount => Free.Count;
}

/// <summary>
/// What a render pipeline draws through: executes command buffers at the point of the call, and holds the camera set
/// up last, with the matrices it draws with and its target, where a present of the frame goes.
/// </summary>
public sealed class RenderContext
{
    public int executedBuffers { get; private set; }

    public Camera? camera { get; private set; }
    public System.Numerics.Matrix4x4 view { get; private set; } = System.Numerics.Matrix4x4.Identity;
    public System.Numerics.Matrix4x4 projection { get; private set; } = System.Numerics.Matrix4x4.Identity;

    /// <summary>The device picture the camera set up last draws into; none: the window.</summary>
    public GpuTexture? cameraTarget { get; private set; }
    public int cameraTargetWidth { get; private set; }
    public int cameraTargetHeight { get; private set; }

    public void SetupCameraProperties(Camera camera, System.Numerics.Matrix4x4 view, System.Numerics.Matrix4x4 projection, GpuTexture? target, int width, int height)
    {
        this.camera = camera;
        this.view = view;
        this.projection = projection;
        (cameraTarget, cameraTargetWidth, cameraTargetHeight) = (target, width, height);
    }

    /// <summary>How many times the frame's work was submitted.</summary>
    public int submits { get; private set; }

    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        buffer.Run();
        executedBuffers++;
    }

    /// <summary>Hands what was scheduled to the device; draws reach it as they are made, so only the count changes.</summary>
    public void Submit() => submits++;
}

/// <summary>
/// The engine's frame timing: named samples that open and close, nested, each with its start and length on one
/// clock. A frame starts afresh with <see cref="BeginFrame"/>; what was measured stays readable until then.
/// </summary>
public static class FrameTimings
{
    public readonly record struct Sample(string Name, int Depth, long Start, long End)
    {
        public bool IsClosed => End >= Start;
        public double Milliseconds => IsClosed ? (End - Start) * 1000.0 / Stopwatch.Frequency : 0;
    }

    private static readonly List<Sample> Samples = new();
    private static readonly List<int> Open = new();

    /// <summary>The clock in <see cref="Stopwatch"/> ticks; tests set their own.</summary>
    public static Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    public static IReadOnlyList<Sample> samples => Samples;

    public static int openCount => Open.Count;

    public static void BeginFrame()
    {
        // A sample left open by the last frame is a marker without its end: named, so it can be found.
        foreach (var index in Open) EngineLog.Error($"Frame timing: the sample \"{Samples[index].Name}\" was never ended.");
        Samples.Clear();
        Open.Clear();
    }

    public static void Begin(string name)
    {
        Open.Add(Samples.Count);
        Samples.Add(new Sample(name, Open.Count - 1, Clock(), -1));
    }

    /// <summary>Ends the innermost open sample, which must carry this name; a mismatch is logged and ends nothing.</summary>
    public static void End(string name)
    {
        if (Open.Count == 0 || Samples[Open[^1]].Name != name)
        {
            EngineLog.Error($"Frame timing: \"{name}\" ended while {(Open.Count == 0 ? "no sample" : $"\"{Samples[Open[^1]].Name}\"")} is open.");
            return;
        }
        var index = Open[^1];
        Open.RemoveAt(Open.Count - 1);
        Samples[index] = Samples[index] with { End = Clock() };
    }

    /// <summary>The summed length of this frame's closed samples of a name, in milliseconds.</summary>
    public static double Milliseconds(string name)
    {
        var sum = 0.0;
        foreach (var sample in Samples)
            if (sample.Name == name) sum += sample.Milliseconds;
        return sum;
    }
}

/// <summary>A named profiling marker: opens and closes a sample of the frame timing.</summary>
public sealed class ProfilingSampler(string name)
{
    public string name { get; } = name;

    public void Begin(CommandBuffer buffer) => buffer.BeginSample(name);

    public void End(CommandBuffer buffer) => buffer.EndSample(name);
}
