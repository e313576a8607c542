using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics;

/// <summary>Full-target quads on the real device, read back at one texel.</summary>
internal static class DeviceProbe
{
    /// <summary>The post stack's vertex stage: the unit quad over the whole target, its position as the texture coordinate.</summary>
    public const string QuadVertex = Brask.Game.Graphics.PostEffects.PostShaders.QuadVertex;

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
