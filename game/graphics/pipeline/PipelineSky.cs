using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>
/// The sky a camera that clears to the sky draws behind everything: a gradient from the ground colour below the
/// horizon through the horizon colour to the sky colour overhead, times the exposure, read from the sky material
/// ("_SkyColor", "_HorizonColor", "_GroundColor", "_Exposure"; the defaults where the material lacks one).
/// </summary>
public static class PipelineSky
{
    public const string SkyColorProperty = "_SkyColor";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string GroundColorProperty = "_GroundColor";
    public const string ExposureProperty = "_Exposure";
    public const string ClipToWorldProperty = "_skyClipToWorld";

    public static readonly Color DefaultSky = new(0.24f, 0.45f, 0.78f);
    public static readonly Color DefaultHorizon = new(0.72f, 0.81f, 0.9f);
    public static readonly Color DefaultGround = new(0.37f, 0.35f, 0.34f);

    private const string Fragment = """
        in vec2 uv;
        out vec4 finalColor;
        uniform mat4 _skyClipToWorld;
        uniform vec4 _SkyColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform float _Exposure;
        void main()
        {
            vec4 nearPoint = _skyClipToWorld * vec4(uv * 2.0 - 1.0, -1.0, 1.0);
            vec4 farPoint = _skyClipToWorld * vec4(uv * 2.0 - 1.0, 1.0, 1.0);
            float y = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w).y;
            vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, sqrt(y)) : mix(_HorizonColor.rgb, _GroundColor.rgb, min(-y * 4.0, 1.0));
            finalColor = vec4(c * _Exposure, 1.0);
        }
        """;

    public static readonly GpuShader Shader = new("Brask/Pipeline/Sky", new GpuShaderPass("Sky", PostEffects.PostShaders.QuadVertex, Fragment));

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
        var texture = new GpuTexture(name, width, height);
        texture.SetPixels(texels);
        return texture;
    }

    /// <summary>Fills the sky material of the device from the camera's sky material (none: the defaults) and the camera's matrices.</summary>
    public static void Apply(GpuMaterial target, Material? sky, Matrix4x4 view, Matrix4x4 projection)
    {
        var (top, horizon, ground, exposure) = Colors(sky);
        target.SetVector(SkyColorProperty, top);
        target.SetVector(HorizonColorProperty, horizon);
        target.SetVector(GroundColorProperty, ground);
        target.SetFloat(ExposureProperty, exposure);
        Matrix4x4.Invert(view * projection, out var clipToWorld);
        target.SetMatrix(ClipToWorldProperty, clipToWorld);
    }

    private static (Vector4 Sky, Vector4 Horizon, Vector4 Ground, float Exposure) Colors(Material? sky)
    {
        Vector4 Read(string property, Color fallback) => sky is not null && sky.HasProperty(property) ? sky.GetVector(property) : fallback.ToVector4();
        var exposure = sky is not null && sky.HasProperty(ExposureProperty) ? sky.GetFloat(ExposureProperty) : 1f;
        return (Read(SkyColorProperty, DefaultSky), Read(HorizonColorProperty, DefaultHorizon), Read(GroundColorProperty, DefaultGround), exposure);
    }
}
