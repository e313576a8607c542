using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>A camera's sky material, copied onto slave cameras that clear to the sky.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material;
}

/// <summary>
/// One hidden slave camera per master camera for an owner transform: each copies its master, renders into a
/// square texture of its own and can clip its view at the owner's plane. Textures are pooled, never destroyed.
/// </summary>
public sealed class SlavedOffscreenCamera
{
    public enum TextureSize { _16 = 16, _32 = 32, _64 = 64, _128 = 128, _256 = 256, _512 = 512, _1024 = 1024, _2048 = 2048 }

    public sealed class SlaveCamera
    {
        public Camera camera = null!;
        public Transform cameraTransform = null!;
        public WeakReference<Transform> masterTransform = null!;
        public Skybox skybox = null!;
        public RenderTexture? texture;
        public bool textureCreated;
        public int textureContentsValidFrame = -1;
        public Rect rect;

        /// <summary>The slave's projection: its master's, or the oblique one (row-vector form).</summary>
        public Matrix4x4 projectionMatrix;
    }

    public const bool PERSIST_RENDER_TEXTURES = true;

    private static readonly List<RenderTexture> _persistedRTs = new();

    public TextureSize textureSize = TextureSize._256;
    public LayerMask cullingMask = new(~(1 << 4));
    private Dictionary<int, SlaveCamera>? m_SlaveCamera;
    private readonly List<int> m_Keys = new();
    private readonly Transform m_Transform;

    // .NET raises no domain unload for the process's own domain: its exit is that moment here.
    static SlavedOffscreenCamera()
    {
        AppDomain.CurrentDomain.DomainUnload += (_, _) => DestroyPool();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DestroyPool();
    }

    public SlavedOffscreenCamera(Transform transform) => m_Transform = transform;

    public Transform transform => m_Transform;
    public IReadOnlyDictionary<int, SlaveCamera> slaves => m_SlaveCamera ??= new();
    public static int pooledCount => _persistedRTs.Count;

    private SlaveCamera GetSlaveCamera(Camera master)
    {
        m_SlaveCamera ??= new();
        var key = master.InstanceId;
        if (!m_SlaveCamera.TryGetValue(key, out var slave))
        {
            CleanupDeadMasters();
            var owner = m_Transform.SceneObject;
            var name = owner.Name + "[" + owner.InstanceId + "] for " + master.SceneObject.Name + "[" + master.InstanceId + "] __" + nameof(SlavedOffscreenCamera) + "__";
            var go = new SceneObject(name) { HideFlags = HideFlags.HideAndDontSave };
            var camera = go.AddComponent<Camera>();
            if (master.GetComponent<FlareLayer>() is not null) go.AddComponent<FlareLayer>();
            camera.Enabled = false;
            slave = new SlaveCamera
            {
                camera = camera,
                cameraTransform = go.Transform,
                masterTransform = new WeakReference<Transform>(master.Transform),
                skybox = go.AddComponent<Skybox>(),
            };
            m_SlaveCamera[key] = slave;
        }
        var size = (int)textureSize;
        if (slave.texture is { } current && current.Width == size) return slave;
        if (slave.texture is not null)
        {
            if (ReferenceEquals(slave.camera.TargetTexture, slave.texture)) slave.camera.TargetTexture = null;
            DestroyRenderTexture(ref slave.texture);
        }
        var textureName = slave.camera.SceneObject.Name[..^2] + " Target__";
        CreateRenderTexture(ref slave.texture, textureName, size, size, GpuTextureFormat.ARGB32, 24, FilterMode.Bilinear, TextureWrapMode.Clamp);
        slave.textureCreated = true;
        slave.textureContentsValidFrame = -1;
        slave.rect = new Rect(0, 0, size, size);
        return slave;
    }

    /// <summary>The slave of the master, its settings copied from the master and aimed at its own texture.</summary>
    public SlaveCamera UpdateCameraModes(Camera src)
    {
        var slave = GetSlaveCamera(src);
        var camera = slave.camera;
        camera.FieldOfView = src.FieldOfView;
        camera.NearClipPlane = src.NearClipPlane;
        camera.FarClipPlane = src.FarClipPlane;
        camera.Orthographic = src.Orthographic;
        camera.OrthographicSize = src.OrthographicSize;
        camera.Rect = src.Rect;
        camera.Depth = src.Depth;
        camera.ClearFlags = src.ClearFlags;
        camera.BackgroundColor = src.BackgroundColor;
        camera.RendererData = src.RendererData;
        camera.RenderType = src.RenderType;
        slave.cameraTransform.SetPositionAndRotation(src.Transform.Position, src.Transform.Rotation);
        slave.projectionMatrix = CameraMatrices.Projection(src);
        // The master's projection, at the master's aspect: the square texture shows what the master sees.
        camera.ProjectionMatrix = slave.projectionMatrix;
        switch (src.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                var sky = src.GetComponent<Skybox>();
                slave.skybox.Enabled = sky?.material is not null;
                slave.skybox.material = sky?.material;
                break;
            case CameraClearFlags.Nothing or CameraClearFlags.Depth:
                camera.ClearFlags = CameraClearFlags.SolidColor;
                break;
        }
        camera.CullingMask = cullingMask;
        camera.TargetTexture = slave.texture;
        camera.Rect = Rect.Unit;
        return slave;
    }

    /// <summary>
    /// Clips the slave's view at the owner's plane (through its position, facing its up). The engine's view space
    /// looks along +z (clip w = +z), so this is the mirror of the method for projections whose last row is
    /// (0, 0, −1, 0): q.z = +1, and the new depth row is k × c − (0, 0, 1, 0).
    /// </summary>
    public void ObliqueNearClip(Camera master, SlaveCamera slave, float bias)
    {
        var up = m_Transform.Up;
        var view = CameraMatrices.View(slave.cameraTransform.Position, slave.cameraTransform.Rotation);
        var p = SpecMatrix.MulPoint(view, m_Transform.Position + up * bias);
        var n = SpecMatrix.MulVector(view, up);
        var c = new Vector4(n, -Vector3.Dot(p, n));
        var projection = CameraMatrices.Projection(master);
        slave.projectionMatrix = ObliqueProjection(projection, c);
        slave.camera.ProjectionMatrix = slave.projectionMatrix;
    }

    /// <summary>The projection with its depth row replaced so the near plane is the view-space plane c.</summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 c)
    {
        float P(int r, int col) => SpecMatrix.At(projection, r, col);
        static float Sign(float v) => v >= 0f ? 1f : -1f;
        var q = new Vector4((Sign(c.X) - P(0, 2)) / P(0, 0), (Sign(c.Y) - P(1, 2)) / P(1, 1), 1f, (1f - P(2, 2)) / P(2, 3));
        var dot = Vector4.Dot(c, q);
        // A plane through the eye (c · q = 0, up to rounding) leaves no near plane to move: keep the projection.
        if (MathF.Abs(dot) < 1e-6f) return projection;
        var k = 2f / dot;
        return SpecMatrix.WithRow(projection, 2, new Vector4(k * c.X, k * c.Y, k * c.Z - 1f, k * c.W));
    }

    /// <summary>Destroys every slave and gives its texture back to the pool.</summary>
    public void Cleanup()
    {
        if (m_SlaveCamera is null) return;
        foreach (var slave in m_SlaveCamera.Values) Release(slave);
        m_SlaveCamera.Clear();
    }

    private void CleanupDeadMasters()
    {
        foreach (var (key, slave) in m_SlaveCamera!)
            if (!slave.masterTransform.TryGetTarget(out var master) || !EngineObject.IsAlive(master))
            {
                Release(slave);
                m_Keys.Add(key);
            }
        foreach (var key in m_Keys) m_SlaveCamera.Remove(key);
        m_Keys.Clear();
    }

    private static void Release(SlaveCamera slave)
    {
        EngineObject.DestroyImmediate(slave.camera.SceneObject);
        DestroyRenderTexture(ref slave.texture);
    }

    /// <summary>A pooled texture of the same size, format, depth, filter and wrap, renamed; else a new one.</summary>
    public static void CreateRenderTexture(ref RenderTexture? renderTexture, string name, int width, int height, GpuTextureFormat format, int depthBits, FilterMode filterMode, TextureWrapMode wrapMode)
    {
        for (var i = 0; i < _persistedRTs.Count; i++)
        {
            var pooled = _persistedRTs[i];
            if (pooled.Width != width || pooled.Height != height || pooled.Format != format || pooled.Depth != depthBits || pooled.FilterMode != filterMode || pooled.WrapMode != wrapMode) continue;
            _persistedRTs.RemoveAt(i);
            pooled.Name = name;
            renderTexture = pooled;
            return;
        }
        renderTexture = new RenderTexture(width, height, depthBits, name)
        {
            HideFlags = HideFlags.HideAndDontSave, Format = format, FilterMode = filterMode, WrapMode = wrapMode,
        };
    }

    public static void DestroyRenderTexture(ref RenderTexture? renderTexture)
    {
        if (renderTexture is null) return;
        if (ReferenceEquals(RenderTexture.Active, renderTexture)) RenderTexture.Active = null;
        _persistedRTs.Add(renderTexture);
        renderTexture = null;
    }

    private static void DestroyPool()
    {
        foreach (var pooled in _persistedRTs) pooled.Release();
        _persistedRTs.Clear();
    }
}
