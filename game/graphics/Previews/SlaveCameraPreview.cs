using System.Numerics;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// A slave camera beside its master: the master looks, from just above the floor, up at a red box on a green floor;
/// its slave draws the same view into its square texture, shown on the right. "narrow" narrows the master's field of
/// view, which the slave's picture follows; "clip" clips the slave at the owner's plane, half a unit above the floor,
/// so the floor drops out. The camera is below that plane: an oblique near plane only works from the plane's back
/// side (seen from its front side, the depth order of what lies beyond turns round and boxes draw inside out).
/// </summary>
public sealed class SlaveCameraPreview : IGraphicsPreview
{
    /// <summary>Where the slave's picture is shown, from the top-left of the 1280 × 720 window.</summary>
    public static readonly Rect PictureArea = new(760, 160, 480, 480);
    public const float WideFov = 70f, NarrowFov = 30f;

    private readonly PreviewSceneDrawer _drawer = new();
    private Camera _master = null!;
    private SlavedOffscreenCamera _slaves = null!;
    private GpuTexture? _picture;
    private bool _clip;

    public string Name => "slave-camera";

    public IReadOnlyList<string> Toggles => ["narrow", "clip"];

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        world.Rendering.AmbientLight = new Color(0.4f, 0.4f, 0.45f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
        Box("Floor", new Vector3(0, -0.05f, 6), new Vector3(20, 0.1f, 20), new Color(0.2f, 0.7f, 0.25f));
        Box("Box", new Vector3(0, 1.1f, 6), new Vector3(1, 1, 1), new Color(0.9f, 0.15f, 0.1f));
        _master = new SceneObject("Master").AddComponent<Camera>();
        _master.Transform.Position = new Vector3(0, 0.3f, 0);
        _master.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -0.08f, 0);
        _master.ClearFlags = CameraClearFlags.SolidColor;
        _master.BackgroundColor = new Color(0.1f, 0.12f, 0.2f);
        _master.FieldOfView = enabled.Contains("narrow") ? NarrowFov : WideFov;
        var owner = new SceneObject("Mirror Plane");
        owner.Transform.Position = new Vector3(0, 0.5f, 0);
        _slaves = new SlavedOffscreenCamera(owner.Transform);
        _clip = enabled.Contains("clip");
    }

    private static void Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var box = new SceneObject(name);
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.DefaultShader, name) { Color = color };
        box.Transform.Position = position;
    }

    public void Toggle(string name)
    {
        if (name == "narrow") _master.FieldOfView = _master.FieldOfView == WideFov ? NarrowFov : WideFov;
        if (name == "clip") _clip = !_clip;
    }

    public IEnumerable<string> Status()
    {
        yield return $"1 master field of view {_master.FieldOfView:0}   2 clip at the plane: {(_clip ? "on" : "off")}";
    }

    public void Update(float deltaTime)
    {
    }

    public void Draw(int width, int height)
    {
        var slave = _slaves.UpdateCameraModes(_master);
        if (_clip) _slaves.ObliqueNearClip(_master, slave, 0f);
        var size = slave.texture!.Width;
        if (_picture is null || _picture.Width != size)
        {
            if (_picture is not null) Gpu.Current.Destroy(_picture);
            _picture = new GpuTexture("Slave picture", size, size, depthBits: 24);
            Gpu.Current.Create(_picture);
        }
        // The master on the left, at the window's aspect; the slave's square picture on the right.
        _master.Rect = new Rect(0, 0, 0.55f, 1f);
        var left = new GpuTexture("Master picture", (int)(width * 0.55f), height, depthBits: 24);
        Gpu.Current.Create(left);
        _drawer.Render(_master, LayerMask.Everything, left, null, true, _master.BackgroundColor.ToVector4(), true, Brask.Game.Graphics.PostEffects.SceneRenderMode.Normal);
        _drawer.Render(slave.camera, LayerMask.Everything, _picture, null, true, slave.camera.BackgroundColor.ToVector4(), true, Brask.Game.Graphics.PostEffects.SceneRenderMode.Normal);
        Gpu.Current.SetTarget(null);
        R.Rlgl.Viewport(0, 0, R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight());
        Show(left, new Rect(0, 0, left.Width, left.Height));
        Show(_picture, PictureArea);
        Gpu.Current.Destroy(left);
    }

    // Device targets are stored bottom-up: the negative source height shows them upright.
    private static void Show(GpuTexture texture, Rect at)
    {
        if (RaylibGpu.AsRenderTexture(texture) is not { } target) return;
        R.Raylib.DrawTexturePro(target.Texture, new R.Rectangle(0, 0, texture.Width, -texture.Height), new R.Rectangle(at.X, at.Y, at.Width, at.Height), Vector2.Zero, 0f, R.Color.White);
        R.Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        _slaves.Cleanup();
        if (_picture is not null) Gpu.Current.Destroy(_picture);
    }
}
