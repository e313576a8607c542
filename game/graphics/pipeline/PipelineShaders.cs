using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>
/// The pipeline's GLSL 330 programs: the lit forward pass with the light arrays, the shadow atlas and the cookie
/// atlas; the shadow casters' depth pass; and the post process with its 22 passes in the order of the pass table.
/// The engine's v x M is M * v here.
/// </summary>
public static class PipelineShaders
{
    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matModel * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        in vec3 worldPosition;
        in vec3 worldNormal;
        out vec4 finalColor;
        uniform vec4 _Color;
        uniform float _Unlit;
        uniform vec4 _GlossyEnvironmentColor;
        uniform float _spotLightsCount;
        uniform vec4 _spotLightPos[2];
        uniform vec4 _spotLightDir[2];
        uniform vec4 _spotLightCol[2];
        uniform vec4 _spotLightAtn[2];
        uniform mat4 _spotLightMat[2];
        uniform mat4 _spotLightCookieMat[2];
        uniform sampler2D _spotLightCookieTex;
        uniform float _pointLightsCount;
        uniform vec4 _pointLightPos[2];
        uniform vec4 _pointLightCol[2];
        uniform vec4 _pointLightAtn[2];
        uniform sampler2D _dynamicShadowMap;
        uniform vec4 _shadowMapParams;
        uniform vec4 _shadowMapDepthBias;

        float shadow(mat4 m)
        {
            vec4 s = m * vec4(worldPosition, 1.0);
            vec3 p = s.xyz / s.w;
            float depth = p.z * 0.5 + 0.5;
            float lit = 0.0;
            // A 3 x 3 filter of the atlas, its radius from the filter core.
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float stored = texture(_dynamicShadowMap, p.xy + vec2(x, y) * _shadowMapParams.x * 0.5).r;
                    lit += depth - _shadowMapDepthBias.z * 4.0 > stored ? 0.0 : 1.0;
                }
            lit /= 9.0;
            return mix(_shadowMapParams.y, 1.0, lit);
        }

        void main()
        {
            if (_Unlit > 0.5) { finalColor = _Color; return; }
            vec3 n = normalize(worldNormal);
            vec3 light = _GlossyEnvironmentColor.rgb;
            for (int i = 0; i < 2; i++)
            {
                if (float(i) >= _spotLightsCount) break;
                vec3 d = _spotLightPos[i].xyz - worldPosition;
                float dist2 = dot(d, d);
                vec3 l = normalize(d);
                float atten = clamp(_spotLightAtn[i].x * dist2 + _spotLightAtn[i].y, 0.0, 1.0);
                float cone = clamp(_spotLightAtn[i].z * dot(l, _spotLightDir[i].xyz) + _spotLightAtn[i].w, 0.0, 1.0);
                vec3 c = _spotLightCol[i].rgb * atten * cone * max(dot(n, l), 0.0);
                if (_spotLightDir[i].w > 0.5)
                {
                    vec4 k = _spotLightCookieMat[i] * vec4(worldPosition, 1.0);
                    c *= texture(_spotLightCookieTex, k.xy / k.w).rgb;
                }
                if (_spotLightCol[i].w > 0.5) c *= shadow(_spotLightMat[i]);
                light += c;
            }
            for (int i = 0; i < 2; i++)
            {
                if (float(i) >= _pointLightsCount) break;
                vec3 d = _pointLightPos[i].xyz - worldPosition;
                float atten = clamp(_pointLightAtn[i].x * dot(d, d) + _pointLightAtn[i].y, 0.0, 1.0);
                light += _pointLightCol[i].rgb * atten * max(dot(n, normalize(d)), 0.0);
            }
            finalColor = vec4(_Color.rgb * light, _Color.a);
        }
        """;

    private const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string DepthVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string PostFragment = """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _ppMainTexture;
        uniform sampler2D _ppCoefTexture;
        uniform vec4 _ppTexelSizeAspect;
        uniform vec4 _postProcessAux0Params;
        uniform vec4 _postProcessAux1Params;
        uniform vec4 _postProcessColor;
        void main()
        {
            vec4 c = texture(_ppMainTexture, uv);
        #if PASS == 4 || PASS == 5
            vec2 step_ = PASS == 4 ? vec2(_postProcessAux0Params.x, 0.0) : vec2(0.0, _postProcessAux0Params.y);
            float w[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540541, 0.0162162);
            c *= w[0];
            for (int i = 1; i < 5; i++)
                c += (texture(_ppMainTexture, uv + step_ * float(i)) + texture(_ppMainTexture, uv - step_ * float(i))) * w[i];
        #elif PASS == 10
            c.rgb = mix(c.rgb, vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114))), _postProcessColor.a);
        #elif PASS == 11
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, grey * _postProcessAux0Params.rgb, _postProcessColor.a);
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
        #endif
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    public static readonly GpuShader Lit = new("Brask/Pipeline/Lit", new GpuShaderPass("braskRegular", LitVertex, LitFragment));

    public static readonly GpuShader ShadowCaster = new("Brask/Pipeline/ShadowCaster", new GpuShaderPass("ShadowCaster", DepthVertex, DepthFragment));

    /// <summary>The post-process shader: pass i is entry i of the pass table.</summary>
    public static readonly GpuShader PostProcess = new("Brask/Pipeline/PostProcess",
        Enumerable.Range(0, 22).Select(i => new GpuShaderPass(((PipelinePostProcess.Pass)i).ToString(),
            Posteffects.QuadVertex, "#define PASS " + i + "\n" + PostFragment)).ToArray());

    private static class Posteffects
    {
        public const string QuadVertex = PostEffects.PostShaders.QuadVertex;
    }
}
