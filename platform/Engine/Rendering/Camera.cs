using System.Numerics;

namespace Platform.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth with the sky colour.</summary>
    Skybox,
    /// <summary>Clear colour and depth with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Clear depth only: draw over what earlier cameras drew.</summary>
    Depth,
    Nothing,
}

/// <summary>How the render pipeline uses a camera: a base camera draws its stack of overlay cameras after itself.</summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}

/// <summary>
/// A view into the world from the transform, looking along its forward (+z). Screen positions are pixels from the
/// bottom-left corner; viewport positions are [0, 1] of the camera's rectangle; the z of a screen point is the
/// distance along the view direction.
/// </summary>
public sealed class Camera : RenderComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the screen drawn into, in [0, 1] from the bottom-left.</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>Cameras draw from low to high depth.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>The renderer settings whose features add passes to this camera's frame; none adds no pass.</summary>
    public RendererData? RendererData { get; set; }

    /// <summary>
    /// A projection that replaces the one of the field of view, clip planes and aspect (an oblique near plane, say):
    /// row vectors in the engine's view space (+z forward), clip w = view z, depth -1 at the near plane; none to use them.
    /// </summary>
    public System.Numerics.Matrix4x4? ProjectionMatrix { get; set; }

    /// <summary>The effect stack the camera's picture goes through, or none.</summary>
    public ICameraPostProcess? PostProcess { get; set; }
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Base cameras draw by depth; an overlay camera draws only from a base camera's <see cref="Stack"/>.</summary>
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn right after this base camera, in order, over its picture (depth cleared).</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? Main => World.Current.Rendering.Cameras.FirstOrDefault(c => c.CompareTag(MainCameraTag));

    public static IReadOnlyList<Camera> AllCameras => World.Current.Rendering.Cameras;

    private ScreenState Screen => (SceneObject.World ?? World.Current).Screen;

    /// <summary>The camera's rectangle on the screen (or on its target texture) in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            if (TargetTexture is { } target) return new Rect(r.X * target.Width, r.Y * target.Height, r.Width * target.Width, r.Height * target.Height);
            var s = Screen;
            return new Rect(r.X * s.Width, r.Y * s.Height, r.Width * s.Width, r.Height * s.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>
    /// When set, the camera draws into this texture instead of the screen, before the screen's cameras; its
    /// rectangle is then a part of the texture.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool Draws(int layer) => CullingMask.Contains(layer);

    // ----- conversions -----

    private Vector3 ToCameraSpace(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector3 FromCameraSpace(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    /// <summary>Half extents of the view at distance 1 (perspective) or absolute (orthographic).</summary>
    private Vector2 HalfExtent()
    {
        var halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * EngineMath.Deg2Rad / 2f);
        return new Vector2(halfH * Aspect, halfH);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = ToCameraSpace(world);
        var h = HalfExtent();
        var scale = Orthographic ? 1f : (MathF.Abs(p.Z) < 1e-12f ? 1e-12f : p.Z);
        return new Vector3(0.5f + p.X / (scale * h.X) * 0.5f, 0.5f + p.Y / (scale * h.Y) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>A viewport point (z = distance along the view) back into the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var h = HalfExtent();
        var nx = (viewport.X - 0.5f) * 2f * h.X;
        var ny = (viewport.Y - 0.5f) * 2f * h.Y;
        var scale = Orthographic ? 1f : viewport.Z;
        return FromCameraSpace(new Vector3(nx * scale, ny * scale, viewport.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    private protected override void Register(RenderRegistry registry, bool on) => registry.SetCamera(this, on);
}
