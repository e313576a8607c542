namespace Platform.Engine.Rendering;

/// <summary>The live, enabled cameras, lights, renderers and texts of a world: what a backend draws each frame.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    /// <summary>Ambient light added to every lit surface.</summary>
    public Color AmbientLight { get; set; } = new(0.25f, 0.27f, 0.32f);

    /// <summary>How strongly the scene's reflection (its own texture, when set) lights glossy surfaces.</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>The scene's own reflection texture in place of the sky's, or none.</summary>
    public GpuTexture? CustomReflection { get; set; }

    /// <summary>The scene's fog settings.</summary>
    public FogSettings Fog { get; } = new();

    /// <summary>The project's graphics settings: which render pipeline draws the cameras.</summary>
    public GraphicsSettings GraphicsSettings { get; } = new();

    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<TextMesh> Texts => _texts;
    /// <summary>Enabled particle systems on live objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    // OrderBy is stable (List.Sort is not), which keeps the enable order among equal depths.
    /// <summary>Enabled cameras by depth, lowest first (drawn first); equal depths keep the order they were enabled in.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras.OrderBy(c => c.Depth).ToList();

    /// <summary>
    /// The order a backend draws in: base cameras by depth, each followed by the enabled overlay cameras of its
    /// stack. An overlay camera outside every stack is not drawn; one stacked twice draws twice.
    /// </summary>
    public IReadOnlyList<(Camera Camera, bool IsOverlay)> DrawOrder()
    {
        var order = new List<(Camera, bool)>();
        foreach (var camera in Cameras)
        {
            if (camera.RenderType != CameraRenderType.Base || camera.TargetTexture is not null) continue;
            order.Add((camera, false));
            foreach (var overlay in camera.Stack)
                if (EngineObject.IsAlive(overlay) && overlay.RenderType == CameraRenderType.Overlay && _cameras.Contains(overlay))
                    order.Add((overlay, true));
        }
        return order;
    }

    /// <summary>
    /// The base cameras that draw into a usable render texture, by depth: a backend draws them before the screen's
    /// cameras, so the interface shows this frame's pictures. <see cref="DrawOrder"/> leaves them out.
    /// </summary>
    public IReadOnlyList<Camera> TextureCameras() =>
        Cameras.Where(c => c.RenderType == CameraRenderType.Base && RenderTexture.IsUsable(c.TargetTexture)).ToList();

    internal void Set<T>(List<T> list, T item, bool on)
    {
        if (on) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    internal void SetCamera(Camera c, bool on) => Set(_cameras, c, on);
    internal void SetLight(Light l, bool on) => Set(_lights, l, on);
    internal void SetRenderer(Renderer r, bool on) => Set(_renderers, r, on);
    internal void SetText(TextMesh t, bool on) => Set(_texts, t, on);
    internal void SetParticleSystem(ParticleSystem p, bool on) => Set(_particleSystems, p, on);
}
