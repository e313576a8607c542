using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>A flare source: its atlas and the quads of its flare; registered with every flare renderer while enabled.</summary>
public sealed class FlareSetup : Behaviour
{
    public struct SingleFlareData
    {
        public int chunkIndex;
        /// <summary>Half extents of the quad, in pixels of the target.</summary>
        public float quadWidth, quadHeight;
        /// <summary>Degrees about the view axis.</summary>
        public float rotation;
    }

    public struct DynamicData
    {
        public Color tint;
    }

    private FlareAtlasTexture? _atlas;
    private SingleFlareData[] _items = [];
    public DynamicData _dynamicData = new() { tint = Color.White };
    private bool _isForcefullyDeactivated;

    public FlareAtlasTexture? atlas
    {
        get => _atlas;
        set
        {
            // Unregistered under the old atlas first: the renderers find a flare by its atlas.
            Enabled = false;
            _atlas = value;
            Enabled = true;
        }
    }

    public SingleFlareData[] items
    {
        get => _items;
        set
        {
            _items = value;
            RefreshLayout();
        }
    }

    public DynamicData dynamicData => _dynamicData;
    public Color tint => _dynamicData.tint;
    public bool IsForcefullyDeactivated => _isForcefullyDeactivated;

    /// <summary>Re-registers the setup (disable, enable) so renderers rebuild its meshes.</summary>
    public void RefreshLayout()
    {
        Enabled = false;
        Enabled = true;
    }

    protected override void OnEnable()
    {
        if (_atlas is null)
        {
            EngineLog.Warning("Disabling this flare setup, as it has no atlas specified.", this);
            _isForcefullyDeactivated = true;
            Enabled = false;
            return;
        }
        FlareRegistry.RegisterFlare(this);
    }

    protected override void OnDisable()
    {
        if (_isForcefullyDeactivated)
        {
            _isForcefullyDeactivated = false;
            return;
        }
        FlareRegistry.UnregisterFlare(this);
    }
}

/// <summary>Every enabled flare setup and flare renderer; each renderer holds every setup.</summary>
public static class FlareRegistry
{
    private static readonly HashSet<FlareSetup> _flares = new();
    private static readonly HashSet<FlareRenderer> _renderers = new();

    public static void RegisterFlare(FlareSetup setup)
    {
        if (!_flares.Add(setup)) return;
        foreach (var r in _renderers.ToArray()) r.RegisterFlare(setup);
    }

    public static void UnregisterFlare(FlareSetup setup)
    {
        if (!_flares.Remove(setup)) return;
        foreach (var r in _renderers.ToArray()) r.UnregisterFlare(setup);
    }

    public static void RegisterRenderer(FlareRenderer renderer)
    {
        if (!_renderers.Add(renderer)) return;
        foreach (var f in _flares.ToArray()) renderer.RegisterFlare(f);
    }

    public static void UnregisterRenderer(FlareRenderer renderer)
    {
        if (!_renderers.Remove(renderer)) return;
        foreach (var f in _flares.ToArray()) renderer.UnregisterFlare(f);
    }
}
