using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// The GLSL 330 programs of the flares, the volumetric glows and the custom sprite meshes, by the names their
/// components look them up by.
/// </summary>
public static class UiShaders
{
    public const string FlareShaderName = "Ostra/Flare";
    public const string SpriteShaderName = "Brask/Ui/CustomMesh";

    // Each quad's corners are pixel offsets around its flare's point, which comes with its tint from the lookup
    // texture; the quad sits at the point's depth, a little towards the eye so the light's own fitting does not cut it,
    // and the device's depth test hides what lies behind nearer geometry. It fades to nothing over the falloff
    // distance (far clip / factor) and is dropped when its point is behind the eye or well off the screen. The scene's
    // depth around the point, against the pulled point's, dims the whole quad by the share of nearer geometry there.
    private const string FlareVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexTexCoord2;
        layout(location = 6) in vec4 vertexTexCoord3;
        uniform sampler2D _FlareCoordsTex;
        uniform mat4 _ViewMatrix;
        uniform mat4 _ProjectionMatrix;
        uniform mat4 matModel;
        uniform vec4 _UVConstOffset;
        uniform float _FalloffDistanceFactor;
        uniform vec4 _ScreenParams;
        uniform sampler2D _CameraDepthTexture;
        out vec2 uv;
        out vec4 tint;
        const float EyeMargin = 0.5;
        void main()
        {
            vec4 world = textureLod(_FlareCoordsTex, vertexTexCoord2.xy + _UVConstOffset.xy, 0.0);
            tint = textureLod(_FlareCoordsTex, vertexTexCoord3.xy + _UVConstOffset.xy, 0.0);
            uv = vertexTexCoord;
            vec4 view = _ViewMatrix * (matModel * vec4(world.xyz, 1.0));
            vec4 clip = _ProjectionMatrix * view;
            if (clip.w <= 1e-4) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); tint = vec4(0.0); return; }
            vec2 centre = clip.xy / clip.w;
            if (abs(centre.x) > 1.2 || abs(centre.y) > 1.2) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); tint = vec4(0.0); return; }
            vec4 farPoint = inverse(_ProjectionMatrix) * vec4(0.0, 0.0, 1.0, 1.0);
            float far = abs(farPoint.z / farPoint.w);
            float fade = _FalloffDistanceFactor > 0.0 ? clamp(1.0 - clip.w / far * _FalloffDistanceFactor, 0.0, 1.0) : 1.0;
            tint.rgb *= fade;
            float toEye = length(view.xyz);
            // Never more than halfway to the eye, so the pulled point keeps a depth.
            vec4 pulled = _ProjectionMatrix * vec4(view.xyz * (1.0 - min(EyeMargin, 0.5 * toEye) / max(toEye, 1e-4)), 1.0);
            float depth = clamp(pulled.z / pulled.w, -1.0, 1.0);
            // Nine taps two pixels apart, so a light passing behind an edge dims over a few pixels.
            vec2 at = centre * 0.5 + 0.5;
            vec2 texel = 2.0 / _ScreenParams.xy;
            float own = depth * 0.5 + 0.5;
            float seen = 0.0;
            for (int j = -1; j <= 1; j++)
                for (int i = -1; i <= 1; i++)
                    seen += textureLod(_CameraDepthTexture, at + vec2(i, j) * texel, 0.0).r >= own ? 1.0 : 0.0;
            tint *= seen / 9.0;
            gl_Position = vec4(centre + vertexPosition.xy * 2.0 / _ScreenParams.xy, depth, 1.0);
        }
        """;

    private const string FlareFragment = """
        in vec2 uv;
        in vec4 tint;
        out vec4 finalColor;
        uniform sampler2D _FlareTex;
        void main()
        {
            vec4 texel = texture(_FlareTex, uv);
            finalColor = vec4(texel.rgb * tint.rgb, texel.a * tint.a);
        }
        """;

    /// <summary>Pass 0 of the flare program, drawn added onto the target.</summary>
    public static readonly GpuShader Flare = new(FlareShaderName, new GpuShaderPass("flare", FlareVertex, FlareFragment));

    // Rim vertices sit on the rectangle's corners and are pushed out here by the glow size: the directions in the
    // tangents (and, at the four corners, the normals) lie a quarter turn about the plane's normal from the way they
    // push. Restricted to its plane the rim stays in it; otherwise it turns square to the eye's ray, so a glow seen
    // edge on keeps its halo. The eye comes from the inverse view-projection the helper hands over.
    private const string GlowVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord;
        in vec4 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 _InverseViewProjection;
        uniform vec4 _InnerColor;
        uniform vec4 _OuterColor;
        out vec4 color;
        void main()
        {
            vec3 plane = vec3(vertexTexCoord.xy, vertexTexCoord2.x);
            vec3 push = vec3(0.0);
            if (dot(vertexTangent.xyz, vertexTangent.xyz) > 0.0) push += cross(normalize(vertexTangent.xyz), plane) * vertexTangent.w;
            if (dot(vertexNormal, vertexNormal) > 0.0) push += cross(normalize(vertexNormal), plane) * vertexTangent.w;
            vec3 position = (matModel * vec4(vertexPosition, 1.0)).xyz;
            if (vertexTexCoord2.y < 0.5 && dot(push, push) > 0.0)
            {
                vec4 eye = _InverseViewProjection * vec4(0.0, 0.0, -1.0, 0.0);
                vec3 ray = abs(eye.w) > 1e-6 ? position - eye.xyz / eye.w : eye.xyz;
                if (dot(ray, ray) > 0.0)
                {
                    ray = normalize(ray);
                    vec3 square = push - dot(push, ray) * ray;
                    if (dot(square, square) > 1e-10) push = normalize(square) * length(push);
                }
            }
        #ifdef DYNAMIC_COLORS_ON
            color = vertexColor.g > 0.5 ? _InnerColor : _OuterColor;
        #else
            color = vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition + push, 1.0);
        }
        """;

    private const string GlowFragment = """
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    /// <summary>The glow program: pass 0 colours from the vertices (batched glows), pass 1 from the material (dynamic glows).</summary>
    public static readonly GpuShader Glow = new(VolumetricGlowMesh.VOLUMETRIC_GLOW_SHADER,
        new GpuShaderPass("vertex colors", GlowVertex, GlowFragment),
        new GpuShaderPass(DynamicVolumetricGlow.DynamicColorsKeyword, "#define DYNAMIC_COLORS_ON\n" + GlowVertex, GlowFragment));

    private const string SpriteVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 color;
        void main()
        {
            uv = vertexTexCoord;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SpriteFragment = """
        in vec2 uv;
        in vec4 color;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main() { finalColor = texture(_MainTex, uv) * color; }
        """;

    /// <summary>A custom sprite mesh: its texture times its vertex colours.</summary>
    public static readonly GpuShader Sprite = new(SpriteShaderName, new GpuShaderPass("sprite", SpriteVertex, SpriteFragment));

    private static readonly Dictionary<string, GpuShader> Shaders = new(StringComparer.Ordinal)
    {
        [Flare.Name] = Flare,
        [Glow.Name] = Glow,
        [Sprite.Name] = Sprite,
    };

    public static GpuShader? Find(string name) => Shaders.GetValueOrDefault(name);
}
