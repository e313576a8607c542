using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>
/// The pipeline's GLSL 330 programs: the lit forward pass with the light arrays, the shadow atlas and the cookie
/// atlas; the shadow casters' depth pass; and the post process with its 22 passes in the order of the pass table.
/// The engine's v x M is M * v here.
/// </summary>
public static class PipelineShaders
{
    // The numbers of directional, spot and point lights the lit program is compiled for.
    private const string LightCounts = """
        #if defined(BRASK_DIR_LIGHTS_2)
        #define DIR_LIGHTS 2
        #elif defined(BRASK_DIR_LIGHTS_1)
        #define DIR_LIGHTS 1
        #else
        #define DIR_LIGHTS 0
        #endif
        #if defined(BRASK_SPOT_LIGHTS_2)
        #define SPOT_LIGHTS 2
        #elif defined(BRASK_SPOT_LIGHTS_1)
        #define SPOT_LIGHTS 1
        #else
        #define SPOT_LIGHTS 0
        #endif
        #if defined(BRASK_POINT_LIGHTS_2)
        #define POINT_LIGHTS 2
        #elif defined(BRASK_POINT_LIGHTS_1)
        #define POINT_LIGHTS 1
        #else
        #define POINT_LIGHTS 0
        #endif
        """;

    // The lights' shadow and cookie coordinates are the world position through a matrix: linear, so they are taken
    // at the vertices and interpolated, and a pixel only divides. The point lights' cube faces are picked per pixel and
    // keep their matrices there.
    private const string LitVertex = LightCounts + "\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        out vec3 worldNormal;
        #if DIR_LIGHTS > 0
        uniform mat4 _dirLightMat[8];
        out vec4 dirShadowCoord[DIR_LIGHTS * 4];
        #ifdef BRASK_USE_STATIC_SHADOW_MAP
        uniform mat4 _staticShadowMatrix;
        out vec4 staticShadowCoord;
        #endif
        #endif
        #if SPOT_LIGHTS > 0
        uniform mat4 _spotLightMat[2];
        uniform mat4 _spotLightCookieMat[2];
        out vec4 spotShadowCoord[SPOT_LIGHTS];
        out vec4 spotCookieCoord[SPOT_LIGHTS];
        #endif
        // The depth pre-pass draws with this same program text: invariant, both land on the very same depths.
        invariant gl_Position;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matModel * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec4 world = vec4(worldPosition, 1.0);
        #if DIR_LIGHTS > 0
            for (int i = 0; i < DIR_LIGHTS * 4; i++) dirShadowCoord[i] = _dirLightMat[i] * world;
        #ifdef BRASK_USE_STATIC_SHADOW_MAP
            staticShadowCoord = _staticShadowMatrix * world;
        #endif
        #endif
        #if SPOT_LIGHTS > 0
            for (int i = 0; i < SPOT_LIGHTS; i++)
            {
                spotShadowCoord[i] = _spotLightMat[i] * world;
                spotCookieCoord[i] = _spotLightCookieMat[i] * world;
            }
        #endif
        }
        """;

    // The light counts, the unlit switch and the mirror are compiled in rather than tested per pixel: a software
    // rasteriser runs every branch of a shader for every pixel, so a loop over both slots of a kind would pay an absent
    // light's shadow taps, and an unlit or matt surface the whole lighting or the reflection lookup. For the same reason
    // the lighting is straight-line code (below).
    private const string LitFragment = LightCounts + "\n" + """
        in vec3 worldPosition;
        in vec3 worldNormal;
        #if DIR_LIGHTS > 0
        in vec4 dirShadowCoord[DIR_LIGHTS * 4];
        #ifdef BRASK_USE_STATIC_SHADOW_MAP
        in vec4 staticShadowCoord;
        #endif
        #endif
        #if SPOT_LIGHTS > 0
        in vec4 spotShadowCoord[SPOT_LIGHTS];
        in vec4 spotCookieCoord[SPOT_LIGHTS];
        #endif
        out vec4 finalColor;
        uniform vec4 _Color;
        uniform vec4 _GlossyEnvironmentColor;
        uniform sampler2D unity_SpecCube0;
        uniform vec4 _WorldSpaceCameraPos;
        uniform float _Glossiness;
        uniform vec4 _dirLightDir[2];
        uniform vec4 _dirLightCol[2];
        uniform vec4 _dirLightSph[8];
        uniform sampler2D _staticShadowMap;
        uniform vec4 _spotLightPos[2];
        uniform vec4 _spotLightDir[2];
        uniform vec4 _spotLightCol[2];
        uniform vec4 _spotLightAtn[2];
        uniform sampler2D _spotLightCookieTex;
        uniform vec4 _pointLightPos[2];
        uniform vec4 _pointLightCol[2];
        uniform vec4 _pointLightAtn[2];
        uniform mat4 _pointLightMat[12];
        uniform sampler2D _dynamicShadowMap;
        uniform vec4 _shadowMapParams;
        uniform vec4 _shadowMapDepthBias;

        // Lit unless the stored depth is nearer: a point without a map (no matrix yet, so NaN) counts as lit.
        float tap(sampler2D map, vec2 at, float ref) { return ref > texture(map, at).r ? 0.0 : 1.0; }

        // The shadow of a point at s, the light's clip position of it in the map's texture coordinates.
        float sampleShadowAt(sampler2D map, vec4 s, float texel, float bias)
        {
            vec3 p = s.xyz / s.w;
            float depth = p.z * 0.5 + 0.5;
            float ref = depth - bias;
        #ifdef BRASK_SHADOW_FILTERING_ON
            // A 3 x 3 filter, its radius from the filter core. Where its four corners agree the point lies wholly in
            // light or in shadow (an occluder would have to be thinner than a tap's spacing to slip between them),
            // and the five taps between do not count.
            vec2 o = vec2(texel * 0.5);
            float corners = tap(map, p.xy - o, ref) + tap(map, p.xy + o, ref) + tap(map, p.xy + vec2(o.x, -o.y), ref) + tap(map, p.xy + vec2(-o.x, o.y), ref);
            float between = tap(map, p.xy + vec2(-o.x, 0.0), ref) + tap(map, p.xy + vec2(0.0, -o.y), ref) + tap(map, p.xy, ref)
                + tap(map, p.xy + vec2(0.0, o.y), ref) + tap(map, p.xy + vec2(o.x, 0.0), ref);
            float lit = corners == 0.0 || corners == 4.0 ? corners * 0.25 : (corners + between) / 9.0;
        #else
            float lit = tap(map, p.xy, ref);
        #endif
            return mix(_shadowMapParams.y, 1.0, lit);
        }

        // The first cascade whose sphere holds the point; beyond the last one, no shadow. The cascade is found
        // before any tap, so only its own taps are taken.
        float dirShadow(int k)
        {
            int cascade = 4;
            for (int c = 3; c >= 0; c--)
            {
                vec4 sph = _dirLightSph[k * 4 + c];
                vec3 d = worldPosition - sph.xyz;
                cascade = dot(d, d) < sph.w ? c : cascade;
            }
            vec4 at = cascade == 0 ? dirShadowCoord[k * 4] : cascade == 1 ? dirShadowCoord[k * 4 + 1] : cascade == 2 ? dirShadowCoord[k * 4 + 2] : dirShadowCoord[k * 4 + 3];
            float lit = sampleShadowAt(_dynamicShadowMap, at, _shadowMapParams.x, _shadowMapDepthBias.x);
            return cascade > 3 ? 1.0 : lit;
        }

        // The cube face by the largest axis from the light, in the order +x, -x, +y, -y, +z, -z.
        float pointShadow(int k, vec3 fromLight)
        {
            vec3 a = abs(fromLight);
            int face = a.x >= a.y && a.x >= a.z ? (fromLight.x > 0.0 ? 0 : 1) : a.y >= a.z ? (fromLight.y > 0.0 ? 2 : 3) : (fromLight.z > 0.0 ? 4 : 5);
            return sampleShadowAt(_dynamicShadowMap, _pointLightMat[k * 6 + face] * vec4(worldPosition, 1.0), _shadowMapParams.x, _shadowMapDepthBias.w * 4.0);
        }

        // Straight-line code: each light's term is computed whole and then kept or dropped by a select. A software
        // rasteriser runs both sides of a per-pixel branch all the same, and a branch costs it the masked stores of
        // every variable the branch writes.
        void main()
        {
        #ifdef BRASK_UNLIT
            finalColor = _Color;
        #else
            vec3 n = normalize(worldNormal);
            vec3 light = _GlossyEnvironmentColor.rgb;
            for (int i = 0; i < DIR_LIGHTS; i++)
            {
                // A surface turned away gets nothing from the light.
                float facing = dot(n, _dirLightDir[i].xyz);
                vec3 c = _dirLightCol[i].rgb * facing;
                float lit = _dirLightCol[i].w > 0.5 ? dirShadow(i) : 1.0;
        #ifdef BRASK_USE_STATIC_SHADOW_MAP
                if (i == 0) lit *= sampleShadowAt(_staticShadowMap, staticShadowCoord, _shadowMapParams.w, _shadowMapDepthBias.y);
        #endif
                light += facing > 0.0 ? c * lit : vec3(0.0);
            }
            for (int i = 0; i < SPOT_LIGHTS; i++)
            {
                vec3 d = _spotLightPos[i].xyz - worldPosition;
                float dist2 = dot(d, d);
                vec3 l = normalize(d);
                float atten = clamp(_spotLightAtn[i].x * dist2 + _spotLightAtn[i].y, 0.0, 1.0);
                float cone = clamp(_spotLightAtn[i].z * dot(l, _spotLightDir[i].xyz) + _spotLightAtn[i].w, 0.0, 1.0);
                float reach = atten * cone * max(dot(n, l), 0.0);
                vec3 c = _spotLightCol[i].rgb * reach;
                vec4 k = spotCookieCoord[i];
                c *= _spotLightDir[i].w > 0.5 ? texture(_spotLightCookieTex, k.xy / k.w).rgb : vec3(1.0);
                c *= _spotLightCol[i].w > 0.5 ? sampleShadowAt(_dynamicShadowMap, spotShadowCoord[i], _shadowMapParams.x, _shadowMapDepthBias.z * 4.0) : 1.0;
                light += reach > 0.0 ? c : vec3(0.0);
            }
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = _pointLightPos[i].xyz - worldPosition;
                float atten = clamp(_pointLightAtn[i].x * dot(d, d) + _pointLightAtn[i].y, 0.0, 1.0);
                float reach = atten * max(dot(n, normalize(d)), 0.0);
                float lit = _pointLightCol[i].w > 0.5 ? pointShadow(i, -d) : 1.0;
                light += reach > 0.0 ? _pointLightCol[i].rgb * reach * lit : vec3(0.0);
            }
            // The scene's reflection, a latitude-longitude picture, seen along the view reflected off the surface;
            // the ambient colour's alpha is its intensity.
            vec3 reflected = vec3(0.0);
        #ifdef BRASK_GLOSSY
            vec3 r = reflect(normalize(worldPosition - _WorldSpaceCameraPos.xyz), n);
            vec2 lookup = vec2(atan(r.x, r.z) / 6.2831853 + 0.5, asin(clamp(r.y, -1.0, 1.0)) / 3.1415927 + 0.5);
            reflected = texture(unity_SpecCube0, lookup).rgb * _GlossyEnvironmentColor.a * _Glossiness;
        #endif
            // A glossy surface gives up some of its diffuse light for what it mirrors; glossiness 0 mirrors nothing.
            finalColor = vec4(_Color.rgb * light * (1.0 - 0.5 * _Glossiness) + reflected, _Color.a);
        #endif
        }
        """;

    private const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string DepthVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef BRASK_PREVENT_SHADOW_PANCAKING
            // Casters in front of a directional light's near plane flatten onto it instead of being clipped away.
            gl_Position.z = max(gl_Position.z, -gl_Position.w);
        #endif
        }
        """;

    /// <summary>GLSL of the sRGB curve both ways: <c>linearToSrgb</c> (clamped to 0..1) and <c>srgbToLinear</c>.</summary>
    internal const string SrgbCurves = """
        vec3 linearToSrgb(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }
        vec3 srgbToLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(vec3(0.04045), c)); }
        """;

    private const string PostFragment = """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _ppMainTexture;
        uniform sampler2D _ppCoefTexture;
        uniform sampler2D _ppBlurTexture;
        uniform sampler2D _noiseTexture;
        uniform vec4 _noiseParams;
        uniform vec4 _zBufferParams;
        uniform mat4 _clipToWorldMatrix;
        uniform mat4 _worldToClipMatrix;
        uniform vec4 _sphereSamples[8];
        uniform float _sphereSamplesCount;
        uniform vec4 _ppTexelSizeAspect;
        uniform vec4 _postProcessAux0Params;
        uniform vec4 _postProcessAux1Params;
        uniform vec4 _postProcessColor;
        uniform float _ppLinear;
        """ + SrgbCurves + """
        // Eye depth from a stored window depth: the near-to-far ratio is x + 1, and 1 / w is the far distance.
        float eyeDepth(float d) { return 1.0 / ((_zBufferParams.x * (1.0 - d) + _zBufferParams.y) * _zBufferParams.w); }

        vec3 worldAt(vec2 p, float d)
        {
            vec4 w = _clipToWorldMatrix * vec4(p * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
            return w.xyz / w.w;
        }

        void main()
        {
            vec4 c = texture(_ppMainTexture, uv);
            float alpha = 1.0;
        #if PASS == 1
            alpha = c.a;
        #elif PASS == 2
            c = vec4(c.aaa, 1.0);
        #elif PASS == 4 || PASS == 5
            vec2 step_ = PASS == 4 ? vec2(_postProcessAux0Params.x, 0.0) : vec2(0.0, _postProcessAux0Params.y);
            // The nine-tap Gaussian (0.2270270 at the centre; 0.1945946, 0.1216216, 0.0540541, 0.0162162 at 1 to 4
            // steps) with each side's taps read in pairs, each pair as one filtered tap at its weighted offset.
            const float w12 = 0.1945946 + 0.1216216, w34 = 0.0540541 + 0.0162162;
            const float o12 = (0.1945946 + 2.0 * 0.1216216) / w12, o34 = (3.0 * 0.0540541 + 4.0 * 0.0162162) / w34;
            c = c * 0.2270270 + (texture(_ppMainTexture, uv + step_ * o12) + texture(_ppMainTexture, uv - step_ * o12)) * w12
                + (texture(_ppMainTexture, uv + step_ * o34) + texture(_ppMainTexture, uv - step_ * o34)) * w34;
        #elif PASS == 6 || PASS == 7 || PASS == 8 || PASS == 9
            // The occlusion mask lives in alpha; the geometry-aware passes weigh by the saved depth's likeness.
            vec2 step_ = (PASS == 6 || PASS == 8) ? vec2(_postProcessAux0Params.x, 0.0) : vec2(0.0, _postProcessAux0Params.y);
            // Weights 0.4, 0.2 and 0.1 at 0, 1 and 2 steps out on each side: the two outer taps of a side are read as
            // one filtered tap between them (at 4/3 of a step, weight 0.3), three taps where there were five.
            float sum = c.a * 0.4 + (texture(_ppMainTexture, uv + step_ * (4.0 / 3.0)).a + texture(_ppMainTexture, uv - step_ * (4.0 / 3.0)).a) * 0.3;
            c = vec4(1.0, 1.0, 1.0, sum);
            alpha = c.a;
        #elif PASS == 10
            c.rgb = mix(c.rgb, vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114))), _postProcessColor.a);
        #elif PASS == 11
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, grey * _postProcessAux0Params.rgb, _postProcessColor.a);
        #elif PASS == 12
            // aux0: centre x, y and strength; eight taps toward the centre.
            vec2 toCentre = _postProcessAux0Params.xy - uv;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 8; i++) sum += texture(_ppMainTexture, uv + toCentre * _postProcessAux0Params.z * float(i) / 8.0);
            c = sum / 8.0;
        #elif PASS == 13
            // aux1: focus distance, the ramp before it and the ramp after it, in world units.
            float e = eyeDepth(texture(_ppMainTexture, uv).r);
            float coef = e < _postProcessAux1Params.x
                ? clamp((_postProcessAux1Params.x - e) / max(-_postProcessAux1Params.y, 0.0001), 0.0, 1.0)
                : clamp((e - _postProcessAux1Params.x) / max(_postProcessAux1Params.z, 0.0001), 0.0, 1.0);
            c = vec4(coef);
        #elif PASS == 14
            c.rgb = mix(c.rgb, texture(_ppBlurTexture, uv).rgb, texture(_ppCoefTexture, uv).r);
        #elif PASS == 15
            float lum = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb *= max(lum - _postProcessAux0Params.z, 0.0) / max(lum, 0.0001);
        #elif PASS == 16
            c.rgb += texture(_ppCoefTexture, uv).rgb * _postProcessColor.rgb;
        #elif PASS == 17
            // aux0: aspect, strength, radius, softness.
            vec2 p = (uv - 0.5) * vec2(_postProcessAux0Params.x, 1.0);
            float edge = smoothstep(_postProcessAux0Params.z, _postProcessAux0Params.z + _postProcessAux0Params.w, length(p));
            c.rgb = mix(c.rgb, _postProcessColor.rgb, edge * _postProcessAux0Params.y);
        #elif PASS == 18
            // The curves map colours as they are shown: read as stored, the texels already are.
        #ifndef BRASK_PP_STORED_SRGB
            if (_ppLinear > 0.5) c.rgb = linearToSrgb(c.rgb);
        #endif
            // Column i holds the curves at i / 255: a channel of k / 255 reads column k itself, one texel, where
            // a filtered read would weigh it with its neighbour.
            ivec3 column = ivec3(clamp(c.rgb, 0.0, 1.0) * 255.0 + 0.5);
            c.rgb = vec3(texelFetch(_ppCoefTexture, ivec2(column.r, 0), 0).r, texelFetch(_ppCoefTexture, ivec2(column.g, 0), 0).g, texelFetch(_ppCoefTexture, ivec2(column.b, 0), 0).b);
        #ifndef BRASK_PP_STORED_SRGB
            if (_ppLinear > 0.5) c.rgb = srgbToLinear(c.rgb);
        #endif
        #elif PASS == 19
            // Occlusion from the saved depth: hemisphere samples around the point that land behind the stored surface.
            float d = texture(_ppCoefTexture, uv).r;
            vec3 p = worldAt(uv, d);
            // The surface's normal from its neighbours in the saved depth, turned to face the viewer.
            vec2 tx = vec2(_ppTexelSizeAspect.x, 0.0);
            vec2 ty = vec2(0.0, _ppTexelSizeAspect.y);
            vec3 px = worldAt(uv + tx, texture(_ppCoefTexture, uv + tx).r);
            vec3 py = worldAt(uv + ty, texture(_ppCoefTexture, uv + ty).r);
            vec3 normal = normalize(cross(px - p, py - p));
            if (dot(normal, worldAt(uv, 0.0) - p) < 0.0) normal = -normal;
            vec2 noiseUv = uv * _noiseParams.xy + _noiseParams.zw;
            float angle = texture(_noiseTexture, noiseUv).r * 6.2831853;
            mat2 spin = mat2(cos(angle), sin(angle), -sin(angle), cos(angle));
            float occluded = 0.0;
            int count = int(_sphereSamplesCount);
            float radius = _postProcessAux1Params.x;
            for (int i = 0; i < 8; i++)
            {
                if (i >= count) break;
                vec3 s3 = _sphereSamples[i].xyz;
                s3.xz = spin * s3.xz;
                if (dot(s3, normal) < 0.0) s3 = -s3;
                vec4 q = _worldToClipMatrix * vec4(p + s3 * radius, 1.0);
                vec2 at = q.xy / q.w * 0.5 + 0.5;
                // Clip w is the eye depth: the sample is hidden when the stored surface there is nearer.
                float stored = eyeDepth(texture(_ppCoefTexture, at).r);
                float behind = q.w - stored;
                occluded += behind > 0.06 * radius && behind < radius * 2.0 ? 1.0 : 0.0;
            }
            float ao = count > 0 ? occluded / float(count) : 0.0;
            c = vec4(1.0, 1.0, 1.0, clamp(1.0 - ao * _postProcessAux1Params.z * 2.0, 0.0, 1.0));
            alpha = c.a;
        #elif PASS == 20
            c.rgb *= texture(_ppCoefTexture, uv).a;
        #elif PASS == 21
            // Blue noise around zero, scaled per channel by aux0, tinted by the colour.
            vec3 n = texture(_noiseTexture, uv * _noiseParams.xy + _noiseParams.zw).rgb - 0.5;
            c.rgb += n * _postProcessAux0Params.rgb * _postProcessColor.rgb;
        #endif
        #if PASS == 0 && !defined(BRASK_PP_STORED_SRGB)
            if (_ppLinear > 0.5) c.rgb = linearToSrgb(c.rgb);
        #endif
            finalColor = vec4(c.rgb, alpha);
        }
        """;

    public static readonly GpuShader Lit = new("Brask/Pipeline/Lit", new GpuShaderPass("braskRegular", LitVertex, LitFragment));

    /// <summary>The lit program's variant for an unlit colour, and for a surface that mirrors the scene.</summary>
    public const string UnlitKeyword = "BRASK_UNLIT", GlossyKeyword = "BRASK_GLOSSY";

    private static readonly string[][] LightCountKeywords =
    [
        ["BRASK_DIR_LIGHTS_1", "BRASK_DIR_LIGHTS_2"],
        ["BRASK_SPOT_LIGHTS_1", "BRASK_SPOT_LIGHTS_2"],
        ["BRASK_POINT_LIGHTS_1", "BRASK_POINT_LIGHTS_2"],
    ];

    /// <summary>Selects the lit program's variant for the numbers of directional, spot and point lights (0 to 2 each).</summary>
    public static void SelectLightCounts(int dirs, int spots, int points)
    {
        Span<int> counts = [dirs, spots, points];
        for (var kind = 0; kind < LightCountKeywords.Length; kind++)
            for (var n = 1; n <= LightCountKeywords[kind].Length; n++)
                SetKeyword(LightCountKeywords[kind][n - 1], counts[kind] == n);
    }

    /// <summary>Selects the lit program's variant for one material: unlit, or lit with or without the mirror.</summary>
    public static void SelectSurface(bool unlit, bool glossy)
    {
        SetKeyword(UnlitKeyword, unlit);
        SetKeyword(GlossyKeyword, !unlit && glossy);
    }

    /// <summary>Turns a global keyword on or off.</summary>
    internal static void SetKeyword(string keyword, bool on)
    {
        if (on) ShaderGlobals.EnableKeyword(keyword);
        else ShaderGlobals.DisableKeyword(keyword);
    }

    /// <summary>The opaque geometry's depth alone, at exactly the depths the lit program draws at.</summary>
    public static readonly GpuShader DepthPrepass = new("Brask/Pipeline/DepthPrepass", new GpuShaderPass("DepthPrepass", LitVertex, DepthFragment));

    public static readonly GpuShader ShadowCaster = new("Brask/Pipeline/ShadowCaster", new GpuShaderPass("ShadowCaster", DepthVertex, DepthFragment));

    /// <summary>The post-process shader: pass i is entry i of the pass table.</summary>
    public static readonly GpuShader PostProcess = new("Brask/Pipeline/PostProcess",
        Enumerable.Range(0, 22).Select(i => new GpuShaderPass(((PostProcess.Pass)i).ToString(),
            TriangleVertex, "#define PASS " + i + "\n" + PostFragment)).ToArray());

    // The post process's full-screen triangle: its positions are clip coordinates, its texture coordinates 0 to 2.
    private const string TriangleVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
