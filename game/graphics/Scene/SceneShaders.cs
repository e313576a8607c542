using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// The GLSL 330 programs of the scene effects, by the names their components look them up by. Each shadow-map
/// shader has one pass per replacement tag ("ShadowMap", "ShadowMapWithStatics"), as a sub-shader per tag.
/// </summary>
public static class SceneShaders
{
    private const string CasterVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // A plain map holds the casters' silhouettes: 0 where something casts, the white clear colour elsewhere.
    private const string PlainFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, 1.0); }
        """;

    // The depth lands in the depth texture; the colour is unused.
    private const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(gl_FragCoord.z); }
        """;

    // Depth in four 8-bit channels, for devices without depth textures.
    private const string EncodedDepthFragment = """
        out vec4 finalColor;
        void main()
        {
            vec4 enc = fract(vec4(1.0, 255.0, 65025.0, 16581375.0) * gl_FragCoord.z);
            enc -= enc.yzww * vec4(1.0 / 255.0, 1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = enc;
        }
        """;

    public static readonly GpuShader ShadowMapPlain = new(ShadowLight.SHADOW_MAP_SHADER_PLAIN,
        new GpuShaderPass(ShadowLight.SHADOW_MAP_SHADER_REPLACEMENT_TAG, CasterVertex, PlainFragment),
        new GpuShaderPass(ShadowLight.SHADOW_MAP_WITH_STATICS_SHADER_REPLACEMENT_TAG, CasterVertex, DepthFragment));

    public static readonly GpuShader ShadowMapTrueDepth = new(ShadowLight.SHADOW_MAP_SHADER_TRUE_DEPTH,
        new GpuShaderPass(ShadowLight.SHADOW_MAP_SHADER_REPLACEMENT_TAG, CasterVertex, DepthFragment),
        new GpuShaderPass(ShadowLight.SHADOW_MAP_WITH_STATICS_SHADER_REPLACEMENT_TAG, CasterVertex, DepthFragment));

    public static readonly GpuShader ShadowMapEncodedDepth = new(ShadowLight.SHADOW_MAP_SHADER_ENCODED_DEPTH,
        new GpuShaderPass(ShadowLight.SHADOW_MAP_SHADER_REPLACEMENT_TAG, CasterVertex, EncodedDepthFragment),
        new GpuShaderPass(ShadowLight.SHADOW_MAP_WITH_STATICS_SHADER_REPLACEMENT_TAG, CasterVertex, DepthFragment));

    /// <summary>One separable Gaussian pass: "offsets" is one blur texel along the pass's axis, in source UV.</summary>
    public static readonly GpuShader SeparableBlur = new(ShadowLight.SEPARABLE_BLUR_SHADER, new GpuShaderPass("blur", """
        in vec3 vertexPosition;
        uniform vec4 _SrcRect;
        uniform vec4 _DstRect;
        out vec2 uv;
        void main()
        {
            uv = _SrcRect.xy + vertexPosition.xy * _SrcRect.zw;
            vec2 p = _DstRect.xy + vertexPosition.xy * _DstRect.zw;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """, """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 offsets;
        void main()
        {
            // Taps a blur texel apart at half the nominal map size (the linear-sampled nine-tap Gaussian).
            vec2 o = offsets.xy * 2.0;
            float s = texture(_MainTex, uv).r * 0.227027;
            s += texture(_MainTex, uv + o * 1.384615).r * 0.316216;
            s += texture(_MainTex, uv - o * 1.384615).r * 0.316216;
            s += texture(_MainTex, uv + o * 3.230769).r * 0.070270;
            s += texture(_MainTex, uv - o * 3.230769).r * 0.070270;
            finalColor = vec4(s, s, s, 1.0);
        }
        """));

    /// <summary>The blobs' one mesh: the normal channel carries (u, v, fade); white is no shadow.</summary>
    public static readonly GpuShader ShadowBlob = new(ShadowBlobManager.SHADER_NAME, new GpuShaderPass("blob", """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 uvFade;
        void main()
        {
            uvFade = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """, """
        in vec3 uvFade;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _ShadowParams;
        void main()
        {
            vec4 t = texture(_MainTex, uvFade.xy);
            vec3 shade = mix(vec3(1.0), t.rgb * _ShadowParams.rgb, clamp(_ShadowParams.w * uvFade.z, 0.0, 1.0));
            finalColor = vec4(shade, 1.0);
        }
        """));

    /// <summary>Stars by direction from the cube's centre: one star in a few of the cells of a grid on the sphere.</summary>
    /// <summary>What a sky capture sees of any other object on its layers: its material's colour, unlit, as the sky shows it.</summary>
    public static readonly GpuShader CaptureColor = new("Brask/Scene/CaptureColor", new GpuShaderPass("color", """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """, """
        out vec4 finalColor;
        uniform vec4 _Color;
        void main() { finalColor = _Color; }
        """));

    public static readonly GpuShader Starfield = new(GenerateStarfield.STARFIELD_SHADER, new GpuShaderPass("stars", """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """, """
        in vec3 direction;
        out vec4 finalColor;
        uniform vec4 _Color;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        void main()
        {
            vec3 p = normalize(direction) * 48.0;
            vec3 cell = floor(p);
            float h = hash(cell);
            float star = 0.0;
            if (h > 0.9)
            {
                vec3 centre = cell + 0.5 + (vec3(hash(cell + 1.7), hash(cell + 3.1), hash(cell + 5.3)) - 0.5) * 0.5;
                float d = length(p - centre);
                star = smoothstep(0.3, 0.0, d) * (0.7 + 0.3 * hash(cell + 9.0));
            }
            finalColor = vec4(_Color.rgb * star, 1.0);
        }
        """));
}
