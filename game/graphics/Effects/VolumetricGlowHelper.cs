using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Hands the glow shader the camera's inverse view-projection matrix, computed once per camera and frame for all
/// glows, and draws the generated object's mesh through it, blended over the target, whenever a frame renderer draws
/// the object's renderer for a camera.
/// </summary>
public sealed class VolumetricGlowHelper : Behaviour
{
    /// <summary>The engine's built-in inverse view-projection matrix, as the glow program reads it.</summary>
    public const string InverseViewProjectionName = "_InverseViewProjection";

    public Material? glowMeshMaterial;
    /// <summary>The glow mesh this object draws.</summary>
    public VolumetricGlowMesh? glowMesh;
    private GpuMaterial? _deviceMaterial;

    // The frame renderers draw the generated object's renderer through this, for each camera that sees it.
    static VolumetricGlowHelper() => RendererPrograms.Register(VolumetricGlowMesh.VOLUMETRIC_GLOW_SHADER, (renderer, camera, aspect) =>
    {
        if (renderer.SceneObject.GetComponent<VolumetricGlowHelper>() is { IsActiveAndEnabled: true } helper)
            helper.Draw(camera, (int)Time.FrameCount, CameraMatrices.View(camera), CameraMatrices.Projection(camera, aspect), aspect);
    });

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

    /// <summary>
    /// Draws the glow as a camera of that view and projection sees it into the current target: the material's
    /// colours and the inverse view-projection go to the glow program, whose second pass is the dynamic glows' keyword.
    /// </summary>
    public void Draw(Camera camera, int frame, Matrix4x4 view, Matrix4x4 projection, float aspect)
    {
        if (glowMesh is not { Triangles.Length: > 0 } mesh || glowMeshMaterial is not { } material) return;
        if (UiShaders.Find(material.ShaderName) is not { } shader) return;
        OnWillRenderObject(camera, frame, aspect);
        if (_deviceMaterial is null || !ReferenceEquals(_deviceMaterial.Shader, shader))
            _deviceMaterial = new GpuMaterial(shader, material.Name);
        _deviceMaterial.SetColor(DynamicVolumetricGlow.InnerColorName, material.GetColor(DynamicVolumetricGlow.InnerColorName));
        _deviceMaterial.SetColor(DynamicVolumetricGlow.OuterColorName, material.GetColor(DynamicVolumetricGlow.OuterColorName));
        _deviceMaterial.SetMatrix(InverseViewProjectionName, InverseViewProjection);
        var pass = material.IsKeywordEnabled(DynamicVolumetricGlow.DynamicColorsKeyword) ? 1 : 0;
        Gpu.Current.DrawMesh(mesh.Mesh, Transform.LocalToWorldMatrix, view, projection, _deviceMaterial, pass, GpuBlend.Alpha);
    }

    protected override void OnDestroy()
    {
        _deviceMaterial?.Destroy();
        _deviceMaterial = null;
    }
}

/// <summary>Clears a render texture once when it wakes.</summary>
public sealed class RenderTextureSetup : Behaviour
{
    public GpuTexture? renderTexture;
    public Color backgroundColor;

    protected override void Awake()
    {
        var gpu = Gpu.Current;
        // The device makes a texture before it can be a target; none is the screen.
        if (renderTexture is { IsCreated: false } texture) gpu.Create(texture);
        gpu.SetTarget(renderTexture);
        gpu.Clear(true, true, backgroundColor.ToVector4());
        gpu.SetTarget(null);
    }
}
