using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics;

/// <summary>Full-target quads on the real device, read back at one texel.</summary>
internal static class DeviceProbe
{
    /// <summary>A vertex stage drawing the unit quad over the whole target, with its position as the texture coordinate.</summary>
    public const string QuadVertex = """
        in vec3 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>Draws <paramref name="material"/> over the whole of <paramref name="target"/> and reads its texel (1, 1).</summary>
    public static Vector4 Draw(RaylibGpu gpu, GpuMaterial material, GpuTexture target)
    {
        gpu.SetTarget(target);
        gpu.SetViewport(0, 0, target.Width, target.Height);
        gpu.DrawQuad(material, 0);
        gpu.SetTarget(null);
        return gpu.ReadPixel(target, 1, 1);
    }
}
