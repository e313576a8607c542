/*
 * Holds the strings that bind the pipeline's code to its shaders, and the markers that time its
 * stages. Sample turns a stage into a marker name, opens the sample through a pooled command
 * buffer and returns a Scope; disposing the Scope closes the sample and releases the same buffer.
 * The two calls therefore have to bracket the stage's work, as StaticShadowMap.Render does with a
 * using declaration. The scopes share one static render context.
 */
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>The names through which the pipeline talks to its shaders.</summary>
public static class ShaderConstants
{
    /// <summary>
    /// Keywords are matched by their exact text, so a changed string has to change in the shader
    /// sources too. StaticShadowMap.Render enables this one before it draws the casters.
    /// </summary>
    public const string PREVENT_SHADOW_PANCAKING = "BRASK_PREVENT_SHADOW_PANCAKING";
    public const string USE_STATIC_SHADOW_MAP = "BRASK_USE_STATIC_SHADOW_MAP";
    public const string SHADOW_FILTERING_KEYWORD = "BRASK_SHADOW_FILTERING_ON";
    public const string SHADOW_MAP_TEXTURE_DYNAMIC_SHADER_ID = "_dynamicShadowMap";
    /// <summary>
    /// StaticShadowMap sets this texture and the matrix below together, after drawing, because the
    /// matrix is the one that map was rendered with.
    /// </summary>
    public const string SHADOW_MAP_TEXTURE_STATIC_SHADER_ID = "_staticShadowMap";
    public const string SHADOW_MAP_MATRIX_STATIC_SHADER_ID = "_staticShadowMatrix";
    public const string SHADOW_MAP_PARAMS_SHADER_ID = "_shadowMapParams";
    public const string SHADOW_MAP_DEPTH_BIAS_SHADER_ID = "_shadowMapDepthBias";
    public const string SAVED_DEPTH_MAP_SHADER_ID = "_savedDepthMap";
    public const string SAVED_DEPTH_INV_PROJ_MATRIX_SHADER_ID = "_savedInvViewProjMatrix";
    public const string DIR_LIGHTS_COUNT_SHADER_ID = "_dirLightsCount";
    public const string SPOT_LIGHTS_COUNT_SHADER_ID = "_spotLightsCount";
    public const string POINT_LIGHTS_COUNT_SHADER_ID = "_pointLightsCount";
    public const string DIR_LIGHT_DIRECTION_SHADER_ID = "_dirLightDir";
    public const string DIR_LIGHT_COLOR_SHADER_ID = "_dirLightCol";
    public const string DIR_LIGHT_CULLING_SPHERE_SHADER_ID = "_dirLightSph";
    public const string DIR_LIGHT_SHADOW_MATRIX_SHADER_ID = "_dirLightMat";
    public const string SPOT_LIGHT_DIRECTION_SHADER_ID = "_spotLightDir";
    public const string SPOT_LIGHT_POSITION_SHADER_ID = "_spotLightPos";
    public const string SPOT_LIGHT_COLOR_SHADER_ID = "_spotLightCol";
    public const string SPOT_LIGHT_ATTENUATION_SHADER_ID = "_spotLightAtn";
    public const string SPOT_LIGHT_SHADOW_MATRIX_SHADER_ID = "_spotLightMat";
    public const string SPOT_LIGHT_COOKIE_MATRIX_SHADER_ID = "_spotLightCookieMat";
    public const string SPOT_LIGHT_COOKIE_TEXTURE_SHADER_ID = "_spotLightCookieTex";
    public const string POINT_LIGHT_POSITION_SHADER_ID = "_pointLightPos";
    public const string POINT_LIGHT_COLOR_SHADER_ID = "_pointLightCol";
    public const string POINT_LIGHT_ATTENUATION_SHADER_ID = "_pointLightAtn";
    public const string POINT_LIGHT_SHADOW_MATRIX_SHADER_ID = "_pointLightMat";
    /// <summary>
    /// Here the constant's name and its text differ: shaders read _GlossyEnvironmentColor, so
    /// search for the text when tracing the value.
    /// </summary>
    public const string AMBIENT_INTENSITY_SHADER_ID = "_GlossyEnvironmentColor";
    public const string AMBIENT_REFLECTION_TEXTURE_SHADER_ID = "unity_SpecCube0";
    /// <summary>The drawing camera's position, which the engine's camera set-up publishes.</summary>
    public const string CAMERA_POSITION_SHADER_ID = "_WorldSpaceCameraPos";
    public const string REGULAR_SHADER_TAG_ID = "braskRegular";
    public const string UI_SHADER_TAG_IDS = "SRPDefaultUnlit";
    /// <summary>
    /// The same tag as UI_SHADER_TAG_IDS, so a shader pass that carries it matches both.
    /// </summary>
    public static readonly IReadOnlyList<string> BUILDIN_SHADER_TAG_IDS = ["SRPDefaultUnlit"];
    public static readonly IReadOnlyList<string> LEGACY_SHADER_TAG_IDS = ["Always", "ForwardBase", "PrepassBase", "Vertex", "VertexLMRGBM", "VertexLM"];
}

/// <summary>The named markers that wrap the pipeline's stages; each opens and closes a sample of the frame timing.</summary>
public static class Profilers
{
    /// <summary>
    /// Member names double as marker names, through nameof and ToString, so renaming a member
    /// renames its marker in the timings. A new stage also needs a sampler field and an arm in
    /// Sampler; without them Sampler gives null and Sample falls back on the member's name, as
    /// happens for GeometryUnsupported.
    /// </summary>
    public enum Type
    {
        StaticShadowMap,
        DynamicShadowMap,
        Prerender,
        RenderPasses,
        RenderStack,
        RenderScene,
        RenderPreview,
        RenderCamera,
        GeometryOpaque,
        GeometryTransparent,
        GeometryUnsupported,
        PostProcessSetBackRenderTarget,
        PostProcessCopyDepth,
        PostProcessCopyColor,
        PostProcessSteps,
        PostProcessPresent,
        Other,
    }

    /// <summary>
    /// The samplers are made once, when the class is initialised, so repeated lookups of a stage
    /// give the same object.
    /// </summary>
    public static readonly ProfilingSampler samplerStaticShadowMap = new(nameof(Type.StaticShadowMap));
    public static readonly ProfilingSampler samplerDynamicShadowMap = new(nameof(Type.DynamicShadowMap));
    public static readonly ProfilingSampler samplerPrerender = new(nameof(Type.Prerender));
    public static readonly ProfilingSampler samplerRenderPasses = new(nameof(Type.RenderPasses));
    public static readonly ProfilingSampler samplerRenderStack = new(nameof(Type.RenderStack));
    public static readonly ProfilingSampler samplerRenderScene = new(nameof(Type.RenderScene));
    public static readonly ProfilingSampler samplerRenderPreview = new(nameof(Type.RenderPreview));
    public static readonly ProfilingSampler samplerRenderCamera = new(nameof(Type.RenderCamera));
    public static readonly ProfilingSampler samplerGeometryOpaque = new(nameof(Type.GeometryOpaque));
    public static readonly ProfilingSampler samplerGeometryTransparent = new(nameof(Type.GeometryTransparent));
    public static readonly ProfilingSampler samplerPostProcessSetBackRenderTarget = new(nameof(Type.PostProcessSetBackRenderTarget));
    public static readonly ProfilingSampler samplerPostProcessCopyDepth = new(nameof(Type.PostProcessCopyDepth));
    public static readonly ProfilingSampler samplerPostProcessCopyColor = new(nameof(Type.PostProcessCopyColor));
    public static readonly ProfilingSampler samplerPostProcessSteps = new(nameof(Type.PostProcessSteps));
    public static readonly ProfilingSampler samplerPostProcessPresent = new(nameof(Type.PostProcessPresent));
    public static readonly ProfilingSampler samplerOther = new(nameof(Type.Other));

    /// <summary>The marker of a stage; <see cref="Type.GeometryUnsupported"/> has none.</summary>
    public static ProfilingSampler? Sampler(Type type) => type switch
    {
        Type.StaticShadowMap => samplerStaticShadowMap,
        Type.DynamicShadowMap => samplerDynamicShadowMap,
        Type.Prerender => samplerPrerender,
        Type.RenderPasses => samplerRenderPasses,
        Type.RenderStack => samplerRenderStack,
        Type.RenderScene => samplerRenderScene,
        Type.RenderPreview => samplerRenderPreview,
        Type.RenderCamera => samplerRenderCamera,
        Type.GeometryOpaque => samplerGeometryOpaque,
        Type.GeometryTransparent => samplerGeometryTransparent,
        Type.PostProcessSetBackRenderTarget => samplerPostProcessSetBackRenderTarget,
        Type.PostProcessCopyDepth => samplerPostProcessCopyDepth,
        Type.PostProcessCopyColor => samplerPostProcessCopyColor,
        Type.PostProcessSteps => samplerPostProcessSteps,
        Type.PostProcessPresent => samplerPostProcessPresent,
        Type.Other => samplerOther,
        _ => null,
    };

    /// <summary>The markers opened in this frame, in opening order; read by tests and the frame report.</summary>
    public static IReadOnlyList<string> Opened => FrameTimings.samples.Select(s => s.Name).ToList();

    /// <summary>
    /// A value outside the enum comes back as its number, so (Type)99 would open a marker called
    /// "99".
    /// </summary>
    public static string Name(Type type) => type.ToString();

    private static readonly RenderContext Context = new();

    /// <summary>Opens a marker through a pooled command buffer; disposing closes it and gives the buffer back.</summary>
    public static Scope Sample(Type type) => Sample(Sampler(type)?.name ?? Name(type));

    /// <summary>
    /// Takes the marker's text directly, so it also serves a stage that has no Type.
    /// </summary>
    public static Scope Sample(string marker)
    {
        var buffer = CommandBufferPool.Get(marker);
        buffer.BeginSample(marker);
        // The begin command has to run before the caller's own work, or the sample would not cover
        // it. The emptied buffer goes into the Scope to carry the end command later.
        CmdBuf.ExecuteAndClear(Context, buffer);
        return new Scope(marker, buffer);
    }

    /// <summary>
    /// Dispose it exactly once. A copy of the struct holds the same buffer, so disposing both would
    /// end the sample twice and release the buffer twice. Nested using declarations close in
    /// reverse order, which keeps begin and end paired.
    /// </summary>
    public readonly struct Scope(string marker, CommandBuffer buffer) : IDisposable
    {
        public void Dispose()
        {
            buffer.EndSample(marker);
            // From here on the buffer belongs to the pool and may serve another Sample, so the
            // Scope must not touch it again.
            CmdBuf.ExecuteAndRelease(Context, buffer);
        }
    }
}
