using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>
/// The sky a camera that clears to the sky draws behind everything, times the sky material's exposure: the
/// material's cube texture ("_Tex") along the view direction; else its picture ("_MainTex", a latitude-longitude
/// panorama, rows from straight down to straight up); else a gradient from the ground colour below the horizon through
/// the horizon colour to the sky colour overhead ("_SkyColor", "_HorizonColor", "_GroundColor"; the defaults where
/// the material lacks one). Colours and texels are authored in gamma space and lit in the active one.
/// </summary>
public static class PipelineSky
{
    public const string SkyColorProperty = "_SkyColor";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string GroundColorProperty = "_GroundColor";
    public const string ExposureProperty = "_Exposure";
    public const string ClipToWorldProperty = "_skyClipToWorld";
    public const string CubeTextureProperty = "_Tex";
    public const string PictureProperty = Material.MainTextureProperty;
    public const string ModeProperty = "_skyMode";
    public const string DecodeProperty = "_skyDecode";
    public const string PanoramaProperty = "_skyPanorama";
    public const string FacePropertyPrefix = "_skyFace";

    /// <summary>What the sky draws: <see cref="Gradient"/>, <see cref="Cube"/> or <see cref="Picture"/>, as "_skyMode".</summary>
    public const float Gradient = 0f, Cube = 1f, Picture = 2f;

    public static readonly Color DefaultSky = new(0.24f, 0.45f, 0.78f);
    public static readonly Color DefaultHorizon = new(0.72f, 0.81f, 0.9f);
    public static readonly Color DefaultGround = new(0.37f, 0.35f, 0.34f);

    // The view ray through each corner of the screen, interpolated: the ray through a pixel is linear across the
    // screen, so the pixels need no clip-to-world products of their own.
    private const string Vertex = """
        in vec3 vertexPosition;
        out vec2 uv;
        out vec3 ray;
        uniform mat4 _skyClipToWorld;
        void main()
        {
            uv = vertexPosition.xy;
            vec2 p = uv * 2.0 - 1.0;
            vec4 nearPoint = _skyClipToWorld * vec4(p, -1.0, 1.0);
            vec4 farPoint = _skyClipToWorld * vec4(p, 1.0, 1.0);
            ray = farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w;
            // On the far plane: drawn behind a depth pre-pass, it colours only where nothing nearer was laid.
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    private static readonly string Fragment = """
        in vec2 uv;
        in vec3 ray;
        out vec4 finalColor;
        uniform vec4 _SkyColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform float _Exposure;
        uniform sampler2D _skyPanorama;
        uniform sampler2D _skyCubeAtlas;
        // The cube's faces side by side, three to a row (+x, -x, +y, then -y, +z, -z), each read as the face itself
        // would be (its edge texels clamped): one tap where the six faces would take six on a software rasteriser.
        vec3 cubeAtlas(vec3 d)
        {
            vec3 m = abs(d);
            bool xMajor = m.x >= m.y && m.x >= m.z;
            bool yMajor = !xMajor && m.y >= m.z;
            float face = xMajor ? (d.x > 0.0 ? 0.0 : 1.0) : yMajor ? (d.y > 0.0 ? 2.0 : 3.0) : (d.z > 0.0 ? 4.0 : 5.0);
            vec3 f = xMajor ? vec3(d.x > 0.0 ? 1.0 : -1.0, 0.0, 0.0) : yMajor ? vec3(0.0, d.y > 0.0 ? 1.0 : -1.0, 0.0) : vec3(0.0, 0.0, d.z > 0.0 ? 1.0 : -1.0);
            vec3 u = yMajor ? vec3(0.0, 0.0, d.y > 0.0 ? -1.0 : 1.0) : vec3(0.0, 1.0, 0.0);
            vec3 x = cross(u, f);
            vec3 y = cross(f, x);
            float z = dot(d, f);
            vec2 st = vec2(dot(d, x) / z, dot(d, y) / z) * 0.5 + 0.5;
            float half_ = 0.5 / float(textureSize(_skyCubeAtlas, 0).y / 2);
            st = clamp(st, half_, 1.0 - half_);
            float row = face >= 3.0 ? 1.0 : 0.0;
            return texture(_skyCubeAtlas, vec2((face - row * 3.0 + st.x) / 3.0, (row + st.y) * 0.5)).rgb;
        }
        """ + PipelineShaders.SrgbCurves + """
        void main()
        {
            vec3 d = normalize(ray);
            float y = d.y;
            // The mode and the decode are compiled in (the mode's keyword beside "_skyMode"): a software rasteriser
            // would otherwise sample the panorama and the cube for every pixel, whichever mode is drawn.
        #if defined(BRASK_SKY_PICTURE)
            vec3 c = texture(_skyPanorama, vec2(atan(d.x, d.z) / 6.2831853 + 0.5, asin(clamp(y, -1.0, 1.0)) / 3.1415927 + 0.5)).rgb;
        #elif defined(BRASK_SKY_CUBE)
            vec3 c = cubeAtlas(d);
        #else
            vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, sqrt(y)) : mix(_HorizonColor.rgb, _GroundColor.rgb, min(-y * 4.0, 1.0));
        #endif
        #ifdef BRASK_SKY_DECODE
            // Texels stored as authored in a plain texture, read by a linear pipeline.
            c = srgbToLinear(c);
        #endif
            finalColor = vec4(c * _Exposure, 1.0);
        }
        """;

    // Face i of a cube into its place in the atlas, texel for texel.
    private const string AtlasFragment = """
        out vec4 finalColor;
        uniform sampler2D _skyFace;
        uniform vec4 _skyTileOrigin;
        void main() { finalColor = texelFetch(_skyFace, ivec2(gl_FragCoord.xy - _skyTileOrigin.xy), 0); }
        """;

    public static readonly GpuShader AtlasShader = new("Brask/Pipeline/SkyAtlas", new GpuShaderPass("SkyAtlas", PostEffects.PostShaders.QuadVertex, AtlasFragment));

    /// <summary>The cube's atlas as the sky reads it ("_skyCubeAtlas"): the six faces, three to a row.</summary>
    public const string AtlasProperty = "_skyCubeAtlas";

    /// <summary>A plain target of the cube's six faces side by side, three wide and two high.</summary>
    public static GpuTexture NewAtlas(Brask.Game.Graphics.Scene.CubeRenderTexture cube) =>
        new(cube.Name + " atlas", cube.Width * 3, cube.Width * 2, GpuTextureFormat.ARGB32);

    /// <summary>Copies the cube's faces into its atlas (made with <see cref="NewAtlas"/>); leaves the atlas bound.</summary>
    public static void FillAtlas(Brask.Game.Graphics.Scene.CubeRenderTexture cube, GpuTexture atlas, GpuMaterial copy)
    {
        var size = cube.Width;
        Gpu.Current.SetTarget(atlas);
        for (var i = 0; i < 6; i++)
        {
            var (x, y) = (i % 3 * size, i / 3 * size);
            copy.SetTexture("_skyFace", cube.Faces[i]);
            copy.SetVector("_skyTileOrigin", new Vector4(x, y, 0, 0));
            Gpu.Current.SetViewport(x, y, size, size);
            Gpu.Current.DrawQuad(copy, 0);
        }
    }

    /// <summary>How often the cube's faces have been drawn: its atlas is filled again when this changes.</summary>
    public static int BakeStamp(Brask.Game.Graphics.Scene.CubeRenderTexture cube) => cube.RenderCount.Sum();

    public static readonly GpuShader Shader = new("Brask/Pipeline/Sky", new GpuShaderPass("Sky", Vertex, Fragment));

    /// <summary>The sky's colour along a direction, as the shader draws it (the reflection panorama is made from it).</summary>
    public static Color At(Material? sky, Vector3 direction)
    {
        var (top, horizon, ground, exposure) = Colors(sky);
        var y = Vector3.Normalize(direction).Y;
        var c = y >= 0f ? Vector4.Lerp(horizon, top, MathF.Sqrt(y)) : Vector4.Lerp(horizon, ground, MathF.Min(-y * 4f, 1f));
        c *= exposure;
        return new Color(c.X, c.Y, c.Z, 1f);
    }

    /// <summary>A latitude-longitude picture of the sky, rows from straight down to straight up: a scene's reflection texture.</summary>
    public static GpuTexture Panorama(Material? sky, int width, int height, string name)
    {
        var texels = new Color[width * height];
        for (var row = 0; row < height; row++)
        {
            var elevation = ((row + 0.5f) / height - 0.5f) * MathF.PI;
            for (var column = 0; column < width; column++)
            {
                var azimuth = ((column + 0.5f) / width - 0.5f) * 2f * MathF.PI;
                var direction = new Vector3(MathF.Sin(azimuth) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(azimuth) * MathF.Cos(elevation));
                texels[row * width + column] = At(sky, direction);
            }
        }
        // Authored colours: a linear pipeline reads them decoded.
        var texture = new GpuTexture(name, width, height) { Srgb = ColorSpaces.Active == ColorSpace.Linear };
        texture.SetPixels(texels);
        return texture;
    }

    /// <summary>The sky material's cube texture, when it carries one.</summary>
    public static Brask.Game.Graphics.Scene.CubeRenderTexture? CubeOf(Material? sky) =>
        sky is null ? null : Brask.Game.Graphics.Scene.MaterialCubeTextures.Get(sky, CubeTextureProperty);

    /// <summary>
    /// Fills the sky material of the device from the camera's sky material (none: the defaults) and the camera's
    /// matrices; <paramref name="upload"/> gives the device texture of the material's picture.
    /// </summary>
    public static void Apply(GpuMaterial target, Material? sky, Matrix4x4 view, Matrix4x4 projection, Func<Texture2D, GpuTexture>? upload = null, ColorSpace? space = null,
        Func<Brask.Game.Graphics.Scene.CubeRenderTexture, GpuTexture?>? atlas = null)
    {
        var active = space ?? ColorSpaces.Active;
        var (top, horizon, ground, exposure) = Colors(sky);
        target.SetVector(SkyColorProperty, ColorSpaces.GammaToActive(new Color(top.X, top.Y, top.Z, top.W), active).ToVector4());
        target.SetVector(HorizonColorProperty, ColorSpaces.GammaToActive(new Color(horizon.X, horizon.Y, horizon.Z, horizon.W), active).ToVector4());
        target.SetVector(GroundColorProperty, ColorSpaces.GammaToActive(new Color(ground.X, ground.Y, ground.Z, ground.W), active).ToVector4());
        target.SetFloat(ExposureProperty, exposure);
        var linear = active == ColorSpace.Linear;
        for (var i = 0; i < 6; i++) target.SetTexture(FacePropertyPrefix + i, null);
        target.SetTexture(PanoramaProperty, null);
        target.SetTexture(AtlasProperty, null);
        if (CubeOf(sky) is { } cube)
        {
            target.SetFloat(ModeProperty, Cube);
            for (var i = 0; i < 6; i++) target.SetTexture(FacePropertyPrefix + i, cube.Faces[i]);
            target.SetTexture(AtlasProperty, atlas?.Invoke(cube));
            // The faces are plain targets drawn with authored colours.
            target.SetFloat(DecodeProperty, linear ? 1f : 0f);
        }
        else if (sky?.GetTexture(PictureProperty) is { } picture && upload is not null)
        {
            target.SetFloat(ModeProperty, Picture);
            target.SetTexture(PanoramaProperty, upload(picture));
            // The upload is sRGB in linear space: the device decodes it.
            target.SetFloat(DecodeProperty, 0f);
        }
        else
        {
            target.SetFloat(ModeProperty, Gradient);
            target.SetFloat(DecodeProperty, 0f);
        }
        Matrix4x4.Invert(view * projection, out var clipToWorld);
        target.SetMatrix(ClipToWorldProperty, clipToWorld);
        var mode = target.GetFloat(ModeProperty);
        PipelineShaders.SetKeyword(CubeKeyword, mode == Cube);
        PipelineShaders.SetKeyword(PictureKeyword, mode == Picture);
        PipelineShaders.SetKeyword(DecodeKeyword, target.GetFloat(DecodeProperty) > 0.5f);
    }

    /// <summary>The sky program's variants: the mode drawn and the decode of plain texels.</summary>
    public const string CubeKeyword = "BRASK_SKY_CUBE", PictureKeyword = "BRASK_SKY_PICTURE", DecodeKeyword = "BRASK_SKY_DECODE";

    private static (Vector4 Sky, Vector4 Horizon, Vector4 Ground, float Exposure) Colors(Material? sky)
    {
        Vector4 Read(string property, Color fallback) => sky is not null && sky.HasProperty(property) ? sky.GetVector(property) : fallback.ToVector4();
        var exposure = sky is not null && sky.HasProperty(ExposureProperty) ? sky.GetFloat(ExposureProperty) : 1f;
        return (Read(SkyColorProperty, DefaultSky), Read(HorizonColorProperty, DefaultHorizon), Read(GroundColorProperty, DefaultGround), exposure);
    }
}
