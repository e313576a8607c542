using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.PostEffects;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// Draws the world's mesh renderers as a camera sees them, lit by the world's first directional light and the
/// ambient colour; the previews' scene drawer, and the post effects' camera renders in the previews and in the
/// frames the engine drives.
/// </summary>
public sealed class PreviewSceneDrawer : IPostSceneRenderer
{
    public const string LitShaderName = "Brask/Preview/Lit";

    /// <summary>The lit vertex stage: world position and normal for the fragment, shared by the previews' receivers.</summary>
    internal const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldNormal;
        out vec3 worldPosition;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matModel * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 worldNormal;
        in vec3 worldPosition;
        out vec4 finalColor;
        uniform vec4 _Color;
        uniform vec4 _Ambient;
        uniform vec4 _LightDirection;
        uniform vec4 _LightColor;
        uniform float _Unlit;
        void main()
        {
            if (_Unlit > 0.5) { finalColor = _Color; return; }
            float lambert = max(dot(normalize(worldNormal), -normalize(_LightDirection.xyz)), 0.0);
            finalColor = vec4(_Color.rgb * (_Ambient.rgb + _LightColor.rgb * lambert), _Color.a);
        }
        """;

    private readonly GpuShader _shader = new(LitShaderName, new GpuShaderPass("lit", Vertex, Fragment));
    private readonly Dictionary<Material, GpuMaterial> _materials = new(ReferenceEqualityComparer.Instance);

    public int DrawCalls { get; private set; }

    public void Render(Camera camera, LayerMask mask, GpuTexture target, GpuTexture? depth, bool clearColor, Vector4 clear, bool clearDepth, SceneRenderMode mode)
    {
        var gpu = Gpu.Current;
        gpu.SetTarget(target, depth);
        gpu.SetViewport(0, 0, target.Width, target.Height);
        if (clearColor || clearDepth) gpu.Clear(clearDepth, clearColor, clear);
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, target.Width / (float)target.Height);
        ShaderGlobals.SetVector("_CameraNearFar", new Vector4(camera.NearClipPlane, camera.FarClipPlane, 0, 0));
        var world = World.Current;
        var light = world.Rendering.Lights.FirstOrDefault(l => l.Type == LightType.Directional);
        ShaderGlobals.SetVector("_Ambient", world.Rendering.AmbientLight.ToVector4());
        ShaderGlobals.SetVector("_LightDirection", light is null ? new Vector4(0, -1, 0, 0) : new Vector4(light.Transform.Forward, 0));
        ShaderGlobals.SetVector("_LightColor", light is null ? Vector4.Zero : light.Color.ToVector4() * light.Intensity);
        foreach (var renderer in world.Rendering.Renderers)
        {
            if (renderer is not MeshRenderer { Mesh: { } mesh } meshRenderer || !mask.Contains(renderer.SceneObject.Layer)) continue;
            var (material, pass) = mode == SceneRenderMode.Velocity ? CaptureMaterialFor(renderer) : (MaterialFor(renderer.SharedMaterial), 0);
            gpu.DrawMesh(mesh, meshRenderer.Transform.LocalToWorldMatrix, view, projection, material, pass);
            DrawCalls++;
        }
    }

    /// <summary>
    /// The capture shader in place of the object's own: a capturing object's sub-shader reads the last frame's matrices
    /// its capture material holds; any other object is drawn by the still sub-shader.
    /// </summary>
    private (GpuMaterial material, int pass) CaptureMaterialFor(Renderer renderer)
    {
        if (!_captureMaterials.TryGetValue(renderer, out var material))
        {
            material = new GpuMaterial(PostShaders.Find(MotionBlurPostEffect.CAPTURE_VELOCITY_FIELD_SHADER), renderer.SceneObject.Name + " (velocity)");
            _captureMaterials.Add(renderer, material);
        }
        // A capturing object wears its capture material while the velocity camera renders.
        if (renderer.SharedMaterial?.Device is not { } capture) return (material, 2);
        foreach (var name in CaptureMatrices)
            if (capture.Values.TryGetValue(name, out var value) && value is Matrix4x4 matrix) material.SetMatrix(name, matrix);
        return (material, capture.Shader.Name == MotionBlurPostEffectCaptureVelocityHelper.MOTION_BLUR_DUMMY_SKINNED_SHADER ? 1 : 0);
    }

    private static readonly string[] CaptureMatrices = ["_PREV_MV", "_PREV_MVP"];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Renderer, GpuMaterial> _captureMaterials = new();

    private GpuMaterial MaterialFor(Material? material)
    {
        material ??= DefaultMaterial;
        if (!_materials.TryGetValue(material, out var gpuMaterial))
            _materials[material] = gpuMaterial = new GpuMaterial(_shader, material.Name + " (preview)");
        gpuMaterial.SetVector("_Color", material.Color.ToVector4());
        gpuMaterial.SetFloat("_Unlit", material.ShaderName.Contains("Unlit", StringComparison.Ordinal) ? 1f : 0f);
        return gpuMaterial;
    }

    private static readonly Material DefaultMaterial = new();
}
