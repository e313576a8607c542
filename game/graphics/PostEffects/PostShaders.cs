using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// The post stack's shaders by name, our own GLSL 330 programs. The engine's row-vector matrices arrive transposed
/// (GLSL reads them column by column), so the engine's v x M is M * v in a shader. Screen passes draw the 0..1 quad; a texture of a cell is read at
/// uv x ST.xy + ST.zw.
/// </summary>
public static class PostShaders
{
    public const string Compose = "Brask/Post Effect/Compose";

    public const string QuadVertex = """
        in vec3 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    // Reads a cell without bleeding into its neighbours.
    private const string Common = """
        vec2 cellUv(vec2 local, vec4 st, vec2 size)
        {
            vec2 half_ = 0.5 / size;
            vec2 lo = st.zw + half_;
            vec2 hi = st.zw + st.xy - half_;
            return clamp(local * st.xy + st.zw, lo, hi);
        }

        // One tap at the pixel centre of a picture no larger than its source: it never reaches the cell's outer half
        // texel, so it needs no clamp.
        vec2 singleTapUv(vec2 local, vec4 st) { return local * st.xy + st.zw; }
        """;

    // The nine-tap Gaussian along the step in five bilinear taps: each outer pair of taps is read as one, between
    // them, weighted by their sum.
    private const string Gaussian = """
        vec4 gaussian(sampler2D tex, vec2 local, vec4 st, vec2 step_)
        {
            vec2 size = vec2(textureSize(tex, 0));
            vec2 near = step_ * 1.3846154, far = step_ * 3.2307692;
            return texture(tex, cellUv(local, st, size)) * 0.2270270
                + (texture(tex, cellUv(local + near, st, size)) + texture(tex, cellUv(local - near, st, size))) * 0.3162162
                + (texture(tex, cellUv(local + far, st, size)) + texture(tex, cellUv(local - far, st, size))) * 0.0702703;
        }
        """;

    private const string BlurFragment = Common + Gaussian + """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 offsets;
        void main()
        {
        #if PASS == 0
            finalColor = gaussian(_MainTex, uv, _MainTex_ST, offsets.xy);
        #elif PASS == 1
            // Halving puts each pixel on the corner of four texels: one bilinear tap there is their mean.
            finalColor = texture(_MainTex, singleTapUv(uv, _MainTex_ST));
        #else
            vec2 size = vec2(textureSize(_MainTex, 0));
            vec2 t = 0.5 / (size * _MainTex_ST.xy);
            vec4 a = texture(_MainTex, cellUv(uv + vec2(-t.x, -t.y), _MainTex_ST, size));
            vec4 b = texture(_MainTex, cellUv(uv + vec2(t.x, -t.y), _MainTex_ST, size));
            vec4 c = texture(_MainTex, cellUv(uv + vec2(-t.x, t.y), _MainTex_ST, size));
            vec4 d = texture(_MainTex, cellUv(uv + vec2(t.x, t.y), _MainTex_ST, size));
            finalColor = max(max(a, b), max(c, d));
        #endif
        }
        """;

    private const string BrightnessFragment = Common + """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _BloomSaturation;
        uniform float _BloomBlackThreshold;
        void main()
        {
            vec4 c = texture(_MainTex, singleTapUv(uv, _MainTex_ST));
            float lum = dot(c.rgb, _BloomSaturation.rgb);
            float keep = max(lum - _BloomBlackThreshold, 0.0) / max(lum, 0.0001);
        #ifdef BLOOM_ALPHA_MASK_ON
            keep *= c.a;
        #endif
            finalColor = vec4(c.rgb * keep * _BloomSaturation.a, 1.0);
        }
        """;

    private const string DirtyGlareFragment = Common + Gaussian + """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 offsets;
        uniform sampler2D _DirtyLensGlareTexture;
        uniform float _DirtyLensGlareIntensity;
        void main()
        {
            vec4 sum = gaussian(_MainTex, uv, _MainTex_ST, offsets.xy);
            vec3 dirt = texture(_DirtyLensGlareTexture, uv).rgb * _DirtyLensGlareIntensity;
            finalColor = vec4(sum.rgb * (1.0 + dirt), sum.a);
        }
        """;

    // Depth as distance from the camera, from the depth texture and "_CameraNearFar" (near, far).
    private const string LinearDepth = """
        uniform vec4 _CameraNearFar;
        float linearDepth(float d)
        {
            float n = _CameraNearFar.x;
            float f = _CameraNearFar.y;
            float z = d * 2.0 - 1.0;
            return 2.0 * n * f / (f + n - z * (f - n));
        }
        """;

    private const string DofCopyFragment = Common + LinearDepth + """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 _CameraDepthTexture_ST;
        uniform vec4 _DoFParams;
        void main()
        {
            vec4 c = texture(_MainTex, singleTapUv(uv, _MainTex_ST));
        #if PASS == 0
            float d = linearDepth(texture(_CameraDepthTexture, uv * _CameraDepthTexture_ST.xy + _CameraDepthTexture_ST.zw).r);
            float offset = d - _DoFParams.x;
            float range = offset < 0.0 ? _DoFParams.z : _DoFParams.w;
            float coef = abs(range) < 0.0001 ? 0.0 : clamp(offset / range, 0.0, 1.0);
            finalColor = vec4(c.rgb, coef);
        #else
            finalColor = vec4(c.rgb, 1.0);
        #endif
        }
        """;

    private const string ColorFragment = """
        out vec4 finalColor;
        uniform vec4 _Color;
        void main() { finalColor = _Color; }
        """;

    private const string DebugFragment = """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        void main()
        {
            vec4 c = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw);
        #if PASS == 0
            finalColor = vec4(c.rgb, 1.0);
        #else
            finalColor = vec4(c.aaa, 1.0);
        #endif
        }
        """;

    private const string CameraVelocityFragment = LinearDepth + """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 _CameraDepthTexture_ST;
        uniform mat4 _ToPrevViewProjCombined;
        void main()
        {
            float d = texture(_CameraDepthTexture, uv * _CameraDepthTexture_ST.xy + _CameraDepthTexture_ST.zw).r;
            vec4 clip = vec4(uv * 2.0 - 1.0, d * 2.0 - 1.0, 1.0) * linearDepth(d);
            vec4 previous = _ToPrevViewProjCombined * clip;
            vec2 velocity = uv - (previous.xy / previous.w * 0.5 + 0.5);
            finalColor = vec4(0.5 + velocity * 4.0, 0.5, 1.0);
        }
        """;

    private const string CaptureVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 _PREV_MVP;
        out vec4 current;
        out vec4 previous;
        void main()
        {
            current = mvp * vec4(vertexPosition, 1.0);
            previous = _PREV_MVP * vec4(vertexPosition, 1.0);
            gl_Position = current;
        }
        """;

    // Skinned: last frame's pose rides in the tangents, so each vertex knows where it was.
    private const string CaptureSkinnedVertex = """
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 _PREV_MVP;
        out vec4 current;
        out vec4 previous;
        void main()
        {
            current = mvp * vec4(vertexPosition, 1.0);
            previous = _PREV_MVP * vec4(vertexTangent.xyz, 1.0);
            gl_Position = current;
        }
        """;

    private const string StillVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string StillFragment = """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.5, 0.5, 0.5, 1.0);
        }
        """;

    private const string CaptureFragment = """
        in vec4 current;
        in vec4 previous;
        out vec4 finalColor;
        void main()
        {
            vec2 velocity = (current.xy / current.w - previous.xy / previous.w) * 0.5;
            finalColor = vec4(0.5 + velocity * 4.0, 0.5, 1.0);
        }
        """;

    private const string ComposeFragment = Common + """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform float _Time;
        uniform sampler2D _BloomTexture; uniform vec4 _BloomTexture_ST; uniform float _BloomScale;
        uniform sampler2D _BlurTexture; uniform vec4 _BlurTexture_ST;
        uniform sampler2D _DoFBlurTexture; uniform vec4 _DoFBlurTexture_ST;
        uniform sampler2D _DistortionTex; uniform float _DistortionFactor;
        uniform sampler2D _MotionBlurVelocityTex; uniform float _MotionBlurScale;
        uniform vec4 _VignetteColor;
        uniform vec4 _Desaturation;
        uniform float _ChromaticAberration;
        uniform vec4 _RadialBlurCenterAndSpread;
        uniform float _SineDistortionSpeed; uniform vec4 _SineDistortionParams;
        uniform sampler2D _ColorCorrectionTex;

        vec4 source(vec2 p) { return texture(_MainTex, p * _MainTex_ST.xy + _MainTex_ST.zw); }

        #ifdef ANTIALIASING_ENABLED
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        // Edge-directed smoothing: the diagonal neighbours' brightness gives the edge's direction, the pixel takes
        // the mean of taps along it, and keeps the nearer pair alone when the wider one reaches past the local range.
        vec4 antialiased(vec2 p, vec2 size, vec4 centre)
        {
            vec2 texel = 1.0 / size;
            float nw = luma(source(p + vec2(-1.0, 1.0) * texel).rgb), ne = luma(source(p + vec2(1.0, 1.0) * texel).rgb);
            float sw = luma(source(p + vec2(-1.0, -1.0) * texel).rgb), se = luma(source(p + vec2(1.0, -1.0) * texel).rgb);
            float m = luma(centre.rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se))), hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(1.0 / 32.0, hi / 8.0)) return centre;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) / 32.0, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 near = 0.5 * (source(p - dir / 6.0).rgb + source(p + dir / 6.0).rgb);
            vec3 wide = 0.5 * near + 0.25 * (source(p - dir * 0.5).rgb + source(p + dir * 0.5).rgb);
            float l = luma(wide);
            return vec4(l < lo || l > hi ? near : wide, centre.a);
        }
        #endif

        void main()
        {
            vec2 p = uv;
            vec2 size = vec2(textureSize(_MainTex, 0));
        #ifdef SINEWAVE_DISTORTION_ENABLED
            p += vec2(sin(p.y * _SineDistortionParams.w + _Time * _SineDistortionSpeed) * _SineDistortionParams.x,
                      sin(p.x * _SineDistortionParams.z + _Time * _SineDistortionSpeed) * _SineDistortionParams.y);
        #endif
        #ifdef DISTORTION_ENABLED
            vec4 distortion = texture(_DistortionTex, p);
            p += (distortion.rg - vec2(128.0 / 255.0)) * _DistortionFactor * distortion.a;
        #endif
            // The blur replaces the colour gathered so far: with it on, the taps before it would be thrown away.
        #ifndef BLUR_ENABLED
            vec4 color = source(p);
        #ifdef ANTIALIASING_ENABLED
            color = antialiased(p, size, color);
        #endif
        #ifdef CHROMATIC_ABERRATION_ENABLED
            vec2 shift = (p - 0.5) * _ChromaticAberration / size.x;
            color.r = source(p + shift).r;
            color.b = source(p - shift).b;
        #endif
        #ifdef RADIAL_BLUR_ENABLED
            vec2 toCentre = (_RadialBlurCenterAndSpread.xy - p) * (-_RadialBlurCenterAndSpread.z) / size.x;
            vec4 radial = color;
            for (int i = 1; i < 8; i++) radial += source(p + toCentre * float(i) * 0.125);
            color = radial / 8.0;
        #endif
        #ifdef MOTION_BLUR_ENABLED
            vec2 velocity = (texture(_MotionBlurVelocityTex, p).rg - vec2(127.0 / 255.0, 0.5)) * 0.25 * _MotionBlurScale;
            vec4 moving = color;
            for (int i = 1; i < 8; i++) moving += source(p - velocity * float(i) / 7.0);
            color = moving / 8.0;
        #endif
        #else
            vec4 color = texture(_BlurTexture, cellUv(p, _BlurTexture_ST, vec2(textureSize(_BlurTexture, 0))));
        #endif
        #if defined(DEPTH_OF_FIELD_ENABLED) || defined(DEPTH_OF_FIELD_DEBUG_ENABLED)
            vec4 blurred = texture(_DoFBlurTexture, cellUv(p, _DoFBlurTexture_ST, vec2(textureSize(_DoFBlurTexture, 0))));
        #ifdef DEPTH_OF_FIELD_DEBUG_ENABLED
            color = vec4(vec3(blurred.a), 1.0);
        #else
            color.rgb = mix(color.rgb, blurred.rgb, clamp(blurred.a * 2.0, 0.0, 1.0));
        #endif
        #endif
        #ifdef BLOOM_ENABLED
            color.rgb += texture(_BloomTexture, cellUv(p, _BloomTexture_ST, vec2(textureSize(_BloomTexture, 0)))).rgb * _BloomScale;
        #endif
        #ifdef DESATURATION_ENABLED
            float grey = dot(color.rgb, _Desaturation.rgb);
            color.rgb = mix(color.rgb, vec3(grey), _Desaturation.a);
        #endif
        #ifdef COLOR_CORRECTION_ENABLED
            vec3 c = clamp(color.rgb, 0.0, 1.0);
            color.rgb = vec3(texture(_ColorCorrectionTex, vec2(c.r, 0.5)).r, texture(_ColorCorrectionTex, vec2(c.g, 0.5)).g,
                texture(_ColorCorrectionTex, vec2(c.b, 0.5)).b);
        #endif
        #ifdef VIGNETTING_ENABLED
            float edge = smoothstep(0.35, 0.95, length((uv - 0.5) * 1.41421356));
            color.rgb = mix(color.rgb, vec3(1.0) - _VignetteColor.rgb, edge * (1.0 - _VignetteColor.a));
        #endif
            finalColor = vec4(color.rgb, 1.0);
        }
        """;

    private static readonly Dictionary<string, GpuShader> Shaders = new(StringComparer.Ordinal)
    {
        [BlurSteps.SEPARABLE_BLUR_SHADER] = Passes(BlurSteps.SEPARABLE_BLUR_SHADER, BlurFragment, 3),
        [BloomPostEffect.BRIGHTNESS_SHADER] = Passes(BloomPostEffect.BRIGHTNESS_SHADER, BrightnessFragment, 1),
        [BloomWithLensGlarePostEffect.SEPARABLE_BLUR_DIRTY_GLARE_SHADER] = Passes(BloomWithLensGlarePostEffect.SEPARABLE_BLUR_DIRTY_GLARE_SHADER, DirtyGlareFragment, 1),
        [DepthOfFieldPostEffect.DOF_COPY_SHADER] = Passes(DepthOfFieldPostEffect.DOF_COPY_SHADER, DofCopyFragment, 2),
        [DistortionPostEffect.CLEAR_SHADER] = Passes(DistortionPostEffect.CLEAR_SHADER, ColorFragment, 1),
        [PostProcessProgram.DebugShader] = Passes(PostProcessProgram.DebugShader, DebugFragment, 2),
        [MotionBlurPostEffect.CAMERA_VELOCITY_FIELD_SHADER] = Passes(MotionBlurPostEffect.CAMERA_VELOCITY_FIELD_SHADER, CameraVelocityFragment, 1),
        // One sub-shader per kind of object the velocity render meets: a capturing one, a capturing skinned one, and
        // any other, which occludes with no motion of its own.
        [MotionBlurPostEffect.CAPTURE_VELOCITY_FIELD_SHADER] = new(MotionBlurPostEffect.CAPTURE_VELOCITY_FIELD_SHADER,
            new GpuShaderPass("capture", CaptureVertex, CaptureFragment), new GpuShaderPass("capture skinned", CaptureSkinnedVertex, CaptureFragment),
            new GpuShaderPass("still", StillVertex, StillFragment)),
        [MotionBlurPostEffectCaptureVelocityHelper.MOTION_BLUR_DUMMY_SHADER] = new(MotionBlurPostEffectCaptureVelocityHelper.MOTION_BLUR_DUMMY_SHADER,
            new GpuShaderPass("capture", CaptureVertex, CaptureFragment)),
        [MotionBlurPostEffectCaptureVelocityHelper.MOTION_BLUR_DUMMY_SKINNED_SHADER] = new(MotionBlurPostEffectCaptureVelocityHelper.MOTION_BLUR_DUMMY_SKINNED_SHADER,
            new GpuShaderPass("capture", CaptureSkinnedVertex, CaptureFragment)),
        [Compose] = Passes(Compose, ComposeFragment, 1),
    };

    private static GpuShader Passes(string name, string fragment, int count) =>
        new(name, Enumerable.Range(0, count).Select(i => new GpuShaderPass("pass" + i, QuadVertex, "#define PASS " + i + "\n" + fragment)).ToArray());

    public static IReadOnlyCollection<string> Names => Shaders.Keys;

    public static GpuShader Find(string name) =>
        Shaders.TryGetValue(name, out var shader) ? shader : throw new KeyNotFoundException($"There is no post-effect shader \"{name}\".");

    public static void Register(GpuShader shader) => Shaders[shader.Name] = shader;
}
