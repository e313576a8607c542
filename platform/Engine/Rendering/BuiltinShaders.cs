namespace Platform.Engine.Rendering;

/// <summary>
/// The engine's built-in shaders, found by name. Their programs are the device's own (the depth copy is
/// <see cref="IGpu.CopyDepth"/>), so a found shader carries its name and no passes; a device may lack one.
/// </summary>
public static class BuiltinShaders
{
    public const string BlitCopyDepth = "Hidden/BlitCopyDepth";
    public const string InternalErrorShader = "Hidden/InternalErrorShader";

    private static readonly Dictionary<string, GpuShader> Known = new[] { BlitCopyDepth, InternalErrorShader }
        .ToDictionary(name => name, name => new GpuShader(name), StringComparer.Ordinal);

    /// <summary>The built-in shader of that name on the current device, or none.</summary>
    public static GpuShader? Find(string name) =>
        Known.TryGetValue(name, out var shader) && Gpu.Current.HasBuiltinShader(name) ? shader : null;
}
