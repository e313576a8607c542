using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Ui;

/// <summary>Hands the glow shader the camera's inverse view-projection matrix, computed once per camera and frame for all glows.</summary>
public sealed class VolumetricGlowHelper : Behaviour
{
    public Material? glowMeshMaterial;
    /// <summary>The glow mesh this object draws (the drawer reads its extra channels).</summary>
    public VolumetricGlowMesh? glowMesh;

    private static int g_LastFrame = -1;
    private static Camera? g_LastCamera;
    private static Matrix4x4 g_LastCameraIVP = Matrix4x4.Identity;

    /// <summary>Called as the generated object is about to be drawn by a camera.</summary>
    public void OnWillRenderObject(Camera camera, int frame, float aspect)
    {
        if (frame != g_LastFrame || !ReferenceEquals(camera, g_LastCamera))
        {
            g_LastFrame = frame;
            g_LastCamera = camera;
            Matrix4x4.Invert(CameraMatrices.View(camera) * CameraMatrices.Projection(camera, aspect), out g_LastCameraIVP);
        }
        InverseViewProjection = g_LastCameraIVP;
    }

    /// <summary>The matrix set for this object's material at its last draw.</summary>
    public Matrix4x4 InverseViewProjection { get; private set; } = Matrix4x4.Identity;

    public static Matrix4x4 LastInverseViewProjection => g_LastCameraIVP;
}

/// <summary>Clears a render texture once when it wakes.</summary>
public sealed class RenderTextureSetup : Behaviour
{
    public GpuTexture? renderTexture;
    public Color backgroundColor;

    protected override void Awake()
    {
        if (renderTexture is null) return;
        var gpu = Gpu.Current;
        if (!renderTexture.IsCreated) gpu.Create(renderTexture);
        gpu.SetTarget(renderTexture);
        gpu.Clear(true, true, backgroundColor.ToVector4());
        gpu.SetTarget(null);
    }
}
